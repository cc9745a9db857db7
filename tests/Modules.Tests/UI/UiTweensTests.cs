/*
 * Checks that the UI and world tween extensions register under the component they are called on
 * and leave it at the requested value. The theory picks a case by its string, and Start launches
 * that tween and hands back its target with a deferred end check, which is called only after the
 * world has run past the tween's duration. The second test kills a tween halfway and expects the
 * value to stay put.
 */
using System.Numerics;
using Harness;
using Platform.Core;
using Platform.Mathematics;
using Platform.Tweening;
using Platform.UI;

namespace Modules.Tests.UI;

public sealed class UiTweensTests
{
    /// <summary>
    /// Each string must match a switch arm in the theory, except "world sprite alpha", which takes
    /// the default arm. A misspelt kind would therefore run the sprite case and still pass.
    /// </summary>
    public static TheoryData<string> Kinds =>
    [
        "graphic alpha", "graphic colour", "fill amount", "group alpha", "anchored position", "anchored x", "anchored y",
        "size delta", "world text alpha", "world sprite alpha",
    ];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_element_tween_targets_its_component_and_reaches_its_end(string kind)
    {
        using var w = new TestWorld();
        SceneObject o = w.Create("Element");
        var green = new Color(0f, 1f, 0f, 0.5f);
        (object target, Func<bool> atEnd) = kind switch
        {
            "graphic alpha" => Start(o.AddComponent<Image>(), i => i.TweenAlpha(0.25f, 0.5f), i => i.Color == Color.White with { A = 0.25f }),
            "graphic colour" => Start(o.AddComponent<Text>(), t => t.TweenColor(green, 0.5f), t => t.Color == green),
            "fill amount" => Start(o.AddComponent<Image>(), i => i.TweenFillAmount(0.3f, 0.5f), i => i.FillAmount == 0.3f),
            "group alpha" => Start(o.AddComponent<CanvasGroup>(), g => g.TweenAlpha(0f, 0.5f), g => g.Alpha == 0f),
            "anchored position" => Start(o.AddComponent<RectTransform>(), r => r.TweenAnchoredPosition(new Vector2(250f, 300f), 0.5f), r => r.AnchoredPosition == new Vector2(250f, 300f)),
            "anchored x" => Start(Placed(o, 7f), r => r.TweenAnchoredX(155f, 0.5f), r => r.AnchoredPosition == new Vector2(155f, 7f)),
            "anchored y" => Start(Placed(o, 7f), r => r.TweenAnchoredY(-40f, 0.5f), r => r.AnchoredPosition == new Vector2(7f, -40f)),
            "size delta" => Start(o.AddComponent<RectTransform>(), r => r.TweenSizeDelta(new Vector2(10f, 20f), 0.5f), r => r.SizeDelta == new Vector2(10f, 20f)),
            "world text alpha" => Start(o.AddComponent<WorldText>(), t => t.TweenAlpha(0f, 0.5f), t => t.Alpha == 0f),
            _ => Start(o.AddComponent<WorldSprite>(), s => s.TweenAlpha(0f, 0.5f), s => s.Alpha == 0f),
        };

        w.Step();
        // Kill returns how many tweens it stopped. Zero shows the tween is not keyed by the
        // object's Transform, even when the target is a RectTransform.
        Assert.Equal(0, Tweens.Kill(o.Transform));
        Assert.True(Tweens.IsTweening(target));
        w.RunFor(0.6f);

        Assert.True(atEnd());
        Assert.False(Tweens.IsTweening(target));
    }

    [Fact]
    public void Killing_by_the_component_stops_its_tween_where_it_is()
    {
        using var w = new TestWorld();
        Image image = w.Create("Element").AddComponent<Image>();
        image.TweenAlpha(0f, 1f);
        w.RunFor(0.5f);

        Assert.Equal(1, Tweens.Kill(image));
        float stopped = image.Alpha;
        w.RunFor(1f);

        // Excluding 0 catches a kill that jumps to the end value.
        Assert.InRange(stopped, 0.01f, 0.99f);
        Assert.Equal(stopped, image.Alpha);
    }

    /// <summary>
    /// Gives both axes the same non-zero value, so a single-axis tween that disturbs the other axis
    /// is caught: from (7, 7), an x tween to 155 must end at (155, 7).
    /// </summary>
    private static RectTransform Placed(SceneObject o, float at)
    {
        RectTransform r = o.AddComponent<RectTransform>();
        r.AnchoredPosition = new Vector2(at, at);
        return r;
    }

    private static (object, Func<bool>) Start<T>(T target, Func<T, Tween> start, Func<T, bool> atEnd)
        where T : Component
    {
        start(target);
        return (target, () => atEnd(target));
    }
}
