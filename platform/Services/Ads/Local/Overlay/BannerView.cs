using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Platform.Services.Overlay.OverlayElements;

namespace Platform.Services.Ads.Local.Overlay;

/// <summary>
/// The look of a banner: a strip across the bottom of the screen in the banner's background colour, holding a
/// 320 × 50 creative in the network's colour with the "Ad" mark, the network's name and an "Open" button. The strip
/// takes presses over it, so they do not reach the game's buttons beneath; a press on the creative is a click.
/// </summary>
public sealed class BannerView : Component
{
    /// <summary>Canvas units of the strip's height: 50 points of a 360-point-wide phone.</summary>
    public const float StripHeight = 150f;

    /// <summary>The creative: a click on it is a click on the ad.</summary>
    public Button Creative { get; private set; } = null!;

    /// <summary>The ad on show, or none before the first load.</summary>
    public MediationAdInfo? Ad { get; private set; }

    public Image Background { get; private set; } = null!;

    public bool IsVisible => SceneObject.ActiveInHierarchy;

    private Image _creativeFace = null!;
    private Text _network = null!;

    internal static BannerView Build(Transform parent, string adUnitId)
    {
        RectTransform strip = RectTransform.CreateChild(parent, "Banner " + adUnitId, Vector2.Zero, new Vector2(1f, 0f), Bottom,
            Vector2.Zero, new Vector2(0f, StripHeight));
        BannerView view = strip.SceneObject.AddComponent<BannerView>();
        view.Background = Paint(strip, null, Color.Clear, catchesPointer: true);

        RectTransform creative = Element(strip.Transform, "Creative", Centre, Centre, Vector2.Zero, new Vector2(960f, 134f));
        view._creativeFace = Paint(creative, Rounded, Color.White, catchesPointer: true);
        view.Creative = creative.SceneObject.AddComponent<Button>();
        view.Creative.TargetGraphic = view._creativeFace;
        Transform c = creative.Transform;
        AdBadge.Add(c, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(90f, 60f), 36f);
        view._network = Label(Element(c, "Network", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(128f, 0f), new Vector2(600f, 100f)),
            string.Empty, 42f, Color.White, TextAlignment.MiddleLeft);
        RectTransform open = Element(c, "Open", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(190f, 92f));
        Paint(open, Rounded, Color.White, catchesPointer: false);
        Label(Stretched(open.Transform, "Label"), "Open", 38f, Ink);

        strip.SceneObject.SetActive(false);
        return view;
    }

    internal void Present(MediationAdInfo? ad, Color networkColor, Color background, bool visible)
    {
        Ad = ad;
        Background.Color = background;
        _creativeFace.Color = networkColor;
        _network.Value = ad is null ? string.Empty : ad.NetworkName + " · sample banner";
        SceneObject.SetActive(visible && ad is not null);
    }
}
