using System.Collections;
using Game.Scripts.Analytics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform.Assets;
using Platform.Core;
using Platform.Diagnostics;

namespace Game.Scripts.Controllers;

/// <summary>
/// Loads the level the player's progress calls for, starts its race and reports how it went. The levels repeat in
/// list order: the stored count of won levels, modulo the list, picks the entry.
/// </summary>
public sealed class SceneController : Singleton<SceneController>
{
    public const string LevelCompleteEvent = "GD_LevelComplete";

    /// <summary>Seconds between the end of a race and its result panel.</summary>
    public const float ResultDelay = 1f;

    private Action? _onInitialized;
    private InstantiateHandle? _levelHandle;

    /// <summary>Raised when a race starts; the player accepts input and the bots start deciding.</summary>
    public static event Action? GameStarted;

    /// <summary>Raised when the player has left the result of a race.</summary>
    public static event Action<bool>? GameEnded;

    /// <summary>The levels in play order, as the designers list them.</summary>
    public List<LevelEntry> _levelList { get; set; } = [];

    public IReadOnlyList<LevelEntry> Levels => _levelList;

    /// <summary>The level being played: set when its loading starts, cleared by <see cref="Dispose"/>.</summary>
    public LevelEntry? CurrentLevelEntry { get; set; }

    /// <summary>The level component of the loaded instance.</summary>
    public LevelBehaviour? CurrentLevel { get; private set; }

    /// <summary>The tag of the level being played, or empty.</summary>
    public static string CurrentLevelTag => Instance?.CurrentLevelEntry?.id ?? string.Empty;

    public static void RaiseGameStarted() => GameStarted?.Invoke();

    public static void RaiseGameEnded(bool success) => GameEnded?.Invoke(success);

    /// <summary>Starts loading the level for the stored progress; <paramref name="callback"/> runs once it is ready.</summary>
    public void Initialize(Action? callback)
    {
        LevelEntry? entry = GetLevelRefToLoad(PlayerData.CompletedLevelCount);
        if (entry is null)
        {
            Log.Error("The level list is empty: no level can be loaded", this);
            return;
        }

        InstantiateHandle handle = entry.assetRef.InstantiateAsync();
        _levelHandle = handle;
        handle.Completed += OnLevelLoaded;
        _onInitialized = callback;
        CurrentLevelEntry = entry;
    }

    /// <summary>The entry at the count modulo the list: with N entries, count N + k plays entry k.</summary>
    public LevelEntry? GetLevelRefToLoad(int completedLevelCount)
    {
        if (_levelList.Count == 0)
        {
            return null;
        }

        // The stored count is never negative; the remainder is kept non-negative all the same.
        int index = ((completedLevelCount % _levelList.Count) + _levelList.Count) % _levelList.Count;
        return _levelList[index];
    }

    public void OnLevelLoaded(InstantiateHandle asyncOperationHandle)
    {
        ArgumentNullException.ThrowIfNull(asyncOperationHandle);
        if (asyncOperationHandle.Status != AsyncStatus.Succeeded || asyncOperationHandle.Result is not { IsAlive: true } instance)
        {
            // The asset store has said why; without an instance there is nothing to start.
            return;
        }

        CurrentLevel = instance.GetComponent<LevelBehaviour>();
        if (CurrentLevel is null)
        {
            Log.Error($"The level '{asyncOperationHandle.Key}' has no level component on its root", instance);
            return;
        }

        // The level reports itself initialised from inside its Initialize, before it has placed its racers; the
        // rest of the level cycle waits for the end of this frame, when all of that is done.
        CurrentLevel.Initialize(() => StartRoutine(AfterEndOfFrame()));
    }

    /// <summary>Starts the race: the level's hazards and ranking first, then the racers hear <see cref="GameStarted"/>.</summary>
    public void StartGame()
    {
        RegisterEvents();
        CurrentLevel?.GameStart();
        GameStarted?.Invoke();
    }

    /// <summary>Reports the race and, a second later, opens its result panel.</summary>
    public void EndGame(bool success)
    {
        UnRegisterEvents();
        StartRoutine(ReportAndShowResult(success));
    }

    public void RegisterEvents() => LevelBehaviour.Completed += OnLevelCompleted;

    public void UnRegisterEvents() => LevelBehaviour.Completed -= OnLevelCompleted;

    /// <summary>Disposes the level and gives its instance back to the asset store, which destroys it.</summary>
    public void Dispose()
    {
        CurrentLevel?.Dispose();
        CurrentLevel = null;
        CurrentLevelEntry = null;
        Addressables.ReleaseInstance(_levelHandle);
        _levelHandle = null;
    }

    internal static void ResetListeners()
    {
        GameStarted = null;
        GameEnded = null;
    }

    private void OnLevelCompleted(bool isSuccess) => EndGame(isSuccess);

    private IEnumerator AfterEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        Action? ready = _onInitialized;
        _onInitialized = null;
        ready?.Invoke();
    }

    private IEnumerator ReportAndShowResult(bool success)
    {
        AnalyticsEvents.SendEventWithParameters(
            LevelCompleteEvent,
            new Dictionary<string, object>
            {
                ["LevelIndex"] = PlayerData.CompletedLevelCount,
                ["LevelTag"] = CurrentLevelEntry?.id ?? string.Empty,
                ["m_LevelDuration"] = CurrentLevel?.LevelDuration ?? 0d,
                ["IsSuccess"] = success ? 1 : 0,
            },
            withGameProgressTracing: true);
        yield return Wait.Seconds(ResultDelay);

        // Computed for a lost race too; the panel pays it only for a won one.
        int earnedMoney = UpgradeController.CalculateEarnedMoney(PlayerData.CompletedLevelCount);
        int? place = success && CurrentLevel is ZorvikLevelBehaviour race ? race.PlayerFinishIndex + 1 : null;
        UiController.OpenGameOverPanel(panel =>
        {
            panel.Model.EarnedMoney = earnedMoney;
            panel.Model.IsSuccess = success;
            panel.Model.OnGameOverFinished = () => RaiseGameEnded(success);
            panel.FinishingPlace = place;
        });
    }

    /// <summary>One entry of the level list: the level's tag and the addressable template it is made from.</summary>
    public sealed record LevelEntry(string id, AssetReference assetRef);
}
