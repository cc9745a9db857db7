using Platform.Core;

namespace Game.Scripts.Utilities;

/// <summary>Announces the first press of the pointer it sees; later presses do nothing.</summary>
public sealed class FirstTouchDetector : Component
{
    private bool _firstTouchDetected;

    public static event Action? FirstTouch;

    public bool FirstTouchDetected => _firstTouchDetected;

    internal static void ResetListeners() => FirstTouch = null;

    protected override void OnFrame()
    {
        if (_firstTouchDetected || !Engine.Pointer.WentDown)
        {
            return;
        }

        _firstTouchDetected = true;
        FirstTouch?.Invoke();
    }
}
