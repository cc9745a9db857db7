using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.Services.Ads.Local.Overlay;
using Platform.UI;
using static Platform.Services.Ads.Local.Overlay.OverlayElements;

namespace Platform.Services.Review;

/// <summary>
/// The store's rating dialog, on a canvas of its own above the others and kept across scene loads: a dimmed screen
/// that takes every press and a card with five stars and "Not now".
/// </summary>
public sealed class RatingDialogView : Component
{
    public const int OverlaySortingOrder = AdOverlay.OverlaySortingOrder + 200;
    public const int StarCount = 5;

    private static readonly Color Gold = Color.FromHex("#F2B01E");

    private readonly List<Button> _stars = [];

    /// <summary>The stars, one star first.</summary>
    public IReadOnlyList<Button> StarButtons => _stars;

    public Button NotNowButton { get; private set; } = null!;

    public bool IsOpen => SceneObject.ActiveSelf;

    internal static RatingDialogView Create(Engine engine)
    {
        UiEventSystem.For(engine);
        SceneObject canvasObject = engine.CreateObject("Review Overlay");
        engine.Scenes.KeepAcrossLoads(canvasObject);
        canvasObject.AddComponent<Canvas>().SortingOrder = OverlaySortingOrder;

        RectTransform root = Stretched(canvasObject.Transform, "Rating Dialog");
        RatingDialogView view = root.SceneObject.AddComponent<RatingDialogView>();
        Paint(root, null, new Color(0f, 0f, 0f, 0.62f), catchesPointer: true);

        RectTransform card = Element(root.Transform, "Card", Centre, Centre, Vector2.Zero, new Vector2(940f, 720f));
        Paint(card, Rounded, Paper, catchesPointer: true);
        Transform c = card.Transform;
        Label(Element(c, "Title", Centre, Centre, new Vector2(0f, 250f), new Vector2(860f, 100f)), "Enjoying the game?", 62f, Ink);
        Label(Element(c, "Question", Centre, Centre, new Vector2(0f, 150f), new Vector2(860f, 80f)), "Tap a star to rate it in the store.", 40f, Ink,
            font: "Regular");
        for (int i = 0; i < StarCount; i++)
        {
            RectTransform star = Element(c, $"Star {i + 1}", Centre, Centre, new Vector2((i - 2) * 164f, -10f), new Vector2(148f, 148f));
            view._stars.Add(LabelledButton(star, Round, new Color(1f, 1f, 1f, 0f), "★", 118f, Gold, out _));
        }

        RectTransform notNow = Element(c, "Not Now", Centre, Centre, new Vector2(0f, -230f), new Vector2(600f, 120f));
        view.NotNowButton = LabelledButton(notNow, Rounded, Color.FromHex("#4C5564"), "Not now", 48f, Color.White, out _);

        root.SceneObject.SetActive(false);
        return view;
    }

    internal void Open() => SceneObject.SetActive(true);

    internal void Close() => SceneObject.SetActive(false);
}
