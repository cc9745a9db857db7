using Platform.Haptics;

namespace Game.Scripts.Controllers;

/// <summary>
/// Plays haptic patterns. Light and heavy impacts carry a "playing" mark that is cleared a given time later, so a
/// caller asking every frame gets at most one impact per interval.
/// </summary>
public sealed class VibrationController : Singleton<VibrationController>
{
    private bool _isLightPlaying;
    private bool _isHeavyPlaying;

    public bool IsLightPlaying => _isLightPlaying;

    public bool IsHeavyPlaying => _isHeavyPlaying;

    public void Vibrate() => Haptics.Service.Vibrate(1f, 0f, 0.2f);

    public void Haptic(HapticPreset preset) => Haptics.Service.Play(preset);

    public void Light(float interval = 0f)
    {
        if (_isLightPlaying)
        {
            return;
        }

        Haptics.Service.Play(HapticPreset.LightImpact);
        _isLightPlaying = true;
        RoutineController.DoAfterGivenTime(interval, () => _isLightPlaying = false);
    }

    public void Heavy(float interval = 0f)
    {
        if (_isHeavyPlaying)
        {
            return;
        }

        Haptics.Service.Play(HapticPreset.HeavyImpact);
        _isHeavyPlaying = true;
        RoutineController.DoAfterGivenTime(interval, () => _isHeavyPlaying = false);
    }

    public void Medium() => Haptics.Service.Play(HapticPreset.MediumImpact);

    public void Success() => Haptics.Service.Play(HapticPreset.Success);

    public void Failure() => Haptics.Service.Play(HapticPreset.Failure);

    public void StopHaptics() => Haptics.Service.Stop();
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
