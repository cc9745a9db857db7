using System.Diagnostics;
using Platform.Diagnostics;

namespace Platform.Core;

/// <summary>
/// The frame loop. One main thread runs every frame in this fixed order, and a good many game rules lean on it:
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
///
/// Within a phase, components run in creation order and systems in the order they were added; a component
/// attached during a pass of steps waits for its first frame and so for the next pass. A failure in one step, one
/// system or one callback is logged and ends only that call: the frame goes on. A steady frame allocates nothing.
/// </summary>
public sealed partial class Engine
{
    private readonly List<Component> _frameSteps = [];
    private readonly List<Component> _physicsSteps = [];
    private readonly List<Component> _lateSteps = [];
    private readonly List<Component> _appReceivers = [];
    private double _physicsAccumulator;
    private bool _listsNeedCompaction;
    private long[]? _phaseTicks;
    private long _phaseAllocatedAt;
    private FramePhase _phase = FramePhase.Idle;
    private long _phaseStartedAt = Stopwatch.GetTimestamp();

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

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!ReferenceEquals(_current, this))
        {
            MakeCurrent();
        }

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

            Phase = FramePhase.InterfacePointer;
            RunSystems<DeliverPointerEventsPhase>(delta);

            Phase = FramePhase.Frame;
            RunSteps<FrameStep>(_frameSteps);

            Phase = FramePhase.Routines;
            Routines.ResumeFrameWaits();

            Phase = FramePhase.Tweens;
            Tweens.Advance(delta, Time.UnscaledDelta);

            Phase = FramePhase.Animation;
            RunSystems<AnimatePhase>(delta);

            Phase = FramePhase.Late;
            RunSteps<LateStep>(_lateSteps);
            RunSystems<LateUpdatePhase>(delta);

            Phase = FramePhase.Render;
            RunSystems<RenderPhase>(delta);

            Phase = FramePhase.EndOfFrame;
            Routines.ResumeEndOfFrameWaits();

            Phase = FramePhase.Boundary;
            FinishDestructions();
            if (Scenes.RunPendingLoad())
            {
                FinishDestructions();
            }

            CompactIfNeeded();
            Log.FlushRepeats();
        }
        finally
        {
            Phase = FramePhase.Idle;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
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
                RunSystems<SimulatePhase>(step);
                RunSystems<DeliverTriggersPhase>(step);

                Time.PhysicsStepCount++;
                Routines.ResumePhysicsWaits();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
    }

    private interface ISystemPhase
    {
        /// <summary>Which of <see cref="SystemPhases"/> lists the systems of this phase.</summary>
        int Index { get; }

        void Run(EngineSystem system, float delta);
    }

    private readonly struct SimulatePhase : ISystemPhase
    {
        public int Index => 0;

        public void Run(EngineSystem system, float delta) => system.Simulate(delta);
    }

    private readonly struct DeliverTriggersPhase : ISystemPhase
    {
        public int Index => 1;

        public void Run(EngineSystem system, float delta) => system.DeliverTriggers();
    }

    private readonly struct DeliverPointerEventsPhase : ISystemPhase
    {
        public int Index => 2;

        public void Run(EngineSystem system, float delta) => system.DeliverPointerEvents();
    }

    private readonly struct AnimatePhase : ISystemPhase
    {
        public int Index => 3;

        public void Run(EngineSystem system, float delta) => system.Animate(delta);
    }

    private readonly struct LateUpdatePhase : ISystemPhase
    {
        public int Index => 4;

        public void Run(EngineSystem system, float delta) => system.LateUpdate(delta);
    }

    private readonly struct RenderPhase : ISystemPhase
    {
        public int Index => 5;

        public void Run(EngineSystem system, float delta) => system.Render();
    }

    // Every system phase runs through here, one loop per phase made by the compiler from the struct: a direct call
    // to each system, no delegate. A system added during the pass (by one before it) takes part in it. Only the
    // systems that do something in the phase are walked: most leave most phases alone.
    private void RunSystems<TPhase>(float delta)
        where TPhase : struct, ISystemPhase
    {
        List<EngineSystem> systems = _phaseSystems[default(TPhase).Index];
        for (int si = 0; si < systems.Count; si++)
        {
            EngineSystem s = systems[si];
            try
            {
                default(TPhase).Run(s, delta);
            }
            catch (Exception e)
            {
                Log.Exception(e, s);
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
