using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Views.Elements;
using Platform.Diagnostics;

namespace Game.Scripts.UI.Views.Popups;

/// <summary>
/// The settings popup: three switches showing the stored vibration, sound-effect and music settings at every
/// opening and storing each change at once. Closing unmounts the popup when its closing tween ends.
/// </summary>
public sealed class SettingsPopupView : DismissablePopupView<SettingsPopupController>
{
    public OnOffElement? _vibrationToggle { get; set; }

    public OnOffElement? _sfxToggle { get; set; }

    public OnOffElement? _musicToggle { get; set; }

    /// <summary>Nothing: the popup keeps its authored state until it is opened.</summary>
    public override void Initialize()
    {
    }

    protected override void Bind()
    {
        _vibrationToggle?.Initialize(PlayerData.VibrationEnabled);
        _sfxToggle?.Initialize(PlayerData.SfxEnabled);
        _musicToggle?.Initialize(PlayerData.MusicEnabled);
        if (_vibrationToggle is not null)
        {
            _vibrationToggle.Toggled += OnVibrationToggleChanged;
        }

        if (_musicToggle is not null)
        {
            _musicToggle.Toggled += OnMusicToggleChanged;
        }

        if (_sfxToggle is not null)
        {
            _sfxToggle.Toggled += OnSfxToggleChanged;
        }
    }

    protected override void Unbind()
    {
        if (_vibrationToggle is not null)
        {
            _vibrationToggle.Toggled -= OnVibrationToggleChanged;
        }

        if (_musicToggle is not null)
        {
            _musicToggle.Toggled -= OnMusicToggleChanged;
        }

        if (_sfxToggle is not null)
        {
            _sfxToggle.Toggled -= OnSfxToggleChanged;
        }
    }

    private void OnVibrationToggleChanged(bool isEnabled)
    {
        Log.Info($"vibration: {isEnabled}");
        PlayerData.VibrationEnabled = isEnabled;

        // Switched off means off now, not after whatever is playing has run out.
        if (!isEnabled)
        {
            Vibrator.StopHaptics();
        }
    }

    private void OnSfxToggleChanged(bool isEnabled)
    {
        Log.Info($"Sfx: {isEnabled}");
        PlayerData.SfxEnabled = isEnabled;
    }

    private void OnMusicToggleChanged(bool isEnabled)
    {
        Log.Info($"Music: {isEnabled}");
        PlayerData.MusicEnabled = isEnabled;
    }
}
