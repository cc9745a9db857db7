using Platform.Core;
using Platform.Mathematics;

namespace Platform.UI;

/// <summary>
/// A pressable element with click listeners. Listeners run in the order they were added, a listener added twice
/// runs twice, and the list is copied before a click, so listeners may add or remove listeners (themselves too)
/// without changing who hears the current click. A failing listener is logged and the others still run.
/// <para>
/// A click needs the button to be interactable, and every canvas group above it too. With a target graphic the
/// button tints it for its normal, pressed and disabled states.
/// </para>
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> _listeners = [];
    private Graphic? _targetGraphic;
    private bool _interactable = true;

    // The canvas group of this object and of each one above (the first live one of each), kept while the hierarchy
    // stays as it is: the tint asks every frame, and the groups' own switches are read afresh each time.
    private readonly List<CanvasGroup> _groupsAbove = [];
    private long _groupsVersion = -1;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                IsPressed = false;
            }

            ApplyTint();
        }
    }

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable => _interactable && IsAlive && GroupsAllowInteraction();

    /// <summary>Held down by the pointer since a press that began on it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The graphic tinted for the button's states; none leaves every graphic alone.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && !ReferenceEquals(_targetGraphic, value))
            {
                _targetGraphic.Tint = Color.White;
            }

            _targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public int ClickListenerCount => _listeners.Count;

    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the most recently added occurrence of <paramref name="listener"/>; false when it was not there.</summary>
    public bool RemoveClickListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i < 0)
        {
            return false;
        }

        _listeners.RemoveAt(i);
        return true;
    }

    public void RemoveAllClickListeners() => _listeners.Clear();

    /// <summary>Clicks from code: the listeners run when the button is interactable.</summary>
    public void Click()
    {
        if (!IsInteractable)
        {
            return;
        }

        foreach (Action listener in _listeners.ToArray())
        {
            Engine.Invoke(listener, this);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        IsPressed = IsInteractable;
        ApplyTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    // Canvas groups above can change at any time; settle the tint before the frame is drawn.
    protected internal override void OnLateFrame() => ApplyTint();

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        ApplyTint();
    }

    private bool GroupsAllowInteraction()
    {
        long version = Engine.HierarchyVersion;
        if (version != _groupsVersion)
        {
            _groupsAbove.Clear();
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<CanvasGroup>() is { } group)
                {
                    _groupsAbove.Add(group);
                }
            }

            _groupsVersion = version;
        }

        foreach (CanvasGroup group in _groupsAbove)
        {
            if (group.Enabled && !group.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    private void ApplyTint()
    {
        if (_targetGraphic is null || !_targetGraphic.IsAlive)
        {
            return;
        }

        _targetGraphic.Tint = !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
