using System.Numerics;
using Platform.UI;

namespace Utilities;

/// <summary>
/// An on-screen stick: the knob follows the finger within a range around where the press began, the origin
/// following the finger when it goes further, and the knob's offset (length at most 1) is written to the control.
/// The steering reads the raw pointer; this only draws and reports.
/// </summary>
public sealed class DraggableOnScreenStick : ScreenControl, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private Vector2 m_StartPos;
    private Vector2 m_PointerDownPos;

    public float m_MovementRange { get; set; } = 50f;

    public float movementRange
    {
        get => m_MovementRange;
        set => m_MovementRange = value;
    }

    public string m_ControlPath
    {
        get => ControlName;
        set => ControlName = value;
    }

    public string controlPathInternal
    {
        get => ControlName;
        set => ControlName = value;
    }

    private RectTransform? Knob => GetComponent<RectTransform>();

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData, nameof(eventData));
        if (Knob?.ParentRect is { } parent)
        {
            parent.ScreenPointToLocalPoint(eventData.Position, out m_PointerDownPos);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData, nameof(eventData));
        RectTransform? knob = Knob;
        if (knob?.ParentRect is not { } parent)
        {
            return;
        }

        parent.ScreenPointToLocalPoint(eventData.Position, out Vector2 position);
        Vector2 delta = position - m_PointerDownPos;
        float length = delta.Length();
        if (length > m_MovementRange)
        {
            // The origin follows the finger, so the stick never lags behind a long drag.
            m_PointerDownPos += delta / length * (length - m_MovementRange);
            delta = position - m_PointerDownPos;
        }

        if (delta.Length() > m_MovementRange)
        {
            delta = Vector2.Normalize(delta) * m_MovementRange;
        }

        knob.AnchoredPosition = m_StartPos + delta;
        WriteValue(m_MovementRange > 0f ? delta / m_MovementRange : Vector2.Zero);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Knob is { } knob)
        {
            knob.AnchoredPosition = m_StartPos;
        }

        WriteValue(Vector2.Zero);
    }

    protected override void OnFirstFrame() => m_StartPos = Knob?.AnchoredPosition ?? Vector2.Zero;
}
