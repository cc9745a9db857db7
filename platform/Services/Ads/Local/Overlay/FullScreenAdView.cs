using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Platform.Services.Overlay.OverlayElements;

namespace Platform.Services.Ads.Local.Overlay;

/// <summary>
/// The look of a full-screen ad: a backdrop that takes every press, the "Ad" mark and the format at the top, a close
/// button in the top-right corner that shows the seconds left and works only once they have run out, a card in the
/// network's colour naming the network with a "Learn more" button, a status line, and for rewarded ads a "skip"
/// button that gives the reward up. The service decides when what happens; this only shows it.
/// </summary>
public sealed class FullScreenAdView : Component
{
    /// <summary>The close button: a normal interface button, interactable once the countdown is over.</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>Closes a rewarded ad before it has paid, giving up the reward; hidden otherwise.</summary>
    public Button SkipButton { get; private set; } = null!;

    /// <summary>The ad's "Learn more": a click on the ad.</summary>
    public Button CallToActionButton { get; private set; } = null!;

    /// <summary>The format of the ad on screen.</summary>
    public AdFormat Format { get; private set; }

    /// <summary>The ad on screen, or none when closed.</summary>
    public MediationAdInfo? Ad { get; private set; }

    /// <summary>Real seconds until the close button works (and a rewarded ad pays); 0 once it does.</summary>
    public float SecondsLeft { get; private set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    private Text _title = null!;
    private Text _closeLabel = null!;
    private Image _card = null!;
    private Text _logoLetter = null!;
    private Text _network = null!;
    private Text _subtitle = null!;
    private Text _finePrint = null!;
    private Text _status = null!;
    private int _shownWhole = -1;

    internal static FullScreenAdView Build(Transform parent)
    {
        RectTransform root = Stretched(parent, "Full-Screen Ad");
        FullScreenAdView view = root.SceneObject.AddComponent<FullScreenAdView>();
        Paint(root, null, Backdrop, catchesPointer: true);
        Transform t = root.Transform;

        AdBadge.Add(t, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f, -64f), new Vector2(120f, 76f), 46f);
        view._title = Label(Element(t, "Title", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(196f, -64f), new Vector2(560f, 76f)),
            string.Empty, 46f, Color.White, TextAlignment.MiddleLeft);

        RectTransform close = Element(t, "Close", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(132f, 132f));
        view.CloseButton = LabelledButton(close, Round, Color.White, string.Empty, 64f, Ink, out view._closeLabel);

        RectTransform card = Element(t, "Card", Centre, Centre, new Vector2(0f, 70f), new Vector2(920f, 1040f));
        view._card = Paint(card, Rounded, Color.White, catchesPointer: true);
        Transform c = card.Transform;
        RectTransform logo = Element(c, "Logo", Centre, Centre, new Vector2(0f, 300f), new Vector2(220f, 220f));
        Paint(logo, Round, new Color(1f, 1f, 1f, 0.18f), catchesPointer: false);
        view._logoLetter = Label(Stretched(logo.Transform, "Letter"), string.Empty, 120f, Color.White);
        view._network = Label(Element(c, "Network", Centre, Centre, new Vector2(0f, 110f), new Vector2(860f, 130f)), string.Empty, 92f, Color.White);
        view._subtitle = Label(Element(c, "Subtitle", Centre, Centre, new Vector2(0f, 0f), new Vector2(820f, 70f)), string.Empty, 44f, Dim, font: "Regular");
        RectTransform cta = Element(c, "Learn More", Centre, Centre, new Vector2(0f, -230f), new Vector2(600f, 140f));
        view.CallToActionButton = LabelledButton(cta, Rounded, Color.White, "Learn more", 52f, Ink, out _);
        view._finePrint = Label(Element(c, "Fine Print", Centre, Centre, new Vector2(0f, -430f), new Vector2(860f, 90f)), string.Empty, 30f, Dim, font: "Regular");

        view._status = Label(Element(t, "Status", Bottom, Bottom, new Vector2(0f, 250f), new Vector2(1000f, 80f)), string.Empty, 46f, Color.White);
        RectTransform skip = Element(t, "Skip", Bottom, Bottom, new Vector2(0f, 90f), new Vector2(640f, 124f));
        view.SkipButton = LabelledButton(skip, Rounded, Color.FromHex("#3A4250"), "Skip ad (no reward)", 42f, Color.White, out _);

        root.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>Puts <paramref name="ad"/> up with its countdown running and the close button locked.</summary>
    internal void Open(AdFormat format, MediationAdInfo ad, Color networkColor, float countdownSeconds)
    {
        Format = format;
        Ad = ad;
        _title.Value = format == AdFormat.Rewarded ? "Rewarded ad" : "Interstitial ad";
        _card.Color = networkColor;
        _logoLetter.Value = ad.NetworkName.Length > 0 ? char.ToUpperInvariant(ad.NetworkName[0]).ToString() : "?";
        _network.Value = ad.NetworkName;
        _subtitle.Value = format == AdFormat.Rewarded ? "A sample rewarded video" : "A sample full-screen ad";
        string revenue = ad.Revenue < 0d ? "undisclosed"
            : string.Create(CultureInfo.InvariantCulture, $"{ad.Revenue:0.########} USD ({ad.RevenuePrecision})");
        _finePrint.Value = $"Simulated ad · placement {(string.IsNullOrEmpty(ad.Placement) ? "none" : ad.Placement)} · revenue {revenue}";
        CloseButton.Interactable = false;
        _shownWhole = -1;
        SkipButton.SceneObject.SetActive(format == AdFormat.Rewarded);
        SceneObject.SetActive(true);
        ShowCountdown(countdownSeconds);
    }

    internal void ShowCountdown(float secondsLeft)
    {
        SecondsLeft = Math.Max(0f, secondsLeft);
        if (CloseButton.Interactable)
        {
            return;
        }

        int whole = (int)MathF.Ceiling(SecondsLeft);
        if (whole == _shownWhole)
        {
            return;
        }

        // Texts change once a second, not every frame.
        _shownWhole = whole;
        _closeLabel.Value = whole.ToString(CultureInfo.InvariantCulture);
        _status.Value = Format == AdFormat.Rewarded
            ? string.Create(CultureInfo.InvariantCulture, $"Reward in {whole} s")
            : string.Create(CultureInfo.InvariantCulture, $"You can close this ad in {whole} s");
    }

    /// <summary>The countdown is over: the close button works; a rewarded ad has paid and needs no skip.</summary>
    internal void AllowClose()
    {
        SecondsLeft = 0f;
        CloseButton.Interactable = true;
        _closeLabel.Value = "×";
        _status.Value = Format == AdFormat.Rewarded ? "Reward granted. You can close the ad." : "You can close this ad now";
        SkipButton.SceneObject.SetActive(false);
    }

    internal void Close()
    {
        Ad = null;
        SceneObject.SetActive(false);
    }
}
