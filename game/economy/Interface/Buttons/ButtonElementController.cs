using Orvel.UIModule.Controllers;
using Platform.UI;
using UI.Models;
using UI.Views;

namespace UI.Controllers;

/// <summary>
/// A generic pressable button: turns the pointer events of its object into the model's pressed state, and leaves the
/// face movement and the moment of the click to its view (the click fires as the face starts to rise again).
/// Dragging off the button before lifting the finger lets the face rise without a click.
/// </summary>
public sealed class ButtonElementController : UiController<ButtonElementView, ButtonElementModel>,
    IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>What a click does; set by the owner.</summary>
    public Action? OnClicked { get; set; }

    /// <summary>An optional fixed caption, which replaces whatever the owner wrote before <see cref="Initialize"/>.</summary>
    public string? text { get; set; }

    public override void Initialize()
    {
        base.Initialize();
        if (!string.IsNullOrEmpty(text))
        {
            Model.Text.Value = text;
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Model.Hovering = true;

    public void OnPointerDown(PointerEventData eventData)
    {
        Model.Up = false;
        Model.Pressed.Value = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Model.Hovering)
        {
            Model.Up = true;
        }

        Model.Pressed.Value = false;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        Model.Hovering = false;
        Model.Pressed.Value = false;
    }

    /// <summary>Clicks from code, without the face movement.</summary>
    public void PerformClick() => OnClicked?.Invoke();

    public bool ShouldShowTextArea() => View?.HasTextReference == true;
}
