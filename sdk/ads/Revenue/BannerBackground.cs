using Corvane.Veyra;
using Platform.Core;
using Platform.UI;

/// <summary>
/// An image behind the banner, in the hub's banner background colour. It starts hidden; <see cref="OnAdLoaded"/>
/// shows it. Which object carries it, and its image, are authored in the scene.
/// </summary>
public sealed class BannerBackground : Component
{
    public RectTransform? backgroundImageTransform { get; private set; }

    public Image? backgroundImage { get; private set; }

    /// <summary>Extra height for a screen's unsafe bottom edge; the desktop has none.</summary>
    public static float GetSafetyHeight() => 0f;

    /// <summary>A banner has loaded: the background shows.</summary>
    public void OnAdLoaded(string adUnitId, float value)
    {
        if (backgroundImage is not null)
        {
            backgroundImage.Enabled = true;
        }
    }

    protected override void OnCreate()
    {
        backgroundImageTransform = GetComponent<RectTransform>();
        backgroundImage = GetComponent<Image>();
    }

    protected override void OnFirstFrame()
    {
        if (backgroundImage is not null)
        {
            backgroundImage.Enabled = false;
            backgroundImage.Color = Veyra.Instance?.BannerBackgroundColor ?? backgroundImage.Color;
        }

        if (backgroundImageTransform is not null)
        {
            backgroundImageTransform.SizeDelta += new System.Numerics.Vector2(0f, GetSafetyHeight());
        }
    }
}
