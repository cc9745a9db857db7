/*
 * Pins down how Singleton looks up its instance and how RoutineController delays callbacks. The
 * static scheduling calls depend on a RoutineController component in the world, so the tests add
 * one first, except the one that shows what happens without it. Time passes only through Step and
 * RunFor, which lets a test name the exact frame in which a callback must run.
 */
using Harness;

namespace Game.Tests.Flow;

public sealed class SingletonAndRoutineHostTests
{
    private sealed class Probe : Singleton<Probe>;

    [Fact]
    public void Instance_finds_an_inactive_object_and_forgets_a_destroyed_one()
    {
        using TestWorld w = GameWorld.Create();
        Assert.Null(Probe.Instance);

        Probe first = w.Add<Probe>("first");
        first.SceneObject.SetActive(false);
        Assert.Same(first, Probe.Instance);

        // The second probe exists before the first is destroyed, so the lookup has to move on to a
        // living object instead of returning the one it found earlier.
        Probe second = w.Add<Probe>("second");
        first.SceneObject.Destroy();
        Assert.Same(second, Probe.Instance);

        second.SceneObject.Destroy();
        Assert.Null(Probe.Instance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_wait_of_zero_or_less_runs_in_the_next_frame_not_at_once(float time)
    {
        using TestWorld w = GameWorld.Create();
        w.Add<RoutineController>("routines");
        // -1 means not run yet; the callback overwrites it with the number of the frame it runs
        // in.
        long ranIn = -1;

        RoutineController.DoAfterGivenTime(time, () => ranIn = w.Frame);
        Assert.Equal(-1, ranIn);
        long scheduledIn = w.Frame;

        w.Step();
        Assert.Equal(scheduledIn + 1, ranIn);
    }

    [Fact]
    public void Callbacks_run_in_the_order_their_waits_expire_and_an_empty_one_does_nothing()
    {
        using TestWorld w = GameWorld.Create();
        w.Add<RoutineController>("routines");
        var order = new List<string>();

        RoutineController.DoAfterGivenTime(1f, () => order.Add("1 s"));
        RoutineController.DoAfterGivenTime(0.5f, () => order.Add("0.5 s"));
        // The empty callback falls due at 4 s, inside the 4.6 s run in total, so the check of
        // w.Errors at the end covers its expiry too.
        RoutineController.DoAfterGivenTime(4f, null);
        w.RunFor(0.6f);
        Assert.Equal(["0.5 s"], order);

        w.RunFor(4f);
        Assert.Equal(["0.5 s", "1 s"], order);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_callback_never_runs_when_its_host_is_deactivated_first_even_if_reactivated()
    {
        using TestWorld w = GameWorld.Create();
        RoutineController host = w.Add<RoutineController>("routines");
        bool ran = false;

        RoutineController.DoAfterGivenTime(0.5f, () => ran = true);
        // One frame passes first, so the wait is already under way when its host is switched off.
        w.Step();
        host.SceneObject.SetActive(false);
        w.Step();
        host.SceneObject.SetActive(true);
        w.RunFor(1f);

        Assert.False(ran);
    }

    [Fact]
    public void Without_a_host_scheduling_does_nothing()
    {
        using TestWorld w = GameWorld.Create();
        // The callback throws, so running it by mistake could not go unnoticed.
        RoutineController.DoAfterGivenTime(0f, () => throw new InvalidOperationException("must not run"));
        w.Step(2);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void After_frame_and_after_physics_step_wait_one_frame_and_one_step_length()
    {
        using TestWorld w = GameWorld.Create();
        w.Add<RoutineController>("routines");
        w.Step();
        float start = w.Now;
        float afterFrame = -1f;
        float afterStep = -1f;

        RoutineController.DoAfterFrame(() => afterFrame = w.Now);
        RoutineController.DoAfterFixedUpdate(() => afterStep = w.Now);
        // Frames last 1/60 s, about 0.0167 s. A step length of 0.02 s is not over after one frame
        // but is after two (0.0333 s), so three frames cover both callbacks.
        w.Step(3);

        Assert.Equal(start + (1f / 60f), afterFrame, 4);
        Assert.Equal(start + (2f / 60f), afterStep, 4); // 0.02 s is due in the second frame after
    }
}
