using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Marks where this element covers (its rectangle on screen, the bounds when rotated) for the graphics below it:
/// they are drawn only inside the marks, except images whose rendering material compares the stencil "not equal",
/// which are drawn only outside them, with a hole where the mask is. A mask inside another marks only where both do.
/// The element's own graphics are drawn unless <see cref="ShowMaskGraphic"/> is off. It masks drawing only: presses
/// are not filtered. A disabled mask marks nothing.
/// </summary>
public sealed class Mask : Component
{
    private RectTransform? _rect;

    /// <summary>Whether the element's own graphics are drawn; off, the mask only marks.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || !_rect.IsAlive)
            {
                _rect = SceneObject.FindOrAddComponent<RectTransform>();
            }

            return _rect;
        }
    }

    protected internal override void OnCreate() => _ = RectTransform;
}
