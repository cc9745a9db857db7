using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Clips the elements below this one to its rectangle (its screen bounds): they are drawn and hit only inside it.
/// The element's own graphic is not clipped. A disabled clip clips nothing.
/// </summary>
public sealed class RectClip : Component
{
    private RectTransform? _rect;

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
