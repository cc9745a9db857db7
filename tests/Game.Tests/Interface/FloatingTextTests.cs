/*
 * Follows floating texts from the pool to the screen and back. PlayAnimation projects a world
 * point through the main camera, takes an element out of the pool and lets it pop, drift and fade;
 * when done, the element resets itself and returns to the pool. An element is therefore either
 * playing or in the pool, and the tests count both sides. NewController must set up the camera,
 * since the projection needs one.
 */
using System.Numerics;
using Game.Scripts.UI;
using Game.Scripts.Views.Elements;
using Harness;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Game.Tests.Interface;

public sealed class FloatingTextTests
{
    [Fact]
    public void Eleven_texts_at_once_use_the_ten_pooled_elements_and_one_new_one_that_joins_the_pool()
    {
        using TestWorld w = GameWorld.Create();
        FloatingTextController texts = NewController(w);
        // Copied with ToList because the pool empties during play, and the original ten are needed
        // later to single out the extra element.
        var pooled = texts.Pool.ToList();
        Assert.Equal(FloatingTextController.InitialPoolSize, pooled.Count);

        for (int i = 0; i < 11; i++)
        {
            texts.PlayAnimation("+5$", new Vector3(0f, 0f, 10f), Color.Green);
        }

        List<FloatingTextBehaviour> playing = w.Engine.FindAll<FloatingTextBehaviour>().Where(b => b.IsPlaying).ToList();
        Assert.Empty(texts.Pool);
        Assert.Equal(11, playing.Count);
        FloatingTextBehaviour extra = Assert.Single(playing.Except(pooled));

        // Runs 0.1 s past the drift so that all eleven have finished and returned; the pool then
        // stays at eleven.
        w.RunFor(FloatingTextBehaviour.DriftSeconds + 0.1f);

        Assert.Equal(11, texts.Pool.Count);
        Assert.Contains(extra, texts.Pool);
        Assert.All(texts.Pool, b => Assert.False(b.TextField!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_text_pops_at_the_projected_point_then_drifts_and_fades_and_rests_when_done()
    {
        using TestWorld w = GameWorld.Create();
        FloatingTextController texts = NewController(w);
        texts.respectPointOffset = new Vector3(0f, 1f, 0f);
        FloatingTextBehaviour element = texts.Pool[0];
        Text text = element.TextField!;
        // The point played, (1, 0, 10), plus the controller's offset of (0, 1, 0) gives (1, 1,
        // 10).
        Vector3 expected = Camera.Main!.WorldToScreenPoint(new Vector3(1f, 1f, 10f));

        texts.PlayAnimation("+20$", new Vector3(1f, 0f, 10f), Color.Yellow);
        w.RunFor(0.5f);

        Assert.Equal(expected.X, element.Transform.Position.X, 2);
        Assert.Equal(expected.Y, element.Transform.Position.Y, 2);
        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Equal("+20$", text.Value);
        Assert.Equal(new Vector3(FloatingTextBehaviour.PopScale), text.Transform.LocalScale);
        // Half a second in, the text must be on its way: the ranges exclude an offset of zero and
        // an alpha of exactly 0 or 1.
        Assert.InRange(text.RectTransform.AnchoredPosition.X, 1f, 249f);
        Assert.InRange(text.RectTransform.AnchoredPosition.Y, 1f, 299f);
        Assert.InRange(text.Alpha, 0.01f, 0.99f);

        w.RunFor(0.6f);

        Assert.False(text.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, text.RectTransform.AnchoredPosition);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        Assert.Equal(1f, text.Alpha);
        // The element was taken from the front of the pool and comes back at its end.
        Assert.Same(element, texts.Pool[^1]);
    }

    [Fact]
    public void A_point_behind_the_camera_plays_nothing()
    {
        using TestWorld w = GameWorld.Create();
        FloatingTextController texts = NewController(w);

        texts.PlayAnimation("+5$", new Vector3(0f, 0f, -10f), Color.Green);

        // A pool that is still full shows that no element was taken out.
        Assert.Equal(FloatingTextController.InitialPoolSize, texts.Pool.Count);
    }

    private static FloatingTextController NewController(TestWorld w)
    {
        SceneObject camera = w.Create("Main Camera");
        // The tag marks this camera as the one Camera.Main returns, which the position test also
        // uses for its expected point.
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        return HudCanvas.Create(w.Engine).FloatingTexts;
    }
}
