using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Platform.Services.Overlay.OverlayElements;

namespace Platform.Services.Overlay;

/// <summary>
/// The shape of every dialog the services put up: a shaded screen that takes every press, so nothing of the game
/// beneath can be touched while it asks, and a paper card in the middle holding the question and its answers.
/// </summary>
internal static class ModalCard
{
    /// <summary>
    /// The dialog <typeparamref name="TView"/> under <paramref name="parent"/>, filling it, with its card of
    /// <paramref name="cardSize"/>; the caller fills the card and hides the dialog until it is asked for.
    /// </summary>
    public static (TView View, Transform Card) Build<TView>(Transform parent, string name, Vector2 cardSize)
        where TView : Component, new()
    {
        RectTransform root = Stretched(parent, name);
        TView view = root.SceneObject.AddComponent<TView>();
        Paint(root, null, Shade, catchesPointer: true);
        RectTransform card = Element(root.Transform, "Card", Centre, Centre, Vector2.Zero, cardSize);
        Paint(card, Rounded, Paper, catchesPointer: true);
        return (view, card.Transform);
    }

    /// <summary>The card's title, in ink, <paramref name="y"/> above the card's centre.</summary>
    public static Text Title(Transform card, string value, float y, float width, float fontSize) =>
        Label(Element(card, "Title", Centre, Centre, new Vector2(0f, y), new Vector2(width, 100f)), value, fontSize, Ink);

    /// <summary>One of the card's answers: a full-width rounded button, <paramref name="y"/> above the card's centre.</summary>
    public static Button Answer(Transform card, string name, string label, float y, Vector2 size, Color face, float fontSize) =>
        LabelledButton(Element(card, name, Centre, Centre, new Vector2(0f, y), size), Rounded, face, label, fontSize, Color.White, out _);
}
