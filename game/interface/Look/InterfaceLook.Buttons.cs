using System.Numerics;
using Game.Scripts.UI.Controllers;
using Orvel.UIModule.Controllers;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>Pressable faces and the buttons made of them.</summary>
internal static partial class InterfaceLook
{
    public static readonly Vector2 BadgeSize = new(150f, 150f);

    /// <summary>How far below its face a button's darker lip shows.</summary>
    public const float LipDrop = 14f;

    /// <summary>A pressable picture: its face darkens while held.</summary>
    public static Button PressableFace(RectTransform rect, Sprite sprite, Color color)
    {
        Image face = Paint(rect, sprite, color);
        face.RaycastTarget = true;
        Button button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>
    /// A rounded face over a darker lip, both <paramref name="size"/>, under <paramref name="button"/>; the face takes
    /// the pointer. The caller decides which object carries the button and what the face says.
    /// </summary>
    public static Image FaceOverLip(Transform button, Vector2 size, Color face, Color lip)
    {
        Paint(Centred(button, "Lip", new Vector2(0f, -LipDrop), size), Shapes.Rounded, lip);
        Image image = Paint(Centred(button, "Face", Vector2.Zero, size), Shapes.Rounded, face);
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A round close button with a drawn cross.</summary>
    public static Button CloseButton(Transform parent, Vector2 anchor, Vector2 position, float diameter, Color face, Color cross)
    {
        RectTransform rect = Pinned(parent, "Close Button", anchor, position, new Vector2(diameter, diameter));
        Button button = PressableFace(rect, Shapes.Round, face);
        foreach (float degrees in new[] { 45f, -45f })
        {
            RectTransform bar = Centred(rect.Transform, "Cross", Vector2.Zero, new Vector2(diameter * 0.56f, diameter * 0.13f));
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            Paint(bar, Shapes.Rounded, cross);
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
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        RectTransform slot = root.FindOrAddComponent<RectTransform>();
        slot.AnchorMin = slot.AnchorMax = slot.Pivot = leftEdge ? new Vector2(0f, 1f) : Vector2.One;
        slot.SizeDelta = BadgeSize;
        slot.AnchoredPosition = new Vector2(leftEdge ? 36f : -36f, -fromTop);

        RectTransform container = Centred(root.Transform, "Container", Vector2.Zero, BadgeSize);
        controller.container = container.SceneObject;
        controller.button = PressableFace(container, Shapes.Rounded, Palette.BadgeBackground);
        container.SceneObject.SetActive(false);
        return container.Transform;
    }
}
