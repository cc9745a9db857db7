/*
 * Drives popup and plain views through opening and closing, and checks their state, bind counts
 * and visible objects. NewView builds an initialised popup from the probe template, the tests
 * advance the world's clock to play its tweens, and AssertSettled compares the content and
 * blockers with Opened once nothing is animating. The plain view is tested without running any
 * time, since its changes must take effect within the call.
 */
using System.Numerics;
using Harness;
using Platform.Core;

namespace Modules.Tests.UI;

public sealed class ViewTests
{
    /// <summary>
    /// Scripts are read token by token: O opens, C closes, h runs half the view's duration, and =
    /// runs a full second. In "O h C =" the close arrives mid-opening and has no effect, so the
    /// view ends open with one bind and no unbind. In "O = O = C C =" repeated requests on a
    /// settled or closing view add no further bind or unbind.
    /// </summary>
    [Theory]
    [InlineData("O O =", true, 1, 0)]
    [InlineData("O h O =", true, 1, 0)]
    [InlineData("O h C =", true, 1, 0)]
    [InlineData("O = C =", false, 1, 1)]
    [InlineData("O = C h O =", false, 1, 1)]
    [InlineData("O = C h C =", false, 1, 1)]
    [InlineData("O = O = C C =", false, 1, 1)]
    // The open stored by the quick second request is never cleared, so it runs again after the later close.
    [InlineData("O O = C =", true, 2, 1)]
    public void Animated_views_settle_as_requests_during_tweens_are_stored_or_ignored(string script, bool opened, int binds, int unbinds)
    {
        using var u = new UiWorld();
        ProbeView view = NewView(u.World);

        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "O":
                    view.Open();
                    break;
                case "C":
                    view.Close();
                    break;
                case "h":
                    u.World.RunFor(view.duration / 2f);
                    break;
                default:
                    // One second is twice the probe's 0.5 s duration, so in the last row both the
                    // close and the reopening that follows it finish within a single "=".
                    u.World.RunFor(1f);
                    break;
            }
        }

        Assert.Equal((opened, binds, unbinds), (view.Opened, view.Binds, view.Unbinds));
        Assert.False(view.Animating);
        AssertSettled(view);
    }

    [Fact]
    public void Initialised_content_and_blockers_are_hidden_and_an_opening_shows_them_growing_from_nothing()
    {
        using var u = new UiWorld();
        ProbeView view = NewView(u.World);
        Assert.False(view.contentRoot!.ActiveSelf);
        Assert.False(view.backgroundBlocker!.ActiveSelf);
        Assert.False(view.foregroundBlocker!.ActiveSelf);

        view.Open();
        // Read before any frame runs: Open itself must set the scale to zero, or the content could
        // appear at full size first.
        Assert.Equal(Vector3.Zero, view.contentRoot.Transform.LocalScale);
        u.World.RunFor(view.duration / 2f);

        float scale = view.contentRoot.Transform.LocalScale.X;
        // The template uses linear easing, so half the duration gives a scale near 0.5; the wide
        // range allows for frame rounding.
        Assert.InRange(scale, 0.2f, 0.8f);
        Assert.True(view.contentRoot.ActiveSelf && view.backgroundBlocker.ActiveSelf && view.foregroundBlocker.ActiveSelf);
        Assert.True(view.Animating);
        Assert.False(view.Opened);
        Assert.Equal(1, view.Binds);
    }

    [Fact]
    public void A_stored_action_runs_after_every_later_tween_until_replaced()
    {
        using var u = new UiWorld();
        ProbeView view = NewView(u.World);
        int runs = 0;
        view.DoAfterAnimation = () => runs++;

        view.Open();
        u.World.RunFor(1f);
        view.Close();
        u.World.RunFor(1f);
        // One run for the opening and one for the closing: running the action does not clear it.
        // Only the null assignment below stops it.
        Assert.Equal(2, runs);

        view.DoAfterAnimation = null;
        view.Open();
        u.World.RunFor(1f);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_plain_view_shows_and_hides_at_once_binding_once_per_opening()
    {
        using var u = new UiWorld();
        SceneObject root = u.World.Create("Plain");
        PlainView view = root.AddComponent<PlainView>();
        view.contentRoot = u.World.Create("Content", parent: root.Transform);
        // The content must be assigned before this call, which hides it.
        view.Initialize();
        Assert.False(view.contentRoot.ActiveSelf);

        view.Open();
        view.Open();
        Assert.True(view.Opened && view.contentRoot.ActiveSelf);
        Assert.Equal((1, 0), (view.Binds, view.Unbinds));

        view.Close();
        view.Close();
        Assert.False(view.Opened || view.contentRoot.ActiveSelf);
        Assert.Equal((1, 1), (view.Binds, view.Unbinds));
    }

    /// <summary>
    /// Instantiates the template directly, without a mounter, so the controller has to be
    /// initialised by hand before its View is used.
    /// </summary>
    private static ProbeView NewView(TestWorld world)
    {
        SceneObject root = world.Engine.Instantiate(UiWorld.ProbeTemplate);
        ProbeController controller = root.GetComponent<ProbeController>()!;
        controller.Initialize();
        return controller.View!;
    }

    /// <summary>
    /// Call only when the view is not animating. The background blocker follows Opened, while the
    /// foreground blocker is off in both resting states and on only during a tween.
    /// </summary>
    private static void AssertSettled(ProbeView view)
    {
        SceneObject content = view.contentRoot!;
        if (view.Opened)
        {
            Assert.True(content.ActiveSelf);
            Assert.Equal(Vector3.One, content.Transform.LocalScale);
            Assert.True(view.backgroundBlocker!.ActiveSelf);
            Assert.False(view.foregroundBlocker!.ActiveSelf);
        }
        else
        {
            Assert.False(content.ActiveSelf);
            Assert.Equal(Vector3.Zero, content.Transform.LocalScale);
            Assert.False(view.backgroundBlocker!.ActiveSelf);
            Assert.False(view.foregroundBlocker!.ActiveSelf);
        }
    }
}
