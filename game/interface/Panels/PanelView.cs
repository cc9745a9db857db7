using Orvel.UIModule.Controllers;
using Orvel.UIModule.Views;

namespace Game.Scripts.UI.Views.Panels;

/// <summary>A full panel of the game's screens: scales in over what lies behind it and scales out again.</summary>
public abstract class PanelView<TController> : ScaleAnimatedView<TController>
    where TController : UiController
{
}
