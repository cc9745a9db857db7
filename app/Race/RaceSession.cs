/*
 * Drives an endless loop of races from one component, built from an engine routine and the static
 * LevelBehaviour.Completed event. OnFirstFrame builds the banner and starts the first race;
 * OnCompleted records the outcome, pays and reports it, then launches the routine that clears the
 * level and starts the next race. _level and _completed together tell whether a race is running, a
 * result is showing or nothing is loaded. Content, and whichever options are wanted, must be set
 * before the first frame, because the first race reads them then.
 */
using System.Diagnostics;
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Mathematics;
using Platform.UI;

namespace App.Race;

/// <summary>
/// Runs races one after another: instantiates a level, starts its race at once, hears the first completion, shows
/// the result for two seconds, disposes the level and starts the next one. The designers' level preview plays one
/// level over and over; without a level it plays the list in order.
/// </summary>
public sealed class RaceSession : Component
{
    public const float ResultSeconds = 2f;

    private readonly Stopwatch _wall = new();
    private SceneObject? _levelObject;
    private ZorvikLevelBehaviour? _level;
    /// <summary>
    /// Grows without wrapping; the modulo in StartNextRace maps it into the list, so with three
    /// levels an index of 4 picks level 1.
    /// </summary>
    private int _levelIndex;
    private bool _completed;
    private double _raceStart;
    private Text? _banner;

    /// <summary>Raised after each race with its report.</summary>
    public event Action<RaceReport>? RaceEnded;

    public RaceContent? Content { get; set; }

    /// <summary>The level to repeat; null plays the list in order.</summary>
    public string? LevelTag { get; set; }

    /// <summary>Counts won races and pays their money, as the full level cycle will; the preview of one level does not.</summary>
    public bool KeepsProgress { get; set; }

    public Orvel.InventoryModule.InventoryObject? PlayerInventory { get; set; }

    public Orvel.ItemDatabaseModule.Models.ItemDefinition? Money { get; set; }

    public int RacesEnded { get; private set; }

    public ZorvikLevelBehaviour? CurrentLevel => _level;

    /// <summary>
    /// False during the result pause, although CurrentLevel still returns the finished level then.
    /// </summary>
    public bool IsRacing => _level is not null && !_completed;

    protected override void OnFirstFrame()
    {
        _banner = BuildBanner();
        StartNextRace();
    }

    protected override void OnDestroyed()
    {
        // The event is static, so a handler left on it would keep this component reachable after
        // its destruction. Removing one that OnCompleted has already removed does nothing.
        LevelBehaviour.Completed -= OnCompleted;
        DisposeLevel();
    }

    private void StartNextRace()
    {
        // Ends the loop: nothing is scheduled after this return. An unknown LevelTag throws
        // instead.
        if (Content is null || Content.Levels.Count == 0)
        {
            Log.Error("No levels to race");
            return;
        }

        var definition = LevelTag is null
            ? Content.Levels[_levelIndex % Content.Levels.Count]
            : Content.FindLevel(LevelTag) ?? throw new InvalidOperationException($"No level with tag '{LevelTag}'");
        ObjectTemplate template = LevelTemplates.Build(definition, Content, PlayerInventory, Money);
        if (SceneController.Instance is { } scenes)
        {
            scenes.CurrentLevelEntry = new SceneController.LevelEntry(definition.Tag, new Platform.Assets.AssetReference(definition.Tag));
        }

        _levelObject = Engine.Instantiate(template);
        _level = _levelObject.GetComponent<ZorvikLevelBehaviour>();
        _completed = false;
        if (_banner is not null)
        {
            _banner.SceneObject.SetActive(false);
        }

        // Subscribed before Initialize and GameStart, so a completion raised inside either is
        // heard. OnCompleted removes it again, which keeps one handler per race.
        LevelBehaviour.Completed += OnCompleted;
        _level!.Initialize(null);
        _level.GameStart();
        SceneController.RaiseGameStarted();
        // Both clocks start after the level is built and started, so reported times leave out the
        // setup.
        _raceStart = Engine.Time.Now;
        _wall.Restart();
        Log.Info($"Race {RacesEnded + 1} on level {definition.Tag} started");
    }

    private void OnCompleted(bool success)
    {
        // The first report of a race decides it; a later one (the win due after a death) is not heard.
        LevelBehaviour.Completed -= OnCompleted;
        if (_level is null || _completed)
        {
            return;
        }

        _completed = true;
        ZorvikLevelBehaviour level = _level;
        // PlayerFinishIndex counts from zero: index 0 is place 1, and place 0 marks a lost race.
        int place = success ? level.PlayerFinishIndex + 1 : 0;
        // Worked out before CompletedLevelCount goes up, so the pay belongs to the level just
        // played. Without KeepsProgress the sum is still reported and shown, but not paid.
        int earned = success ? UpgradeController.CalculateEarnedMoney(Game.Scripts.Data.PlayerData.CompletedLevelCount) : 0;
        int botsFinished = level.Bots.Count(b => b.IsFinished);
        int botsDied = level.Bots.Count(b => b.Character.IsDead);
        RacesEnded++;
        var report = new RaceReport(RacesEnded, level.Name, success, place, earned, Engine.Time.Now - _raceStart, _wall.Elapsed.TotalMilliseconds, botsFinished, botsDied);

        if (KeepsProgress && success)
        {
            // Without a money item or an inventory the win still counts as a completed level; only
            // the payment is left out.
            if (Money is not null && PlayerInventory is not null)
            {
                PlayerInventory.Inventory.Add(Money, earned);
            }

            Game.Scripts.Data.PlayerData.CompletedLevelCount++;
            Platform.Preferences.Preferences.Flush();
        }

        ShowBanner(success, place, earned);
        // Raised after payment and count are stored, while the finished level still exists, so
        // handlers can read both.
        RaceEnded?.Invoke(report);
        StartRoutine(NextAfterResult());
    }

    private System.Collections.IEnumerator NextAfterResult()
    {
        yield return Wait.Seconds(ResultSeconds);
        // Must come before StartNextRace, which overwrites _level and _levelObject and would leave
        // the old level undisposed.
        DisposeLevel();
        if (LevelTag is null)
        {
            _levelIndex++;
        }

        StartNextRace();
    }

    private void DisposeLevel()
    {
        // Clearing both references makes a second call harmless, as when the component is
        // destroyed after the routine has already disposed the level.
        if (_level is not null)
        {
            _level.Dispose();
            _level = null;
        }

        _levelObject?.Destroy();
        _levelObject = null;
    }

    private void ShowBanner(bool success, int place, int earned)
    {
        if (_banner is null)
        {
            return;
        }

        _banner.Value = success ? $"FINISHED #{place}\n+{earned}$" : "OUT OF BREATH";
        _banner.Color = success ? Color.FromHex("#FFE066") : Color.FromHex("#FF6B6B");
        _banner.SceneObject.SetActive(true);
    }

    private Text BuildBanner()
    {
        SceneObject canvasObject = Engine.CreateObject("Result Canvas", Transform);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        RectTransform rect = Engine.CreateObject("Result", canvasObject.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(1000f, 320f);
        rect.AnchoredPosition = new Vector2(0f, 420f);
        Text text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 110f;
        text.Alignment = TextAlignment.MiddleCenter;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.75f);
        text.OutlineWidth = 5f;
        // Only the text object is switched on and off; the same banner serves every race, hidden
        // until the first result.
        rect.SceneObject.SetActive(false);
        return text;
    }
}
