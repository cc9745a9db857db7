using Game.Scripts.UI.Views.Popups;
using Orvel.UIModule.Controllers;

namespace Game.Scripts.UI.Controllers;

/// <summary>The settings popup; its view does the work.</summary>
public sealed class SettingsPopupController : UiController<SettingsPopupView>
{
}
