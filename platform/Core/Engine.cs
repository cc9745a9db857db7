using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Platform.Diagnostics;
using Platform.Input;

namespace Platform.Core;

/// <summary>
/// The engine: objects, components and the frame loop. One main thread runs every frame in this fixed order, and a
/// good many game rules lean on it:
///
///  F1  clock: frame counter, scaled delta (capped at 1/3 s), unscaled and real clocks
///  F2  window and input: focus and pause notices, pointer latched for the whole frame
///  F3  queued main-thread work in arrival order (asset completions, web responses, service callbacks)
///  F4  first-frame steps of every enabled component that has not had one yet
///  F5  physics, 0..n steps from an accumulator of scaled time; each step: components' physics steps,
///      first-frame steps of components created meanwhile, simulation, trigger notices, physics-step waits
///  F6  pointer events on the interface
///  F7  per-frame steps, in creation order
///  F8  routines whose frame, seconds or condition wait is over (never one that began waiting this frame)
///  F9  tweens
///  F10 navigation and animation
///  F11 late steps, then the camera brain
///  F12 render
///  F13 end-of-frame waits
///  F14 destructions asked for this frame, then a requested scene load
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>Seconds of game time per physics step.</summary>
    public const float DefaultFixedStep = 0.02f;

    private static Engine? _current;

    private readonly List<EngineSystem> _systems = [];
    private readonly List<Component> _frameSteps = [];
    private readonly List<Component> _physicsSteps = [];
    private readonly List<Component> _lateSteps = [];
    private readonly List<Component> _appReceivers = [];
    private readonly List<Component> _pendingFirstFrame = [];
    private readonly List<Component> _pendingCreation = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly Dictionary<Type, List<Component>> _byType = [];
    private readonly Dictionary<Type, Type[]> _assignable = [];
    private double _physicsAccumulator;
    private int _buildDepth;
    private long _nextId;
    private bool _listsNeedCompaction;
    private bool _disposed;

    public Engine(IClock? clock = null, float fixedStep = DefaultFixedStep)
    {
        Clock = clock ?? new SystemClock();
        Time = new EngineTime(Clock, fixedStep);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadQueue();
        SynchronizationContext = new MainThreadSynchronizationContext(MainThread);
        _current = this;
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

    /// <summary>The phase the frame is in, for code and tests that care where they run.</summary>
    public FramePhase Phase
    {
        get => _phase;
        private set
        {
            if (PhaseTicks is { } ticks)
            {
                long now = Stopwatch.GetTimestamp();
                ticks[(int)_phase] += now - _phaseStartedAt;
                _phaseStartedAt = now;
                if (PhaseBytes is { } bytes)
                {
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    bytes[(int)_phase] += allocated - _phaseAllocatedAt;
                    _phaseAllocatedAt = allocated;
                }
            }

            _phase = value;
        }
    }

    /// <summary>
    /// When set, the wall time spent in each phase of the frame accumulates here, in <see cref="Stopwatch"/> ticks
    /// indexed by <see cref="FramePhase"/> (a developer's measurement; off by default).
    /// </summary>
    public long[]? PhaseTicks
    {
        get => _phaseTicks;
        set
        {
            _phaseTicks = value;
            _phaseStartedAt = Stopwatch.GetTimestamp();
            _phaseAllocatedAt = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>
    /// Beside <see cref="PhaseTicks"/>, the bytes the main thread allocated in each phase, indexed by
    /// <see cref="FramePhase"/>: the hot phases of a steady frame should allocate nothing.
    /// </summary>
    public long[]? PhaseBytes { get; set; }

    private long _phaseAllocatedAt;

    private long[]? _phaseTicks;

    private FramePhase _phase = FramePhase.Idle;
    private long _phaseStartedAt = Stopwatch.GetTimestamp();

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

    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Adds a system; it hears of every live component at once, so it may join at any time, even in the middle of a
    /// phase that walks the systems (it then takes part from the next system phase on).
    /// </summary>
    public T AddSystem<T>(T system)
        where T : EngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Engine = this;
        _systems.Add(system);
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

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        SynchronizationContext? previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        try
        {
            Phase = FramePhase.Clock;
            float delta = Time.BeginFrame();

            Phase = FramePhase.Input;
            DeliverApplicationNotices();
            Pointer.Latch();

            Phase = FramePhase.Dispatch;
            MainThread.Drain(this);

            Phase = FramePhase.FirstFrame;
            RunPendingFirstFrames();

            Phase = FramePhase.Physics;
            RunPhysics(delta);

            // The system phases call the systems directly: a delegate per system per frame would be garbage.
            Phase = FramePhase.InterfacePointer;
            for (int si = 0; si < _systems.Count; si++)
            {
                EngineSystem s = _systems[si];
                try
                {
                    s.DeliverPointerEvents();
                }
                catch (Exception e)
                {
                    Log.Exception(e, s);
                }
            }

            Phase = FramePhase.Frame;
            RunSteps<FrameStep>(_frameSteps);

            Phase = FramePhase.Routines;
            Routines.ResumeFrameWaits();

            Phase = FramePhase.Tweens;
            Tweens.Advance(delta, Time.UnscaledDelta);

            Phase = FramePhase.Animation;
            for (int si = 0; si < _systems.Count; si++)
            {
                EngineSystem s = _systems[si];
                try
                {
                    s.Animate(delta);
                }
                catch (Exception e)
                {
                    Log.Exception(e, s);
                }
            }

            Phase = FramePhase.Late;
            RunSteps<LateStep>(_lateSteps);
            for (int si = 0; si < _systems.Count; si++)
            {
                EngineSystem s = _systems[si];
                try
                {
                    s.LateUpdate(delta);
                }
                catch (Exception e)
                {
                    Log.Exception(e, s);
                }
            }

            Phase = FramePhase.Render;
            for (int si = 0; si < _systems.Count; si++)
            {
                EngineSystem s = _systems[si];
                try
                {
                    s.Render();
                }
                catch (Exception e)
                {
                    Log.Exception(e, s);
                }
            }

            Phase = FramePhase.EndOfFrame;
            Routines.ResumeEndOfFrameWaits();

            Phase = FramePhase.Boundary;
            FinishDestructions();
            if (Scenes.RunPendingLoad())
            {
                FinishDestructions();
            }

            CompactIfNeeded();
        }
        finally
        {
            Phase = FramePhase.Idle;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    // ---- objects ----

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, Scenes.ActiveScene, NextId());
        if (parent is null)
        {
            Scenes.ActiveScene.AddRoot(o);
        }
        else
        {
            o.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        return o;
    }

    /// <summary>Builds a copy of <paramref name="template"/>; its creation steps run before this returns.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) => Build(template, parent, null);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(template, parent, root =>
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        });

    private SceneObject Build(ObjectTemplate template, Transform? parent, Action<SceneObject>? place)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBuild();
        SceneObject? root = null;
        try
        {
            root = CreateObject(template.Name, parent);
            place?.Invoke(root);
            template.Build(root);
            return root;
        }
        catch
        {
            // A half-built copy must not linger in the scene; destroyed now, none of its creation steps run.
            Destroy(root);
            throw;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Destroys an object and its subtree: not alive from now on, destroy steps at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || !o.IsAlive)
        {
            return;
        }

        bool wasActive = o.ActiveInHierarchy;
        o.MarkDestroyed();
        _destroyObjects.Add(o);
        _ = wasActive;
        if (Phase == FramePhase.Idle && _buildDepth == 0)
        {
            // Outside a frame (tests, tools) nobody else would finish the job.
            FinishDestructions();
        }
    }

    public void Destroy(Component? c)
    {
        if (c is null || !c.IsAlive)
        {
            return;
        }

        c.MarkDestroyed();
        _destroyComponents.Add(c);
        if (Phase == FramePhase.Idle && _buildDepth == 0)
        {
            FinishDestructions();
        }
    }

    /// <summary>The earliest created live component of type <typeparamref name="T"/>, on active or inactive objects.</summary>
    public T? FindFirst<T>(bool includeInactive = true)
        where T : class
    {
        Component? best = null;
        foreach (Type concrete in AssignableTypes(typeof(T)))
        {
            foreach (Component c in _byType[concrete])
            {
                if (!c.IsAlive || (!includeInactive && !c.SceneObject.ActiveInHierarchy))
                {
                    continue;
                }

                if (best is null || c.CreationId < best.CreationId)
                {
                    best = c;
                }

                break;
            }
        }

        return best as T;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = true)
        where T : class
    {
        var found = new List<T>();
        Type[] types = AssignableTypes(typeof(T));
        foreach (Type concrete in types)
        {
            foreach (Component c in _byType[concrete])
            {
                if (c.IsAlive && (includeInactive || c.SceneObject.ActiveInHierarchy))
                {
                    found.Add((T)(object)c);
                }
            }
        }

        // Each type's list is in creation order already; only a mix of types needs sorting.
        if (types.Length > 1)
        {
            found.Sort(static (a, b) => ((Component)(object)a).CreationId.CompareTo(((Component)(object)b).CreationId));
        }

        return found;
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
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    // ---- internals used by objects, components and scenes ----

    internal long NextId() => ++_nextId;

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        // Creation steps run once the whole hierarchy exists, in the order the components were attached.
        for (int i = 0; i < _pendingCreation.Count; i++)
        {
            TryCreate(_pendingCreation[i]);
        }

        _pendingCreation.Clear();
        if (Phase == FramePhase.Idle)
        {
            // Destructions asked for during the build; outside a frame nobody else would finish them.
            FinishDestructions();
        }
    }

    internal void OnComponentAttached(Component c)
    {
        ComponentCount++;
        Type type = c.GetType();
        if (!_byType.TryGetValue(type, out List<Component>? list))
        {
            list = [];
            _byType[type] = list;
            _assignable.Clear();
        }

        list.Add(c);
        StepSet steps = StepSet.Of(type);
        if (steps.Frame)
        {
            _frameSteps.Add(c);
        }

        if (steps.Physics)
        {
            _physicsSteps.Add(c);
        }

        if (steps.Late)
        {
            _lateSteps.Add(c);
        }

        if (steps.Application)
        {
            _appReceivers.Add(c);
        }

        for (int si = 0; si < _systems.Count; si++)
        {
            EngineSystem s = _systems[si];
            s.OnComponentAttached(c);
        }

        if (_buildDepth > 0)
        {
            _pendingCreation.Add(c);
        }
        else
        {
            TryCreate(c);
        }
    }

    internal void OnActiveInHierarchyChanged(SceneObject o, bool active)
    {
        foreach (Component c in o.Components.ToArray())
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                if (!c.HasCreated)
                {
                    if (_buildDepth == 0)
                    {
                        TryCreate(c);
                    }
                    else if (!_pendingCreation.Contains(c))
                    {
                        // Woken while a hierarchy is being built: created with the rest of it.
                        _pendingCreation.Add(c);
                    }
                }
                else if (c.Enabled && !c.IsEnabledNotified)
                {
                    NotifyEnabled(c);
                }
            }
            else
            {
                // Switching a host off ends its routines for good.
                c.StopAllRoutines();
                if (c.IsEnabledNotified)
                {
                    NotifyDisabled(c);
                }
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.HasCreated)
        {
            return;
        }

        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsEnabledNotified)
        {
            NotifyEnabled(c);
        }
        else if (!c.Enabled && c.IsEnabledNotified)
        {
            NotifyDisabled(c);
        }
    }

    /// <summary>F14: destroy steps for everything destroyed so far, then removal from the hierarchy.</summary>
    internal void FinishDestructions()
    {
        // Destroy steps may destroy more; keep going until nothing is left.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            SceneObject[] objects = [.. _destroyObjects];
            Component[] components = [.. _destroyComponents];
            _destroyObjects.Clear();
            _destroyComponents.Clear();

            foreach (Component c in components)
            {
                RunDestroyStep(c);
                c.SceneObject.RemoveComponent(c);
            }

            foreach (SceneObject o in objects)
            {
                RunDestroyStepsOfSubtree(o);
                o.Transform.DetachFromParentForRemoval();
                o.Scene.RemoveRoot(o);
            }

            _listsNeedCompaction = true;
        }
    }

    private void RunDestroyStepsOfSubtree(SceneObject o)
    {
        foreach (Component c in o.Components)
        {
            RunDestroyStep(c);
        }

        foreach (Transform child in o.Transform.Children)
        {
            RunDestroyStepsOfSubtree(child.SceneObject);
        }
    }

    private void RunDestroyStep(Component c)
    {
        if (c.DestroyStepDone)
        {
            return;
        }

        c.DestroyStepDone = true;
        ComponentCount--;
        if (c.HasCreated)
        {
            if (c.IsEnabledNotified)
            {
                c.IsEnabledNotified = false;
                Invoke(c.OnDisabled, c);
            }

            Invoke(c.OnDestroyed, c);
        }

        for (int si = 0; si < _systems.Count; si++)
        {
            EngineSystem s = _systems[si];
            s.OnComponentRemoved(c);
        }
    }

    private void TryCreate(Component c)
    {
        if (c.HasCreated || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        c.HasCreated = true;
        Invoke(c.OnCreate, c);
        if (c.IsActiveAndEnabled && !c.IsEnabledNotified)
        {
            NotifyEnabled(c);
        }
    }

    private void NotifyEnabled(Component c)
    {
        c.IsEnabledNotified = true;
        Invoke(c.OnEnabled, c);
        if (!c.HasStarted)
        {
            _pendingFirstFrame.Add(c);
        }
    }

    private void NotifyDisabled(Component c)
    {
        c.IsEnabledNotified = false;
        Invoke(c.OnDisabled, c);
    }

    private void RunPendingFirstFrames()
    {
        // Components created by a first-frame step get theirs in the same pass.
        for (int i = 0; i < _pendingFirstFrame.Count; i++)
        {
            Component c = _pendingFirstFrame[i];
            if (c.HasStarted || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.HasStarted = true;
            Invoke(c.OnFirstFrame, c);
        }

        _pendingFirstFrame.Clear();
    }

    private void RunPhysics(float delta)
    {
        _physicsAccumulator += delta;
        float step = Time.FixedStep;

        // A tiny tolerance keeps 0.02 s frames from losing a step to rounding.
        while (_physicsAccumulator >= step - 1e-9)
        {
            _physicsAccumulator -= step;
            Time.InPhysicsStep = true;
            try
            {
                RunSteps<PhysicsStep>(_physicsSteps);
                RunPendingFirstFrames();
                for (int si = 0; si < _systems.Count; si++)
                {
                    EngineSystem s = _systems[si];
                    try
                    {
                        s.Simulate(step);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, s);
                    }
                }

                for (int si = 0; si < _systems.Count; si++)
                {
                    EngineSystem s = _systems[si];
                    try
                    {
                        s.DeliverTriggers();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, s);
                    }
                }

                Time.PhysicsStepCount++;
                Routines.ResumePhysicsWaits();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
    }

    private interface IStep
    {
        void Run(Component c);
    }

    private readonly struct FrameStep : IStep
    {
        public void Run(Component c) => c.OnFrame();
    }

    private readonly struct PhysicsStep : IStep
    {
        public void Run(Component c) => c.OnPhysicsStep();
    }

    private readonly struct LateStep : IStep
    {
        public void Run(Component c) => c.OnLateFrame();
    }

    // One loop per kind of step, made by the compiler from the struct: a direct call, no delegate, no switch.
    private static void RunSteps<TStep>(List<Component> list)
        where TStep : struct, IStep
    {
        // Components attached during this pass have not had their first frame, so they are skipped anyway.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            if (!c.HasStarted || !c.IsEnabledNotified || c.IsDestroyed)
            {
                continue;
            }

            try
            {
                default(TStep).Run(c);
            }
            catch (Exception e)
            {
                Log.Exception(e, c);
            }
        }
    }

    private void DeliverApplicationNotices()
    {
        while (Application.TryDequeue(out bool isPause, out bool value))
        {
            foreach (Component c in _appReceivers.ToArray())
            {
                if (!c.IsDestroyed && c.IsEnabledNotified)
                {
                    DeliverApplicationNotice(c, isPause, value);
                }
            }

            ApplicationNotice?.Invoke(isPause, value);
        }
    }

    // Apart from the loop above, so a frame without notices makes no closure.
    private static void DeliverApplicationNotice(Component c, bool isPause, bool value)
    {
        try
        {
            if (isPause)
            {
                c.OnApplicationPause(value);
            }
            else
            {
                c.OnApplicationFocus(value);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
    }

    /// <summary>Raised after the components have heard a pause (true) or focus (false) notice with its value.</summary>
    public event Action<bool, bool>? ApplicationNotice;

    /// <summary>Delivers queued focus and pause notices now; the window host uses it on close, outside a frame.</summary>
    public void DeliverPendingApplicationNotices() => DeliverApplicationNotices();

    private void CompactIfNeeded()
    {
        if (!_listsNeedCompaction)
        {
            return;
        }

        _listsNeedCompaction = false;
        static void Compact(List<Component> list) => list.RemoveAll(static c => c.IsDestroyed);
        Compact(_frameSteps);
        Compact(_physicsSteps);
        Compact(_lateSteps);
        Compact(_appReceivers);
        foreach (List<Component> list in _byType.Values)
        {
            Compact(list);
        }
    }

    private Type[] AssignableTypes(Type query)
    {
        if (!_assignable.TryGetValue(query, out Type[]? types))
        {
            types = [.. _byType.Keys.Where(query.IsAssignableFrom)];
            _assignable[query] = types;
        }

        return types;
    }

    /// <summary>Which steps a component type overrides, found once per type.</summary>
    private sealed record StepSet(bool Frame, bool Physics, bool Late, bool Application)
    {
        private static readonly Dictionary<Type, StepSet> Cache = [];
        private static readonly object Gate = new();

        public static StepSet Of(Type type)
        {
            lock (Gate)
            {
                if (!Cache.TryGetValue(type, out StepSet? set))
                {
                    set = new StepSet(
                        Overrides(type, nameof(Component.OnFrame)),
                        Overrides(type, nameof(Component.OnPhysicsStep)),
                        Overrides(type, nameof(Component.OnLateFrame)),
                        Overrides(type, nameof(Component.OnApplicationPause)) || Overrides(type, nameof(Component.OnApplicationFocus)));
                    Cache[type] = set;
                }

                return set;
            }
        }

        private static bool Overrides(Type type, string method)
        {
            MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }
}

public enum FramePhase
{
    Idle,
    Clock,
    Input,
    Dispatch,
    FirstFrame,
    Physics,
    InterfacePointer,
    Frame,
    Routines,
    Tweens,
    Animation,
    Late,
    Render,
    EndOfFrame,
    Boundary,
}
