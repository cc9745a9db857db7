using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// What the interface knows about one pointer. One instance per pointer lives for the whole run and is handed to
/// every handler, so a handler that keeps it sees later frames' values. Positions are screen pixels, origin
/// bottom-left, y up.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    /// <summary>0 for the mouse and the first touch.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel notches turned this frame, positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost raycast-target element under the pointer in this frame, or none.</summary>
    public SceneObject? CurrentRaycastObject { get; internal set; }

    /// <summary>The topmost raycast-target element under the pointer when the current (or last) press began.</summary>
    public SceneObject? PressRaycastObject { get; internal set; }

    /// <summary>The element that took the current press (its down handler, else its click handler); none when released.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The element that took the previous press, kept after release.</summary>
    public SceneObject? LastPressedObject { get; internal set; }

    /// <summary>The element that last received an enter and no exit since.</summary>
    public SceneObject? HoveredObject { get; internal set; }

    /// <summary>The element that takes drags of the current press, found at the press.</summary>
    public SceneObject? DragObject { get; internal set; }

    /// <summary>True while the pointer is held after a press.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True once the current press has moved past the drag threshold toward a drag handler.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Whether releasing over the pressed element still counts as a click.</summary>
    public bool ClickPending { get; internal set; }

    public override string ToString() =>
        FormattableString.Invariant($"pointer {PointerId} at {Position}, over {CurrentRaycastObject?.Name ?? "nothing"}, pressed {PressedObject?.Name ?? "nothing"}");
}

/// <summary>The pointer came over this element (or something below it that handles no enter itself).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left the element that had its enter.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The press that began on this element ended, wherever the pointer is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Pressed and released over this element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>The press moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved during a drag (also in the frame the drag begins).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The pointer was released (or the press cancelled) after a drag began.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The wheel turned while the pointer was over this element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
