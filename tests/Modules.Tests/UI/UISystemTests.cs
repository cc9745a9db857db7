/*
 * Fixes the behaviour of UISystem, which mounts interface pieces under named contexts. UiWorld
 * supplies the engine, the module and a content root, and UiWorld.Start initialises the system
 * with its main context. Mount only requests a piece: it arrives during a later frame, is
 * initialised, recorded in the context's interfaces list and passed to the callback, so tests step
 * the world before looking. Misuse is reported through the log rather than by exceptions, which is
 * why many tests compare the captured errors and warnings.
 */
using Orvel.UIModule;
using Platform.Core;
using Platform.Diagnostics;

namespace Modules.Tests.UI;

public sealed class UISystemTests
{
    /// <summary>
    /// Repeating the call is only a warning, and the second mounter is ignored entirely.
    /// </summary>
    [Fact]
    public void A_second_Initialize_warns_and_keeps_the_first_mounter_and_main_context()
    {
        using var u = new UiWorld();
        var first = new CountingMounter();
        var second = new CountingMounter();
        UISystem.Initialize(first);
        UiContext? main = UISystem.GetContext(UISystem.MainContext);

        UISystem.Initialize(second);
        UISystem.Mount<ProbeController>();

        Assert.Contains("UI module already initialized!", u.World.LogCapture.Warnings);
        Assert.Same(main, UISystem.GetContext(UISystem.MainContext));
        Assert.Same(u.ContentRoot, main!.root);
        // No frame has been stepped, so the mounter is called within Mount itself; only delivery
        // of the piece waits.
        Assert.Equal((1, 0), (first.Mounts, second.Mounts));
        Assert.Empty(u.World.Errors);
    }

