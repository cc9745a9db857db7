using Platform.Core;
using Platform.Services.Overlay;
using static Platform.Services.Overlay.OverlayElements;

namespace Platform.Services.Ads.Local.Overlay;

/// <summary>
/// The canvas the ads are drawn on, above every other (banners at the bottom of it, then full-screen ads, then the
/// consent dialog), kept across scene loads. Its per-frame step is the service's clock: due loads are handed to the
/// main-thread queue and the countdown of the ad on screen moves on.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above the game's canvases, whatever order they take.</summary>
    public const int OverlaySortingOrder = OverlayCanvas.AboveGame;

    internal Action? Tick { get; set; }

    internal Transform Banners { get; private set; } = null!;

    internal FullScreenAdView FullScreen { get; private set; } = null!;

    internal ConsentDialogView Consent { get; private set; } = null!;

    internal static AdOverlay Create(Engine engine)
    {
        SceneObject root = OverlayCanvas.Create(engine, "Ad Mediation Overlay", OverlaySortingOrder);
        AdOverlay overlay = root.AddComponent<AdOverlay>();
        overlay.Banners = Stretched(root.Transform, "Banners").Transform;
        overlay.FullScreen = FullScreenAdView.Build(root.Transform);
        overlay.Consent = ConsentDialogView.Build(root.Transform);
        return overlay;
    }

    protected internal override void OnFrame() => Tick?.Invoke();
}
