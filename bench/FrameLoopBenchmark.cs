/*
 * Compares an engine frame with the same arithmetic done over plain arrays. Setup fills the engine
 * with movers, routines and tweens, settles it with two frames, and builds the hand-written world
 * from the same three counts. Each benchmark call then advances its side by 1/60 s, and both sides
 * keep their state from call to call.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Core;

namespace Bench;

/// <summary>
/// One frame of the engine with 1,000 objects that each run a per-frame step, 100 running routines and 500 running
/// tweens, beside a hand-written loop doing the same callbacks and arithmetic. The ratio of the two is the figure.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int ObjectCount = 1000;
    private const int RoutineCount = 100;
    private const int TweenCount = 500;

    private Engine _engine = null!;
    private SimulatedClock _clock = null!;
    private HandWrittenWorld _baseline = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new SimulatedClock();
        _engine = new Engine(_clock);
        for (int i = 0; i < ObjectCount; i++)
        {
            SceneObject o = _engine.CreateObject("mover " + i);
            o.AddComponent<Mover>();
        }

        SceneObject host = _engine.CreateObject("routine host");
        RoutineHost routineHost = host.AddComponent<RoutineHost>();
        for (int i = 0; i < RoutineCount; i++)
        {
            // Each call makes a new enumerator, so the engine has 100 separate routines to resume.
            routineHost.StartRoutine(Ticker());
        }

        // Each tween gets an object of its own, which brings the scene to 1000 + 1 + 500 = 1501
        // objects.
        for (int i = 0; i < TweenCount; i++)
        {
            SceneObject target = _engine.CreateObject("tweened " + i);
            TweenLoad.Start(target.Transform);
        }

        // Settle first-frame steps so every measured frame is a steady one.
        Step();
        Step();
        // Takes the same constants as the engine's side; the ratio means nothing if the two loads
        // differ.
        _baseline = new HandWrittenWorld(ObjectCount, RoutineCount, TweenCount);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public float HandWrittenFrame() => _baseline.Frame(1f / 60f);

    [Benchmark]
    public void EngineFrame() => Step();

    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }

    /// <summary>
    /// Used by both sides, so the routine's own work cancels out. It never ends, which keeps the
    /// number of running routines constant, and yielding null gives up control after one addition.
    /// </summary>
    private static IEnumerator Ticker()
    {
        float total = 0f;
        while (true)
        {
            total += 1f;
            yield return null;
        }
    }

    /// <summary>
    /// Adds nothing of its own: routines are started through a component, and this is the one that
    /// holds them.
    /// </summary>
    private sealed class RoutineHost : Component;

    /// <summary>A typical per-frame step: read time, move a little.</summary>
    private sealed class Mover : Component
    {
        private float _phase;

        protected internal override void OnFrame()
        {
            _phase += Engine.Time.Delta;
            // The same formula as in the hand-written loop; change the two together.
            Transform.LocalPosition = new Vector3(MathF.Sin(_phase), 0f, _phase);
        }
    }

    /// <summary>The same work without an engine: plain arrays, plain calls.</summary>
    private sealed class HandWrittenWorld
    {
        /// <summary>
        /// Phases and positions share an index, one per object, as the tween times and values do
        /// per tween.
        /// </summary>
        private readonly float[] _phases;
        private readonly Vector3[] _positions;
        private readonly IEnumerator[] _routines;
        private readonly float[] _tweenTimes;
        private readonly Vector3[] _tweenValues;

        public HandWrittenWorld(int objects, int routines, int tweens)
        {
            _phases = new float[objects];
            _positions = new Vector3[objects];
            _routines = new IEnumerator[routines];
            for (int i = 0; i < routines; i++)
            {
                _routines[i] = Ticker();
            }

            _tweenTimes = new float[tweens];
            _tweenValues = new Vector3[tweens];
        }

        public float Frame(float delta)
        {
            for (int i = 0; i < _phases.Length; i++)
            {
                _phases[i] += delta;
                _positions[i] = new Vector3(MathF.Sin(_phases[i]), 0f, _phases[i]);
            }

            foreach (IEnumerator r in _routines)
            {
                // The result can be ignored, because the ticker always has a next step.
                r.MoveNext();
            }

            for (int i = 0; i < _tweenTimes.Length; i++)
            {
                // The remainder restarts a tween every 2 seconds and keeps the overshoot: 1.99 +
                // 0.0167 becomes about 0.0067, not 0.
                _tweenTimes[i] = (_tweenTimes[i] + delta) % 2f;
                float t = _tweenTimes[i] / 2f;
                // Eases out, fast at first and slow at the end: halfway through, 1 - 0.5 * 0.5 =
                // 0.75 of the way is done.
                float eased = 1f - ((1f - t) * (1f - t));
                _tweenValues[i] = Vector3.Lerp(Vector3.Zero, Vector3.One, eased);
            }

            // Returning a value built from the results gives the benchmark something to consume,
            // so the work cannot be dropped as unused.
            return _positions[0].X + _tweenValues[0].X;
        }
    }
}
