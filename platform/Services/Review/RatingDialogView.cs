using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.Services.Overlay;
using Platform.UI;
using static Platform.Services.Overlay.OverlayElements;

namespace Platform.Services.Review;

/// <summary>
/// The store's rating dialog, on a canvas of its own above the others and kept across scene loads: a dimmed screen
/// that takes every press and a card with five stars and "Not now".
/// </summary>
public sealed class RatingDialogView : Component
{
    public const int OverlaySortingOrder = OverlayCanvas.AboveGame + 200;
    public const int StarCount = 5;

    private static readonly Color Gold = Color.FromHex("#F2B01E");

    private readonly List<Button> _stars = [];

    /// <summary>The stars, one star first.</summary>
    public IReadOnlyList<Button> StarButtons => _stars;

    public Button NotNowButton { get; private set; } = null!;

    public bool IsOpen => SceneObject.ActiveSelf;

    internal static RatingDialogView Create(Engine engine)
    {
        SceneObject canvas = OverlayCanvas.Create(engine, "Review Overlay", OverlaySortingOrder);
        (RatingDialogView view, Transform c) = ModalCard.Build<RatingDialogView>(canvas.Transform, "Rating Dialog", new Vector2(940f, 720f));
        ModalCard.Title(c, "Enjoying the game?", 250f, 860f, 62f);
        Label(Element(c, "Question", Centre, Centre, new Vector2(0f, 150f), new Vector2(860f, 80f)), "Tap a star to rate it in the store.", 40f, Ink,
            font: "Regular");
        for (int i = 0; i < StarCount; i++)
        {
            RectTransform star = Element(c, $"Star {i + 1}", Centre, Centre, new Vector2((i - 2) * 164f, -10f), new Vector2(148f, 148f));
            view._stars.Add(LabelledButton(star, Round, new Color(1f, 1f, 1f, 0f), "★", 118f, Gold, out _));
        }

        view.NotNowButton = ModalCard.Answer(c, "Not Now", "Not now", -230f, new Vector2(600f, 120f), NoGrey, 48f);

        view.SceneObject.SetActive(false);
        return view;
    }

    internal void Open() => SceneObject.SetActive(true);

    internal void Close() => SceneObject.SetActive(false);
}
