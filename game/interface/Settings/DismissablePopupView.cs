using Orvel.UIModule;
using Orvel.UIModule.Controllers;
using Orvel.UIModule.Views;

namespace Game.Scripts.UI.Views.Popups;

/// <summary>A popup that lives from its mounting to the end of its closing tween: closing it also unmounts it.</summary>
public abstract class DismissablePopupView<TController> : PopupView<TController>
    where TController : UiController
{
    public override void Close()
    {
        base.Close();
        DoAfterAnimation = () => UISystem.Unmount(Controller);
    }

    /// <summary>The close button calls this.</summary>
    public void OnCloseButtonClicked() => Close();
}
