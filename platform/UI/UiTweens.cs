using System.Numerics;
using Platform.Mathematics;
using Platform.Tweening;

namespace Platform.UI;

/// <summary>
/// Tweens of interface elements. Each targets the component it animates, not its transform, so
/// <c>Tweens.Kill(image)</c> stops an image's fade while a scale tween of the same object keeps running.
/// </summary>
public static class UiTweens
{
    /// <summary>Fades the graphic's opacity (its colour's alpha) and leaves the other channels alone.</summary>
    public static ValueTween<float> TweenAlpha(this Graphic graphic, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tween.To(() => graphic.Alpha, v => graphic.Alpha = v, end, duration, graphic);
    }

    /// <summary>Moves every channel of the graphic's colour, alpha included, to <paramref name="end"/>.</summary>
    public static ValueTween<Color> TweenColor(this Graphic graphic, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tween.To(() => graphic.Color, v => graphic.Color = v, end, duration, graphic);
    }

    public static ValueTween<float> TweenFillAmount(this Image image, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tween.To(() => image.FillAmount, v => image.FillAmount = v, end, duration, image);
    }

    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.To(() => group.Alpha, v => group.Alpha = v, end, duration, group);
    }

    /// <summary>Moves the element's pivot relative to its anchors, in the parent's local units.</summary>
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration, rect);
    }

    public static ValueTween<float> TweenAnchoredX(this RectTransform rect, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, end, duration, rect);
    }

    public static ValueTween<float> TweenAnchoredY(this RectTransform rect, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, end, duration, rect);
    }

    public static ValueTween<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration, rect);
    }

    public static ValueTween<float> TweenAlpha(this WorldText text, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tween.To(() => text.Alpha, v => text.Alpha = v, end, duration, text);
    }

    public static ValueTween<float> TweenAlpha(this WorldSprite sprite, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return Tween.To(() => sprite.Alpha, v => sprite.Alpha = v, end, duration, sprite);
    }
}
