using Orvel.UIModule.Controllers;

namespace Orvel.UIModule.Views;

/// <summary>A popup: a view that scales in over what lies behind it and scales out again.</summary>
public abstract class PopupView<TController> : ScaleAnimatedView<TController>
    where TController : UiController
{
}
