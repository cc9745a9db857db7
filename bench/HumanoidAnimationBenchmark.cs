using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Animation;
using Platform.Core;

namespace Bench;

/// <summary>
/// One frame of a race's bodies: six humanoids, two idling and four running at different speeds, each animator
/// sampling its clip and writing the pose to its bones. Nothing else runs, so the figure is the animators' own.
/// </summary>
[MemoryDiagnoser]
public class HumanoidAnimationBenchmark
{
    private const int BodyCount = 6;

    private Engine _engine = null!;
    private SimulatedClock _clock = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new SimulatedClock();
        _engine = new Engine(_clock);
        for (int i = 0; i < BodyCount; i++)
        {
            SceneObject body = _engine.CreateObject("body " + i);
            body.Transform.Position = new Vector3(i * 2f, 0f, 0f);
            HumanoidRig.Build(body.Transform);
            Animator animator = body.AddComponent<Animator>();
            animator.Controller = HumanoidAnimation.CreateController();
            animator.SetFloat(HumanoidAnimation.SpeedParameter, i < 2 ? 0f : 3f + i);
        }

        // Past the cross-fades into the run, so every measured frame is a steady one.
        for (int i = 0; i < 60; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void AnimateFrame() => Step();

    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }
}
