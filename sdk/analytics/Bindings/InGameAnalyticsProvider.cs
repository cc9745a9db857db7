using Corvane.Veyra.Scripts;
using Corvane.Veyra.Scripts.Utilities;
using Platform.Core;
using Platform.Diagnostics;
using Platform.UI;

namespace Corvane.Veyra.Analytics;

/// <summary>
/// The game-progress parameters of analytics and attribution events: the level index and tag (from bindings the game
/// registers at start-up, since the SDK does not know the game), the level index at the last ad shown, and the name
/// path of the interface control the player touched.
/// <para>
/// The control is found from the interface's per-pointer data: the nearest object, the touched one or an ancestor,
/// with a button, else a click handler, else a down handler, else an up handler. Its name path is "Parent/Name".
/// </para>
/// </summary>
public static class InGameAnalyticsProvider
{
    public const string NoClicksYet = "[NO_CLICKS_YET]";
    public const string DownPrefix = "[CachedTrack(Down)]";
    public const string UpPrefix = "[CachedTrack(Up)]";

    private static Func<int>? _levelIndexBinding;
    private static Func<string?>? _levelTagBinding;
    private static Func<Dictionary<string, object>?>? _additionalAnalyticsBinding;
    private static bool _warnedUnbound;
    private static bool _isInitialized;
    private static int _lastLevelIndex = -1;
    private static string _manuallyTrackedName = NoClicksYet;

    /// <summary>
    /// The game's answers: its completed-level count and the id of its current level entry. The composition root
    /// registers them before the SDK starts; <paramref name="additionalAnalytics"/> adds entries to every set of
    /// parameters (this game has none).
    /// </summary>
    public static void RegisterGameBindings(Func<int> currentLevelIndex, Func<string?> currentLevelTag, Func<Dictionary<string, object>?>? additionalAnalytics = null)
    {
        _levelIndexBinding = currentLevelIndex ?? throw new ArgumentNullException(nameof(currentLevelIndex));
        _levelTagBinding = currentLevelTag ?? throw new ArgumentNullException(nameof(currentLevelTag));
        _additionalAnalyticsBinding = additionalAnalytics;
    }

    /// <summary>Calls <paramref name="processIndexAction"/> with the number of completed levels; 0 before the game has bound it.</summary>
    public static void GetCurrentLevelIndex(Action<int> processIndexAction)
    {
        ArgumentNullException.ThrowIfNull(processIndexAction);
        processIndexAction(_levelIndexBinding is null ? Unbound(0) : _levelIndexBinding());
    }

    /// <summary>Calls <paramref name="processTagAction"/> with the current level's id; empty before the game has bound it.</summary>
    public static void GetCurrentLevelTag(Action<string> processTagAction)
    {
        ArgumentNullException.ThrowIfNull(processTagAction);
        processTagAction(_levelTagBinding is null ? Unbound(string.Empty) : _levelTagBinding() ?? string.Empty);
    }

    public static void GetAdditionalAnalytics(Action<Dictionary<string, object>> processAdditionalAnalyticsAction)
    {
        ArgumentNullException.ThrowIfNull(processAdditionalAnalyticsAction);
        if (_additionalAnalyticsBinding is null)
        {
            Log.Warning("GetAdditionalAnalytics is NOT IMPLEMENTED!");
            return;
        }

        if (_additionalAnalyticsBinding() is { } extra)
        {
            processAdditionalAnalyticsAction(extra);
        }
    }

