using Platform.Core;
using Platform.Mathematics;

namespace Platform.UI;

/// <summary>
/// Blockers: invisible elements that catch every pointer event over their area, so nothing beneath them reacts
/// while they are active. Any active raycast-target graphic does this; these helpers make the usual one.
/// </summary>
public static class Blocker
{
    /// <summary>An invisible image filling <paramref name="parent"/>'s rectangle, catching the pointer.</summary>
    public static Image Create(Transform parent, string name = "Blocker")
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject o = parent.SceneObject.Engine.CreateObject(name, parent);
        Image image = o.AddComponent<Image>();
        image.RectTransform.StretchToParent();
        MakeBlocker(image);
        return image;
    }

    /// <summary>Turns an image into a blocker: transparent and a raycast target.</summary>
    public static void MakeBlocker(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = null;
        image.Color = Color.Clear;
        image.RaycastTarget = true;
    }
}
