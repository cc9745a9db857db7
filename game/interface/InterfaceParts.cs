using System.Numerics;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Views.Popups;
using Orvel.UIModule.Controllers;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// The few building blocks the menus, the leaderboard and the tutorials are laid out from: centred rectangles,
/// pictures that never catch the pointer, labels, pressable faces, a drawn close button, the badge buttons of the
/// top-right corner and the frame of a popup.
/// </summary>
internal static class InterfaceParts
{
    public static readonly Sprite Rounded = new("Rounded", null, SpriteShape.RoundedRectangle);
    public static readonly Sprite Round = new("Round", null, SpriteShape.Circle);
    public static readonly Sprite Square = new("Square", null, SpriteShape.Rectangle);

    public static readonly Color Ink = Color.FromHex("#1E2533");
    public static readonly Color Cream = Color.FromHex("#FDF6E3");
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color BadgeColor = new(0.08f, 0.1f, 0.14f, 0.92f);
    public static readonly Color CloseColor = Color.FromHex("#E2574C");
    public static readonly Vector2 BadgeSize = new(150f, 150f);

    public static Vector2 Centre => new(0.5f, 0.5f);

    /// <summary>An element anchored and pivoted at its parent's centre.</summary>
    public static RectTransform Centred(Transform parent, string name, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent, name, Centre, Centre, Centre, position, size);

    /// <summary>An element anchored at one point of its parent (fractions), with its pivot there too.</summary>
    public static RectTransform Pinned(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent, name, anchor, anchor, anchor, position, size);

    /// <summary>A picture over the element that lets the pointer through to what lies beneath or above it.</summary>
    public static Image Paint(RectTransform rect, Sprite? sprite, Color color)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, float size, Vector2 position, Vector2 box, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Text text = Centred(parent, name, position, box).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A pressable picture: its face darkens while held.</summary>
    public static Button PressableFace(RectTransform rect, Sprite sprite, Color color)
    {
        Image face = Paint(rect, sprite, color);
        face.RaycastTarget = true;
        Button button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>A round close button with a drawn cross.</summary>
    public static Button CloseButton(Transform parent, Vector2 anchor, Vector2 position, float diameter, Color face, Color cross)
    {
        RectTransform rect = Pinned(parent, "Close Button", anchor, position, new Vector2(diameter, diameter));
        Button button = PressableFace(rect, Round, face);
        foreach (float degrees in new[] { 45f, -45f })
        {
            RectTransform bar = Centred(rect.Transform, "Cross", Vector2.Zero, new Vector2(diameter * 0.56f, diameter * 0.13f));
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            Paint(bar, Rounded, cross);
        }

        return button;
    }

    /// <summary>
    /// A square badge button at the right (or left) edge, <paramref name="fromTop"/> below the top of the screen, for a piece
    /// that mounts another; returns its face, for the icon. It stays hidden until the piece is opened.
    /// </summary>
    public static Transform CornerBadge<TPiece>(SceneObject root, MountingButtonController<TPiece> controller, float fromTop, bool leftEdge = false)
        where TPiece : UiController
    {
        RectTransform slot = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        slot.AnchorMin = slot.AnchorMax = slot.Pivot = leftEdge ? new Vector2(0f, 1f) : Vector2.One;
        slot.SizeDelta = BadgeSize;
        slot.AnchoredPosition = new Vector2(leftEdge ? 36f : -36f, -fromTop);

        RectTransform container = Centred(root.Transform, "Container", Vector2.Zero, BadgeSize);
        controller.container = container.SceneObject;
        controller.button = PressableFace(container, Rounded, BadgeColor);
        container.SceneObject.SetActive(false);
        return container.Transform;
    }

    /// <summary>
    /// The frame every popup of the game has: a dimmed background that takes the touches behind it, a rounded card
    /// with a title and a close button in its top-right corner, and the blocker over it while it scales. Everything
    /// starts hidden, as the popups' own initialisation leaves it. Returns the view and the card to fill.
    /// </summary>
    public static (TView View, RectTransform Card) Popup<TController, TView>(SceneObject root, string title, Vector2 cardSize, Color cardColor, Color titleColor)
        where TController : UiController<TView>, new()
        where TView : DismissablePopupView<TController>, new()
    {
        root.AddComponent<RectTransform>().StretchToParent();
        TController controller = root.AddComponent<TController>();
        TView view = root.AddComponent<TView>();
        controller.view = view;
        view.controller = controller;
        view.duration = 0.3f;
        view.openingEase = Ease.OutBack;
        view.closingEase = Ease.InBack;

        Image dim = Blocker.Create(root.Transform, "Background Blocker");
        dim.Color = Dim;
        view.backgroundBlocker = dim.SceneObject;

        RectTransform card = Centred(root.Transform, "Content", Vector2.Zero, cardSize);
        Paint(card, Rounded, cardColor).RaycastTarget = true;
        view.contentRoot = card.SceneObject;
        Label(card.Transform, "Title", title, 84f, new Vector2(0f, (cardSize.Y / 2f) - 95f), new Vector2(cardSize.X - 260f, 110f), titleColor);
        CloseButton(card.Transform, Vector2.One, new Vector2(-28f, -28f), 118f, CloseColor, Color.White).AddClickListener(view.OnCloseButtonClicked);

        view.foregroundBlocker = Blocker.Create(root.Transform, "Foreground Blocker").SceneObject;
        card.SceneObject.SetActive(false);
        view.backgroundBlocker.SetActive(false);
        view.foregroundBlocker.SetActive(false);
        return (view, card);
    }
}
