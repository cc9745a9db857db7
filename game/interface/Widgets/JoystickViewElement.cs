using System.Numerics;
using Platform.Core;
using Platform.Tweening;
using Platform.UI;

namespace Views.Elements;

/// <summary>
/// Draws the on-screen stick: a frame that appears where the finger goes down and a knob inside it that follows the
/// transform the input control moves. It fades in on a press and out on release. The steering does not read it.
/// </summary>
public sealed class JoystickViewElement : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const float FadeSeconds = 0.15f;

    private Vector2 _initialPosition;
    private Vector2 _pointerDownPosition;

    /// <summary>The frame follows the finger when it is dragged further than <see cref="maxMoveRange"/>.</summary>
    public bool isDynamicJoystick { get; set; }

    public bool hideObjectOnRelease { get; set; }

    public bool snapToInputPosOnPress { get; set; }

    public bool snapToInitialPosOnRelease { get; set; }

    /// <summary>The opacity the frame and knob fade in to.</summary>
    public float alphaValue { get; set; } = 1f;

    public float maxMoveRange { get; set; } = 50f;

    public Image? frame { get; set; }

    public Image? stick { get; set; }

    /// <summary>The transform the knob copies its local position from: the input control's knob.</summary>
    public Transform? joystickTransform { get; set; }

    public bool JoystickEnabled => true;

    protected override void OnCreate()
    {
        if (frame is not null)
        {
            _initialPosition = Local(frame.Transform);
        }

        if (hideObjectOnRelease)
        {
            frame?.SceneObject.SetActive(false);
            stick?.SceneObject.SetActive(false);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData, nameof(eventData));
        if (hideObjectOnRelease)
        {
            foreach (Image? image in new[] { frame, stick })
            {
                if (image is null)
                {
                    continue;
                }

                image.SceneObject.SetActive(true);
                Fade(image, 0f, alphaValue);
            }
        }

        if (snapToInputPosOnPress)
        {
            if (stick is not null)
            {
                SetLocal(stick.Transform, Vector2.Zero);
            }

            if (frame is not null && PointerInFrameParent(eventData, out Vector2 local))
            {
                _pointerDownPosition = local;
                SetLocal(frame.Transform, local);
            }
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData, nameof(eventData));
        if (stick is not null && joystickTransform is not null)
        {
            SetLocal(stick.Transform, Local(joystickTransform));
        }

        if (!isDynamicJoystick || frame is null || !PointerInFrameParent(eventData, out Vector2 pointer))
        {
            return;
        }

        Vector2 delta = pointer - _pointerDownPosition;
        float length = delta.Length();
        if (length > maxMoveRange)
        {
            _pointerDownPosition += delta / length * (length - maxMoveRange);
        }

        SetLocal(frame.Transform, _pointerDownPosition);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (hideObjectOnRelease)
        {
            foreach (Image? image in new[] { frame, stick })
            {
                if (image is not null)
                {
                    // The objects stay active: the fade-out is what hides them.
                    Fade(image, 1f, 0f);
                }
            }
        }

        if (snapToInitialPosOnRelease)
        {
            if (stick is not null)
            {
                SetLocal(stick.Transform, Vector2.Zero);
            }

            if (frame is not null)
            {
                SetLocal(frame.Transform, _initialPosition);
            }
        }
    }

    private static void Fade(Image image, float from, float to)
    {
        Tweens.Kill(image);
        image.Alpha = from;
        image.TweenAlpha(to, FadeSeconds).WithEase(Ease.OutSine);
    }

    private bool PointerInFrameParent(PointerEventData eventData, out Vector2 local)
    {
        local = default;
        return frame?.GetComponent<RectTransform>()?.ParentRect is { } parent && parent.ScreenPointToLocalPoint(eventData.Position, out local);
    }

    private static Vector2 Local(Transform t) => new(t.LocalPosition.X, t.LocalPosition.Y);

    private static void SetLocal(Transform t, Vector2 p) => t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);
}