    /// <summary>
    /// One row leaves out the module, the other passes a null mounter. Either way one error is
    /// logged and the system stays uninitialised.
    /// </summary>
    [Theory]
    [InlineData(false, true, "UI module not found!")]
    [InlineData(true, false, "Provided mounter does NOT exist!")]
    public void Initialize_without_the_module_or_a_mounter_is_refused(bool withModule, bool withMounter, string error)
    {
        using var u = new UiWorld(withModule);

        UISystem.Initialize(withMounter ? new CountingMounter() : null);

        LogEntry entry = Assert.Single(u.World.LogCapture.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(error, entry.Message);
        Assert.Same(u.Module, entry.Context);
        Assert.False(UISystem.IsInitialized);
        if (withModule)
        {
            // A refused start must not leave a main context behind in the module.
            Assert.Empty(u.Module!.Contexts);
        }
    }

    [Fact]
    public void Mounting_before_Initialize_logs_the_missing_main_context_and_mounts_nothing()
    {
        using var u = new UiWorld();
        bool delivered = false;

        UISystem.Mount<ProbeController>(_ => delivered = true);
        // Delivery normally happens within a frame, so three frames give a wrongly accepted
        // request time to show up.
        u.World.Step(3);

        Assert.Equal(["No context with id: \"main\""], u.World.Errors);
        Assert.False(delivered);
        Assert.Empty(u.World.Engine.FindAll<ProbeController>());
    }

    /// <summary>
    /// The call passes a different transform, so the unchanged root proves that the existing
    /// context was not redirected to it.
    /// </summary>
    [Fact]
    public void MountContext_with_a_taken_id_returns_nothing_and_keeps_the_existing_context()
    {
        using var u = new UiWorld();
        UiWorld.Start();
        UiContext? main = UISystem.GetContext(UISystem.MainContext);
        Transform other = u.World.Create("Other").Transform;

        Assert.Null(UISystem.MountContext(UISystem.MainContext, other));

        Assert.Equal(["Context already exists: \"main\""], u.World.Errors);
        Assert.Same(main, UISystem.GetContext(UISystem.MainContext));
        Assert.Same(u.ContentRoot, main!.root);
    }

    [Fact]
    public void A_mount_is_delivered_on_a_later_frame_initialised_recorded_and_placed_under_the_context_root()
    {
        using var u = new UiWorld();
        UiWorld.Start();
        ProbeController? delivered = null;
        var callsWhenDelivered = new List<string>();

        UISystem.Mount<ProbeController>(c =>
        {
            delivered = c;
            // The calls are copied inside the callback to capture the state at delivery:
            // Initialize has already run and Open has not.
            callsWhenDelivered.AddRange(c.Calls);
        });
        // Callers cannot use the piece right after Mount returns; they have to wait for the
        // callback.
        Assert.Null(delivered);
        u.World.Step();

        Assert.NotNull(delivered);
        Assert.Equal(["Initialize"], callsWhenDelivered);
        Assert.Equal([delivered], UISystem.GetContext(UISystem.MainContext)!.interfaces);
        Assert.Same(u.ContentRoot, delivered.Transform.Parent);
        Assert.Equal(UiWorld.ProbePlacement, delivered.Transform.LocalPosition);
        // Mounting does not show the piece: its content stays inactive.
        Assert.False(delivered.View!.contentRoot!.ActiveSelf);
        Assert.Empty(u.World.Errors);
    }

    [Fact]
    public void Mounting_the_same_type_twice_gives_two_independent_pieces_in_mount_order()
    {
        using var u = new UiWorld();
        UiWorld.Start();
        var delivered = new List<ProbeController>();

        UISystem.Mount<ProbeController>(delivered.Add);
        UISystem.Mount<ProbeController>(delivered.Add);
        u.World.Step();

        Assert.Equal(2, delivered.Count);
        Assert.NotSame(delivered[0], delivered[1]);
        // The context's list must hold both pieces in the order in which the callbacks received
        // them.
        Assert.Equal(delivered, UISystem.GetContext(UISystem.MainContext)!.interfaces);
    }

    /// <summary>
    /// The asset path is "UI/" followed by the controller's type name. A failed load must end
    /// without calling back, so a caller waiting for the piece gets only the log entry.
    /// </summary>
    [Fact]
    public void A_missing_template_is_logged_by_the_assets_and_neither_delivered_nor_recorded()
    {
        using var u = new UiWorld();
        UiWorld.Start();
        bool delivered = false;

        UISystem.Mount<UnregisteredController>(_ => delivered = true);
        u.World.Step(2);

        Assert.Single(u.World.Errors, e => e.Contains("UI/UnregisteredController", StringComparison.Ordinal));
        Assert.False(delivered);
        Assert.Empty(UISystem.GetContext(UISystem.MainContext)!.interfaces);
    }

    [Fact]
    public void Unmount_destroys_the_piece_and_leaves_it_in_the_context_list()
    {
        using var u = new UiWorld();
        UiWorld.Start();
        ProbeController? probe = null;
        UISystem.Mount<ProbeController>(c => probe = c);
        u.World.Step();
        // Taken while the piece is alive, so that the destruction of its scene object can be
        // checked separately from that of the controller.
        SceneObject root = probe!.SceneObject;

        UISystem.Unmount(probe);
        u.World.Step();

        Assert.False(probe.IsAlive);
        Assert.False(root.IsAlive);
        Assert.Empty(u.World.Engine.FindAll<ProbeController>());
        // Unmount does not remove the entry, so code walking interfaces has to expect pieces that
        // are no longer alive.
        Assert.Equal([probe], UISystem.GetContext(UISystem.MainContext)!.interfaces);
    }

    [Fact]
    public void UnmountContext_releases_the_live_pieces_skips_released_ones_and_forgets_the_context()
    {
        using var u = new UiWorld();
        UiWorld.Start();
        var probes = new List<ProbeController>();
        UISystem.Mount<ProbeController>(probes.Add);
        UISystem.Mount<ProbeController>(probes.Add);
        u.World.Step();
        // Leaves a released piece in the list just before the whole context goes. UnmountContext
        // must pass over it without a warning and still release the second one.
        UISystem.Unmount(probes[0]);

        UISystem.UnmountContext(UISystem.MainContext);
        u.World.Step();

        Assert.All(probes, p => Assert.False(p.IsAlive));
        Assert.Empty(u.World.LogCapture.Warnings);
        Assert.Empty(u.Module!.Contexts);
        // The repeated call shows that the id is forgotten: it logs the missing context, and the
        // comparison below also proves that nothing was logged as an error before it.
        UISystem.UnmountContext(UISystem.MainContext);
        Assert.Equal(["No context with id: \"main\""], u.World.Errors);
    }

    [Fact]
    public void A_piece_arriving_after_its_context_was_unmounted_is_released_and_not_delivered()
    {
        using var u = new UiWorld();
        UiWorld.Start();
        bool delivered = false;
        UISystem.Mount<ProbeController>(_ => delivered = true);

        // The context goes while the piece is still on its way. With no list left to record it,
        // the arriving piece must be destroyed, or it would stay in the scene with no context to
        // release it.
        UISystem.UnmountContext(UISystem.MainContext);
        u.World.Step(2);

        Assert.False(delivered);
        Assert.Empty(u.World.Engine.FindAll<ProbeController>());
    }

    /// <summary>
    /// The exception from the callback is caught and logged, so it does not escape from Step. The
    /// piece remains in the context's list, where UnmountContext can still reach it.
    /// </summary>
    [Fact]
    public void A_failing_mounted_callback_is_logged_and_the_piece_stays_recorded()
    {
        using var u = new UiWorld();
        UiWorld.Start();

        UISystem.Mount<ProbeController>(_ => throw new InvalidOperationException("boom"));
        u.World.Step();

        Assert.Contains(u.World.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.Single(UISystem.GetContext(UISystem.MainContext)!.interfaces);
    }

    /// <summary>
    /// Only the type name matters, as it leads to a path with no template. The methods are empty
    /// because the test expects no instance to be made.
    /// </summary>
    private sealed class UnregisteredController : Orvel.UIModule.Controllers.UiController
    {
        public override void Initialize()
        {
        }

        public override void Open()
        {
        }

        public override void Close()
        {
        }
    }
}
