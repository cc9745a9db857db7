using System.Numerics;
using Orvel.UIModule.Controllers;
using Orvel.UIModule.Views;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// The shared look of the game-loop pieces (buttons, counters, the result panel): their pictures, colours and the
/// few ways they lay out an element, in canvas units of the 1080 × 1920 reference canvas.
/// </summary>
internal static class WidgetLook
{
    public static readonly Sprite Rounded = new("Rounded", null, SpriteShape.RoundedRectangle);
    public static readonly Sprite Round = new("Round", null, SpriteShape.Circle);
    public static readonly Sprite Coin = new("Coin", null, SpriteShape.Coin);

    /// <summary>The top bar's pills, dark and see-through over the course.</summary>
    public static readonly Color PillBackground = new(0.08f, 0.1f, 0.14f, 0.78f);

    public static readonly Color TextOutline = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Gold = Color.FromHex("#FFD54A");
    public static readonly Color Cream = Color.FromHex("#FFF6D8");
    public static readonly Color Ink = Color.FromHex("#2A2F3A");
    public static readonly Color Go = Color.FromHex("#43B649");
    public static readonly Color GoLip = Color.FromHex("#2B7E31");

    public static Vector2 Centre => new(0.5f, 0.5f);

    /// <summary>An element with both anchors at <paramref name="anchor"/>, so <paramref name="size"/> is its size.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent, name, anchor, anchor, pivot, position, size);

    /// <summary>An element centred on its parent's centre.</summary>
    public static RectTransform Centred(Transform parent, string name, Vector2 position, Vector2 size) =>
        Element(parent, name, Centre, Centre, position, size);

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform rect = parent.SceneObject.Engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.StretchToParent();
        return rect;
    }

    /// <summary>A picture over the element that lets the pointer through.</summary>
    public static Image Paint(RectTransform rect, Sprite? sprite, Color color)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A single line of outlined text that lets the pointer through. Lines never wrap: every box is sized for the
    /// longest value it shows.
    /// </summary>
    public static Text Label(RectTransform rect, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter,
        float outline = 4f)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = false;
        text.OutlineColor = TextOutline;
        text.OutlineWidth = outline;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A controller and its view on <paramref name="o"/>, each pointing at the other.</summary>
    public static (TController Controller, TView View) AddPiece<TController, TView>(SceneObject o)
        where TController : UiController<TView>, new()
        where TView : UiView<TController>, new()
    {
        ArgumentNullException.ThrowIfNull(o);
        TController controller = o.AddComponent<TController>();
        TView view = o.AddComponent<TView>();
        controller.view = view;
        view.controller = controller;
        return (controller, view);
    }

    /// <summary>A darker twin of <paramref name="color"/>, for lips and shadows.</summary>
    public static Color Darker(Color color, float factor = 0.68f) =>
        new(color.R * factor, color.G * factor, color.B * factor, color.A);
}
