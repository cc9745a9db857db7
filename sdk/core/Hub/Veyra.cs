using System.Collections;
using ABTRConfig;
using Corvane.Veyra.Analytics;
using Corvane.Veyra.Scripts.Utilities;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Mathematics;
using VY.Scripts;

namespace Corvane.Veyra;

/// <summary>
/// The SDK's service hub: one per process, on a child of a root object that it keeps across scene loads. It owns one
/// instance of every SDK service in class-level slots, starts them in a fixed order when the initializer asks, and
/// routes pause and resume, session changes and consent into them.
/// <para>
/// The initializer may look for the hub before the hub's own creation step has run, so <see cref="Instance"/> searches
/// the active scene; the creation step then keeps the instance found. A second hub destroys its own object.
/// </para>
/// </summary>
public sealed partial class Veyra : Component
{
    private static Veyra? _instance;

    private RoutineHost? _crosspromoRoutineRunner;
    private RoutineHost? _mopubRoutineRunner;
    private bool _startUpSessionChange = true;

    /// <summary>The live hub; searched for among the active scene's roots the first time.</summary>
    public static Veyra? Instance
    {
        get
        {
            if (_instance is null)
            {
                foreach (SceneObject root in Engine.Current.Scenes.ActiveScene.Roots.ToArray())
                {
                    Log.Error(root.Name);
                    _instance = root.GetComponentInChildren<Veyra>(includeInactive: true);
                    Log.Error(_instance?.ToString() ?? "null");
                    if (_instance is not null)
                    {
                        break;
                    }
                }
            }

            return _instance;
        }
    }

    /// <summary>True once <see cref="Initialize"/> has finished.</summary>
    public static bool Initialized { get; set; }

    /// <summary>True once the hub's first-frame routine has begun.</summary>
    public static bool Started { get; set; }

    /// <summary>The routine host the ad manager retries its loads on.</summary>
    public static RoutineHost? MopubRoutineRunner => _instance?._mopubRoutineRunner;

    /// <summary>Background of the banner once it has loaded.</summary>
    public Color BannerBackgroundColor { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>The ad configuration this build uses.</summary>
    public AdManagerConfig? AndroidAdManagerConfig { get; set; }

    /// <summary>The iOS ad configuration; this build does not select it.</summary>
    public AdManagerConfig? IOSAdManagerConfig { get; set; }

    /// <summary>Further mediated networks' ids and keys, read by the mediation client's adapters when the app is built.</summary>
    public AdditionalNetworkConfig? AdditionalNetworkConfig { get; set; }

    /// <summary>The attribution client's start: the app token and the event tokens.</summary>
    public AppTrackingManagerConfig? AppTrackingManagerConfig { get; set; }

    /// <summary>Ad goals and the configuration event's token.</summary>
    public VY_AppTrackingConfig? VY_AppTrackingConfig { get; set; }

    /// <summary>Carries one <see cref="RoutineHost"/>; instantiated under the hub for its routine runners.</summary>
    public ObjectTemplate? routineHostTemplate { get; set; }

    /// <summary>The first scene's remote-configuration manager.</summary>
    public RCManager? _rCManager { get; set; }

    public EditorRetrievedData? _editorRetrievedData { get; set; }

    /// <summary>The build-number record, or a new one numbered -1 when none was authored.</summary>
    public EditorRetrievedData EditorRetrievedDataAsset => _editorRetrievedData ?? new EditorRetrievedData();

    /// <summary>
    /// Starts, on the live hub, a routine that checks <paramref name="condition"/> once per frame from the next frame
    /// on and runs <paramref name="action"/> on the first frame on which it holds.
    /// </summary>
    public static Routine? DoAfterCondition(Func<bool> condition, Action? action)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return StartOnLiveHub(RoutineUtilities.WaitThenRun(Wait.Until(condition), action));
    }

    /// <summary>Starts, on the live hub, a routine that waits <paramref name="seconds"/> of real time, then runs <paramref name="action"/>.</summary>
    public static Routine? DoAfterSecondsRealtime(float seconds, Action? action) =>
        StartOnLiveHub(RoutineUtilities.WaitThenRun(Wait.RealSeconds(seconds), action));

    protected override void OnCreate()
    {
        if (_instance is not null && !ReferenceEquals(_instance, this))
        {
            SceneObject.Destroy();
            return;
        }

        _instance = this;
        if (Transform.Parent is null)
        {
            Log.Warning("The hub's object needs a parent to keep across scene loads", this);
            return;
        }

        Transform.Parent.SceneObject.KeepAcrossLoads();
    }

    protected override void OnFirstFrame() => StartRoutine(CountStartUpSession());

    private static Routine? StartOnLiveHub(IEnumerator body)
    {
        Veyra? hub = Instance;
        if (hub is null)
        {
            VeyraLogger.LogError("Veyra", "No hub is running; the deferred action will not run");
            return null;
        }

        return hub.StartRoutine(body);
    }

    /// <summary>The start-up session is counted once the hub has initialised; that first count fetches nothing.</summary>
    private IEnumerator CountStartUpSession()
    {
        Started = true;
        yield return Wait.Until(static () => Initialized);
        SessionCounter.Start();
        _startUpSessionChange = false;
    }

    private RoutineHost CreateRoutineHost()
    {
        SceneObject o = routineHostTemplate is null
            ? Engine.CreateObject(nameof(RoutineHost), Transform)
            : Engine.Instantiate(routineHostTemplate, Transform);
        return o.FindOrAddComponent<RoutineHost>();
    }
}
