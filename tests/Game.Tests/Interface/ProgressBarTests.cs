/*
 * Checks the progress bar's mounting, its lung icon's shake, its colours and its fill. The first
 * test goes through the HUD canvas, the registered templates and UISystem; the others take a bar
 * straight from the template through NewOpenBar. UpdateProgressValue sets the colour and shake at
 * once, while the fill amount catches up in physics steps, so the fill tests have to run the
 * world. Tweens.ActiveCount is read as a total, which works because the fresh bar starts with no
 * tween running.
 */
using System.Numerics;
using Game.Scripts.UI;
using Game.Scripts.UI.Controllers;
using Harness;
using Orvel.UIModule;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Mathematics;
using Platform.Tweening;

namespace Game.Tests.Interface;

public sealed class ProgressBarTests
{
    [Fact]
    public void The_registered_bar_mounts_under_the_hud_and_moves_into_the_left_container()
    {
        using TestWorld w = GameWorld.Create();
        // The canvas, the template registration and the mounter must all be in place before Mount,
        // which finds the bar by its key and puts it under the HUD's content root.
        HudCanvas hud = HudCanvas.Create(w.Engine);
        InterfaceTemplates.Register(Addressables.Current);
        UISystem.Initialize(new MountAddressableUi());
        ProgressBarController? bar = null;

        UISystem.Mount<ProgressBarController>(b => bar = b);
        w.Step();
        bar!.Initialize();
        bar.Open();
        // Tilts the content so that the identity check below proves that a move between containers
        // resets the rotation. Going right first makes the move to the left a real change of
        // parent.
        bar.content!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        bar.SetScreenPosition(ScreenPositionType.Right);
        bar.SetScreenPosition(ScreenPositionType.Left);

        Assert.Equal("UI/ProgressBarController", InterfaceTemplates.ProgressBarKey);
        Assert.Same(hud.ContentRoot.Transform, bar.Transform.Parent);
        Assert.Equal(4, bar.screenContainers.Count);
        Assert.Same(bar.screenContainers[ScreenPositionType.Left].Transform, bar.content.Parent);
        Assert.Equal(Quaternion.Identity, bar.content.LocalRotation);
        Assert.True(bar.content.SceneObject.ActiveInHierarchy);
        Assert.NotNull(bar.fillImage);
        Assert.NotNull(bar.lungIcon);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_lung_starts_shaking_once_at_the_critical_ratio_and_stops_above_it_back_at_rest()
    {
        using TestWorld w = GameWorld.Create();
        ProgressBarController bar = NewOpenBar(w);
        var lung = bar.lungIcon!.Transform;
        Vector3 rest = lung.LocalPosition;

        bar.UpdateProgressValue(0.31f);
        Assert.False(bar.IsLungShaking);
        Assert.Equal(0, Tweens.ActiveCount);

        // The critical ratio itself counts as low: 0.31 leaves the lung still, 0.3 starts it.
        bar.UpdateProgressValue(0.3f);
        Assert.True(bar.IsLungShaking);
        Assert.Equal(2, Tweens.ActiveCount);
        bar.UpdateProgressValue(0.2f);
        // A further low value while shaking must not add tweens to the two already running.
        Assert.Equal(2, Tweens.ActiveCount);
        w.RunFor(0.3f);
        // Shows that the shake has really moved the scale away from one, so the return to rest
        // checked below means something.
        Assert.NotEqual(Vector3.One, lung.LocalScale);

        bar.UpdateProgressValue(0.31f);
        Assert.False(bar.IsLungShaking);
        Assert.False(Tweens.IsTweening(lung));
        Assert.Equal(Vector3.One, lung.LocalScale);
        Assert.Equal(rest, lung.LocalPosition);
    }

    [Fact]
    public void Closing_a_shaking_bar_puts_the_lung_at_rest_and_a_low_value_after_reopening_shakes_again()
    {
        using TestWorld w = GameWorld.Create();
        ProgressBarController bar = NewOpenBar(w);
        bar.UpdateProgressValue(0.1f);
        w.RunFor(0.3f);

        bar.Close();
        Assert.False(bar.IsLungShaking);
        Assert.Equal(Vector3.One, bar.lungIcon!.Transform.LocalScale);
        Assert.False(bar.content!.SceneObject.ActiveSelf);

        bar.Open();
        // The same low value as before closing must start a new shake, which it could not do if
        // Close left the bar marked as shaking.
        bar.UpdateProgressValue(0.1f);
        Assert.True(bar.IsLungShaking);
    }

    /// <summary>
    /// Each channel is low + (1 - low) * progress, with low at (1, 0.23, 0.19). At 0.5, green is
    /// 0.23 + 0.77 / 2 = 0.615 and blue is 0.19 + 0.81 / 2 = 0.595.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.23f, 0.19f)]
    [InlineData(0.5f, 1f, 0.615f, 0.595f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void Lung_and_fill_blend_from_the_low_colour_when_empty_to_white_when_full(float progress, float r, float g, float b)
    {
        using TestWorld w = GameWorld.Create();
        ProgressBarController bar = NewOpenBar(w);

        bar.UpdateProgressValue(progress);

        foreach (Color c in new[] { bar.lungIcon!.Color, bar.fillImage!.Color })
        {
            Assert.Equal(r, c.R, 5);
            Assert.Equal(g, c.G, 5);
            Assert.Equal(b, c.B, 5);
            Assert.Equal(1f, c.A, 5);
        }
    }

    [Fact]
    public void The_fill_closes_four_tenths_of_the_gap_every_physics_step()
    {
        using TestWorld w = GameWorld.Create();
        ProgressBarController bar = NewOpenBar(w);
        bar.UpdateProgressValue(1f);
        var seen = new List<float>();

        // A frame may run no physics step or several, so this waits for three frames in a row with
        // exactly one step each.
        while (seen.Count < 3)
        {
            long steps = w.Engine.Time.PhysicsStepCount;
            w.Step();
            if (w.Engine.Time.PhysicsStepCount == steps + 1)
            {
                seen.Add(bar.fillImage!.FillAmount);
            }
            else
            {
                // Frames with no step or several are skipped: only single steps show the per-step fraction.
                seen.Clear();
                // Back to empty, so the next run of readings starts from the same base as the
                // first.
                bar.fillImage!.FillAmount = 0f;
            }
        }

        // Each step adds 0.4 of what is left up to 1: 0.4, then 0.4 + 0.6 * 0.4 = 0.64, then 0.64
        // + 0.36 * 0.4 = 0.784.
        Assert.Equal(0.4f, seen[0], 4);
        Assert.Equal(0.64f, seen[1], 4);
        Assert.Equal(0.784f, seen[2], 4);
    }

    [Fact]
    public void A_closed_bar_does_not_fill()
    {
        using TestWorld w = GameWorld.Create();
        ProgressBarController bar = NewOpenBar(w);
        bar.UpdateProgressValue(1f);
        // Closed before a frame has run, so any fill seen later would come from a closed bar.
        bar.Close();

        w.RunFor(0.5f);

        Assert.Equal(0f, bar.fillImage!.FillAmount);
    }

    /// <summary>
    /// Gives a bar without the UI system or a HUD. Initialize comes before Open, as in the mounting
    /// test, and the bar lives in the caller's world.
    /// </summary>
    private static ProgressBarController NewOpenBar(TestWorld w)
    {
        ProgressBarController bar = w.Engine.Instantiate(InterfaceTemplates.ProgressBar).GetComponent<ProgressBarController>()!;
        bar.Initialize();
        bar.Open();
        return bar;
    }
}