    public static void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        TouchTrackingManager.TouchDownTracked += OnTouchDownTracked;
        TouchTrackingManager.TouchUpTracked += OnTouchUpTracked;
        UpdateLastLevelIndex();
        _isInitialized = true;
    }

    public static void OnTouchDownTracked(int touchCount)
    {
        _manuallyTrackedName = string.Empty;
        string? name = FindTouchedControl(touchCount - 1, static data =>
            Alive(data.CurrentRaycastObject) ?? Alive(data.PressRaycastObject) ?? Alive(data.PressedObject) ?? data.LastPressedObject);
        if (name is not null)
        {
            _manuallyTrackedName = DownPrefix + name;
        }
    }

    public static void OnTouchUpTracked(int touchCount)
    {
        string? name = FindTouchedControl(touchCount - 1, PressedTarget);
        if (name is not null)
        {
            _manuallyTrackedName = UpPrefix + name;
        }
    }

    /// <summary>"TriggerAction" (when a control is known), "LevelIndex", "PrevOppLevelIndex", "LevelTag" (when not empty), in that order.</summary>
    public static Dictionary<string, object> GetGameProgressTracingParameters()
    {
        string name = FindTouchedControl(Engine.Current.Pointer.TouchCount - 1, PressedTarget) ?? string.Empty;
        if (name.Length == 0)
        {
            name = _manuallyTrackedName;
        }

        var parameters = new Dictionary<string, object>(StringComparer.Ordinal);
        if (name.Length > 0)
        {
            parameters["TriggerAction"] = name;
        }

        GetCurrentLevelIndex(index => parameters["LevelIndex"] = index);
        parameters["PrevOppLevelIndex"] = _lastLevelIndex;
        GetCurrentLevelTag(tag =>
        {
            if (tag.Length > 0)
            {
                parameters["LevelTag"] = tag;
            }
        });
        GetAdditionalAnalytics(extra => DictionaryUtilities.AddRange(parameters, extra, DictionaryUtilities.ConflictMode.OVERWRITE));
        return parameters;
    }

    /// <summary>The interface's data for touch <paramref name="pointerOrTouchId"/>, or none without an interface event system.</summary>
    public static PointerEventData? GetLastPointerEventDataForPointer(int pointerOrTouchId)
    {
        if (pointerOrTouchId < 0 || Engine.Current.GetSystem<UiEventSystem>() is not { } eventSystem)
        {
            return null;
        }

        Initialize();
        return eventSystem.GetPointerData(pointerOrTouchId);
    }

    /// <summary>The ad manager calls this after an interstitial or a rewarded video was shown.</summary>
    public static void UpdateLastLevelIndex() => GetCurrentLevelIndex(UpdateLastLevelIndexLocal);

    public static void UpdateLastLevelIndexLocal(int levelIndex) => _lastLevelIndex = levelIndex;

    internal static void Reset()
    {
        if (_isInitialized)
        {
            TouchTrackingManager.TouchDownTracked -= OnTouchDownTracked;
            TouchTrackingManager.TouchUpTracked -= OnTouchUpTracked;
        }

        _levelIndexBinding = null;
        _levelTagBinding = null;
        _additionalAnalyticsBinding = null;
        _warnedUnbound = false;
        _isInitialized = false;
        _lastLevelIndex = -1;
        _manuallyTrackedName = NoClicksYet;
    }

    private static SceneObject? PressedTarget(PointerEventData data) => Alive(data.PressedObject) ?? data.LastPressedObject;

    private static SceneObject? Alive(SceneObject? o) => o is { IsAlive: true } ? o : null;

    /// <summary>The name path of the control touched, walking the touches from <paramref name="highestTouch"/> down to 0.</summary>
    private static string? FindTouchedControl(int highestTouch, Func<PointerEventData, SceneObject?> target)
    {
        for (int touch = highestTouch; touch >= 0; touch--)
        {
            if (GetLastPointerEventDataForPointer(touch) is not { } data || Alive(target(data)) is not { } touched)
            {
                continue;
            }

            SceneObject? control = Nearest<Button>(touched) ?? Nearest<IPointerClickHandler>(touched)
                ?? Nearest<IPointerDownHandler>(touched) ?? Nearest<IPointerUpHandler>(touched);
            if (control is not null)
            {
                return control.Transform.Parent is { } parent ? parent.SceneObject.Name + "/" + control.Name : control.Name;
            }
        }

        return null;
    }

    private static SceneObject? Nearest<T>(SceneObject from)
        where T : class
    {
        for (Transform? t = from.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is not null)
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    private static T Unbound<T>(T fallback)
    {
        if (!_warnedUnbound)
        {
            _warnedUnbound = true;
            Log.Warning("The game has not registered its level bindings; game progress reads as the first level");
        }

        return fallback;
    }
}
