using System.Diagnostics.CodeAnalysis;
using Platform.Assets;

namespace Platform.UI;

/// <summary>Which way a partly filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie around the centre, starting at the origin's side.</summary>
    Radial360,
}

/// <summary>Where a fill starts: the edge for horizontal and vertical fills, the side of the centre for radial ones.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// A sprite (or a flat colour when there is none) stretched over the element's rectangle, tinted by its colour, and
/// optionally filled only in part.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;
    private Material? _material;

    public Sprite? Sprite { get; set; }

    /// <summary>Part of the image shown, 0..1; 1 shows it whole whatever the fill method.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Horizontal fills read Left or Right (anything else counts as Left), vertical ones Bottom or Top (anything else
    /// counts as Bottom); radial ones start at that side of the centre.
    /// </summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise (as seen on screen) when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fit the sprite inside the rectangle at its own aspect, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The image's own material, or the interface's shared one when it has none (setting none goes back to it).</summary>
    [AllowNull]
    public Material Material
    {
        get => _material ?? Material.InterfaceDefault;
        set => _material = value;
    }

    /// <summary>What the renderer draws the image with: its material, or for some kinds of image a changed copy of it.</summary>
    public virtual Material MaterialForRendering => Material;

    /// <summary>The local rectangle the picture covers before filling: the whole rectangle, or the aspect fit.</summary>
    public Rect GetDrawRect() => PreserveAspect ? RectTransform.Rect.FitAspect(Sprite?.Aspect ?? 0f) : RectTransform.Rect;

    /// <summary>
    /// The visible part of a horizontal or vertical fill in local space, and the matching part of the picture as
    /// fractions (0, 0 = bottom-left of the picture). Radial fills and full images give the whole draw rectangle.
    /// </summary>
    public Rect GetFilledRect(out Rect pictureFraction)
    {
        Rect r = GetDrawRect();
        float f = _fillAmount;
        if (f >= 1f || FillMethod == FillMethod.Radial360)
        {
            pictureFraction = new Rect(0f, 0f, 1f, 1f);
            return r;
        }

        if (FillMethod == FillMethod.Horizontal)
        {
            bool fromRight = FillOrigin == FillOrigin.Right;
            pictureFraction = new Rect(fromRight ? 1f - f : 0f, 0f, f, 1f);
            return new Rect(fromRight ? r.XMax - (r.Width * f) : r.X, r.Y, r.Width * f, r.Height);
        }

        bool fromTop = FillOrigin == FillOrigin.Top;
        pictureFraction = new Rect(0f, fromTop ? 1f - f : 0f, 1f, f);
        return new Rect(r.X, fromTop ? r.YMax - (r.Height * f) : r.Y, r.Width, r.Height * f);
    }

    /// <summary>
    /// The pie of a radial fill: start angle in degrees counter-clockwise from +x (y up), and the signed sweep
    /// (negative = clockwise). A full image sweeps the whole turn.
    /// </summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = 360f * _fillAmount;
        sweepDegrees = FillClockwise ? -sweep : sweep;
    }
}
