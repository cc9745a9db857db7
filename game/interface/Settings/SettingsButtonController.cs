namespace Game.Scripts.UI.Controllers;

/// <summary>The HUD's settings button: each press mounts and opens a new settings popup.</summary>
public sealed class SettingsButtonController : MountingButtonController<SettingsPopupController>
{
}
