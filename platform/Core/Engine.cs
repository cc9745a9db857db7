using Platform.Diagnostics;
using Platform.Input;

namespace Platform.Core;

/// <summary>
/// The engine of a run: its clocks, its scenes of objects and components, the systems that take part in the frame
/// (physics, navigation, animation, interface, rendering) and the frame loop that drives them all on one main thread.
/// Its work is split by concern: the frame and the order of its phases (Engine.FrameLoop.cs); the life of objects
/// and components, from creation to the deferred destruction at the frame's end (Engine.Lifecycle.cs); and the
/// look-ups of components by type (Engine.Queries.cs). This file holds what they share: the services of the run,
/// the current engine, the systems, and the version counters that let answers about the hierarchy be kept.
/// </summary>
public sealed partial class Engine : IDisposable
{
    /// <summary>Seconds of game time per physics step.</summary>
    public const float DefaultFixedStep = 0.02f;

    private static Engine? _current;

    private readonly List<EngineSystem> _systems = [];
    private long _nextId;
    private bool _disposed;

    public Engine(IClock? clock = null, float fixedStep = DefaultFixedStep)
    {
        Clock = clock ?? new SystemClock();
        Time = new EngineTime(Clock, fixedStep);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadQueue();
        SynchronizationContext = new MainThreadSynchronizationContext(MainThread);
        MakeCurrent();
    }

    /// <summary>The engine of this run. Game code reaches scenes, time and services through it.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running");

    public static bool HasCurrent => _current is { _disposed: false };

    public IClock Clock { get; }

    public EngineTime Time { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public MainThreadQueue MainThread { get; }

    public SynchronizationContext SynchronizationContext { get; }

    public PointerInput Pointer { get; } = new();

    public Tweening.TweenManager Tweens { get; } = new();

    public ApplicationState Application { get; } = new();

    public ScreenState Screen { get; } = new();

    public IReadOnlyList<EngineSystem> Systems => _systems;

    public int ComponentCount { get; private set; }

    /// <summary>
    /// Bumped whenever an object gains or loses a component (destroyed ones count as lost), changes parent or changes
    /// layer. Answers that depend only on which components sit where, such as a component look-up up the hierarchy
    /// asked every frame, may be kept for as long as it stays the same.
    /// </summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>
    /// Bumped whenever an object becomes active or inactive in the hierarchy (destroyed included), a component is
    /// enabled or disabled, or another flag that decides whether a component takes part in a query changes (an
    /// interface element's raycast switches). With <see cref="HierarchyVersion"/> unchanged too, a query that walks the
    /// hierarchy for the components taking part, such as the pointer's raycast every frame, may keep what it found.
    /// </summary>
    internal long ActivationVersion { get; private set; }

    internal void ActivationChanged() => ActivationVersion++;

    /// <summary>
    /// Bumped whenever the shape of an interface element or the placement of a canvas over the screen changes, so
    /// element sizes (which follow from their parents' sizes up to the canvas) can be kept between such changes.
    /// </summary>
    internal long LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    /// <summary>Makes this the engine of the run, whose frame and time the log lines carry.</summary>
    public void MakeCurrent()
    {
        _current = this;
        Log.UseClock(Time);
    }

    /// <summary>
    /// Adds a system; it hears of every live component at once, so it may join at any time, even in the middle of a
    /// phase that walks the systems (it then takes part in the rest of that walk, after the systems already there).
    /// </summary>
    public T AddSystem<T>(T system)
        where T : EngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Engine = this;
        _systems.Add(system);
        JoinPhases(system);
        foreach (Component c in FindAll<Component>())
        {
            system.OnComponentAttached(c);
        }

        return system;
    }

    /// <summary>The system of type <typeparamref name="T"/>, added first when the engine has none.</summary>
    public T GetOrAddSystem<T>()
        where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public T? GetSystem<T>()
        where T : EngineSystem
    {
        for (int si = 0; si < _systems.Count; si++)
        {
            EngineSystem s = _systems[si];
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Runs <paramref name="action"/>, logging an exception instead of letting it end the frame.</summary>
    public void Invoke(Action action, object? context)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        foreach (Scene scene in new[] { Scenes.ActiveScene, Scenes.KeepScene })
        {
            foreach (SceneObject root in scene.Roots.ToArray())
            {
                Destroy(root);
            }
        }

        FinishDestructions();
        Routines.Clear();
        Scenes.Reset();
        _disposed = true;
        Log.ForgetClock(Time);
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    internal long NextId() => ++_nextId;
}
