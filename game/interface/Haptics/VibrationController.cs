using Game.Scripts.Data;
using Platform.Haptics;

namespace Game.Scripts.Controllers;

/// <summary>
/// Plays haptic patterns while the player's vibration setting is on; with it off nothing plays (stopping still
/// works). Light and heavy impacts carry a "playing" mark that is cleared a given time later, so a caller asking
/// every frame gets at most one impact per interval.
/// </summary>
public sealed class VibrationController : Singleton<VibrationController>
{
    private bool _isLightPlaying;
    private bool _isHeavyPlaying;

    public bool IsLightPlaying => _isLightPlaying;

    public bool IsHeavyPlaying => _isHeavyPlaying;

    private static bool Allowed => PlayerData.VibrationEnabled;

    public void Vibrate()
    {
        if (Allowed)
        {
            Haptics.Service.Vibrate(1f, 0f, 0.2f);
        }
    }

    public void Haptic(HapticPreset preset) => Play(preset);

    public void Light(float interval = 0f)
    {
        if (_isLightPlaying || !Allowed)
        {
            return;
        }

        Haptics.Service.Play(HapticPreset.LightImpact);
        _isLightPlaying = true;
        RoutineController.DoAfterGivenTime(interval, () => _isLightPlaying = false);
    }

    public void Heavy(float interval = 0f)
    {
        if (_isHeavyPlaying || !Allowed)
        {
            return;
        }

        Haptics.Service.Play(HapticPreset.HeavyImpact);
        _isHeavyPlaying = true;
        RoutineController.DoAfterGivenTime(interval, () => _isHeavyPlaying = false);
    }

    public void Medium() => Play(HapticPreset.MediumImpact);

    public void Success() => Play(HapticPreset.Success);

    public void Failure() => Play(HapticPreset.Failure);

    public void StopHaptics() => Haptics.Service.Stop();

    private static void Play(HapticPreset preset)
    {
        if (Allowed)
        {
            Haptics.Service.Play(preset);
        }
    }
}

/// <summary>The haptics facade: forwards to the scene's vibration controller, doing nothing when there is none.</summary>
public static class Vibrator
{
    private static VibrationController? _vibrationController;

    public static VibrationController? VibrationController
    {
        get
        {
            if (_vibrationController is not { IsAlive: true })
            {
                _vibrationController = Controllers.VibrationController.Instance;
            }

            return _vibrationController;
        }
    }

    public static void Vibrate() => VibrationController?.Vibrate();

    public static void Haptic(HapticPreset preset) => VibrationController?.Haptic(preset);

    public static void Light(float interval = 0f) => VibrationController?.Light(interval);

    public static void Heavy(float interval = 0f) => VibrationController?.Heavy(interval);

    public static void Medium() => VibrationController?.Medium();

    public static void Success() => VibrationController?.Success();

    public static void Failure() => VibrationController?.Failure();

    public static void StopHaptics() => VibrationController?.StopHaptics();
}
