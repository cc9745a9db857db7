/*
 * Drives ParticleEmitter through a TestWorld, which advances simulated time by single steps or by
 * spans of seconds. The tests set fixed lifetimes, rates and bursts so that the live particle
 * count can be worked out from elapsed time. They cover how playing ends, how Play and Stop pass
 * down the hierarchy, which space particles live in, and an emitter created from inside an engine
 * callback. Each test builds and disposes its own world, so no state passes between them.
 */
using System.Numerics;
using Harness;
using Platform.Core;
using Platform.Mathematics;
using Platform.Particles;

namespace Platform.Tests.Particles;

public sealed class ParticleEmitterTests
{
    [Fact]
    public void StopEndsPlayingAtOnceAndLiveParticlesFadeOut()
    {
        using var w = new TestWorld();
        var e = w.Create("Sweat").AddComponent<ParticleEmitter>();
        // At 40 particles a second, half a second gives about 20, hence the range 15 to 25. The 2
        // second lifetime keeps any from dying of age during the test, so later losses come from
        // the fade.
        e.RateOverTime = 40f;
        e.StartLifetimeMin = e.StartLifetimeMax = 2f;
        e.StopFadeTime = 0.5f;

        Assert.False(e.IsPlaying);
        e.Play();
        Assert.True(e.IsPlaying);
        w.RunFor(0.5f);
        int live = e.ParticleCount;
        Assert.InRange(live, 15, 25);

        e.Stop();
        Assert.False(e.IsPlaying);
        Assert.Equal(live, e.ParticleCount);

        w.RunFor(0.25f);
        Assert.InRange(e.ParticleCount, 1, live);
        // Half of the 0.5 second fade has passed, so alpha should be near 0.5; 0.6 leaves room for
        // step rounding.
        Assert.All(e.Particles, p => Assert.InRange(p.Color.A, 0f, 0.6f));
        w.RunFor(0.3f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void NonLoopingBurstPlaysUntilItsLastParticleDiesThenEndsByItself()
    {
        using var w = new TestWorld();
        var e = w.Create("Confetti").AddComponent<ParticleEmitter>();
        e.Looping = false;
        e.Duration = 0.2f;
        e.RateOverTime = 0f;
        // With the rate at zero this burst is the only source, so the count is either 12 or what
        // remains of it.
        e.Bursts.Add(new ParticleBurst(0f, 12));
        e.StartLifetimeMin = e.StartLifetimeMax = 0.5f;
        e.ColorOverLifetime = ColorGradient.FadeOut();

        e.Play();
        w.Step();
        Assert.Equal(12, e.ParticleCount);
        // This lands after the 0.2 second duration but before the 0.5 second lifetime ends:
        // emission is over, yet the emitter still counts as playing.
        w.RunFor(0.3f);
        Assert.True(e.IsPlaying);
        Assert.False(e.IsEmitting);
        Assert.Equal(12, e.ParticleCount);

        w.RunUntil(() => !e.IsPlaying, 1f);
        Assert.Equal(0, e.ParticleCount);
        w.RunFor(1f);
        Assert.Equal(0, e.ParticleCount);

        // A second Play must rewind the emitter's clock, otherwise the burst at time 0 would not
        // fire again.
        e.Play();
        w.Step();
        Assert.True(e.IsPlaying);
        Assert.Equal(12, e.ParticleCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayAndStopReachChildrenOnlyWhenAsked(bool withChildren)
    {
        using var w = new TestWorld();
        SceneObject root = w.Create("Effects");
        var parent = root.AddComponent<ParticleEmitter>();
        var child = w.Create("Child", parent: root.Transform).AddComponent<ParticleEmitter>();
        var grandchild = w.Create("Grandchild", parent: child.Transform).AddComponent<ParticleEmitter>();

        parent.Play(withChildren);
        Assert.True(parent.IsPlaying);
        Assert.Equal(withChildren, child.IsPlaying);
        Assert.Equal(withChildren, grandchild.IsPlaying);

        // Starts the descendants directly, so that in the false case there is something running
        // which Stop must leave alone.
        child.Play(withChildren: false);
        grandchild.Play(withChildren: false);
        parent.Stop(withChildren);
        Assert.False(parent.IsPlaying);
        Assert.Equal(!withChildren, child.IsPlaying);
        Assert.Equal(!withChildren, grandchild.IsPlaying);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void ParticlesStayInTheWorldOrMoveWithTheEmitterAndFallDown(SimulationSpace space, float expectedX)
    {
        using var w = new TestWorld();
        SceneObject o = w.Create("Emitter");
        o.Transform.Rotation = VectorMath.Euler(0f, 0f, 90f); // gravity still pulls along world -y
        var e = o.AddComponent<ParticleEmitter>();
        e.SimulationSpace = space;
        e.RateOverTime = 0f;
        e.Bursts.Add(new ParticleBurst(0f, 1));
        e.StartSpeedMin = e.StartSpeedMax = 0f;
        e.StartLifetimeMin = e.StartLifetimeMax = 5f;
        e.GravityModifier = 1f;

        e.Play();
        w.Step();
        // Moved only after the particle exists: a world particle stays at x = 0, a local one is
        // carried to x = 10.
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        w.RunFor(0.5f);

        Vector3 p = Assert.Single(e.Particles).WorldPosition;
        Assert.Equal(expectedX, p.X, 3);
        // Free fall for 0.5 seconds at about 9.81 drops 1.23 units, and the first step adds a
        // little. A pull along the emitter's own turned axis would show up in x instead.
        Assert.InRange(p.Y, -1.5f, -1f);
    }

    [Fact]
    public void FirstEffectCreatedFromATriggerNoticeStillRuns()
    {
        using var w = new TestWorld();
        var triggers = w.Engine.AddSystem(new SpawnOnTrigger());
        w.RunFor(0.5f);

        Assert.Empty(w.Errors);
        ParticleEmitter e = Assert.IsType<ParticleEmitter>(triggers.Spawned);
        Assert.True(e.IsPlaying);
        Assert.True(e.ParticleCount > 0);
        // The test adds no ParticleSimulation itself; exactly one must be present after an emitter
        // appears in the middle of a system pass.
        Assert.Single(w.Engine.Systems.OfType<ParticleSimulation>());
    }

    // Stands in for the physics system: its trigger notices run while the engine walks its systems.
    private sealed class SpawnOnTrigger : EngineSystem
    {
        public ParticleEmitter? Spawned { get; private set; }

        protected internal override void DeliverTriggers()
        {
            // Spawns once only, since this callback can run again on later passes.
            if (Spawned is null)
            {
                Spawned = Engine.CreateObject("Burst").AddComponent<ParticleEmitter>();
                Spawned.RateOverTime = 50f;
                Spawned.Play();
            }
        }
    }
}
