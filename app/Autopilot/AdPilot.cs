using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Services.Ads.Local.Overlay;
using Platform.UI;

namespace App.Autopilot;

/// <summary>
/// The autopilot in front of an ad: it answers the consent dialog with Accept, and closes a full-screen ad with its
/// close button once the countdown has made it work, as a player does, through the pointer. While either is up it
/// has the finger; nothing else is pressed. It finds the ad's views once and keeps them.
/// </summary>
internal sealed class AdPilot(ScriptedPointer pointer)
{
    private FullScreenAdView? _fullScreen;
    private ConsentDialogView? _consent;
    private int _holding;
    private float _lookedAt = float.NegativeInfinity;

    /// <summary>True while an ad or the consent dialog is up, or a tap on one is still held: the finger is the ad pilot's.</summary>
    public bool HasScreen(Engine engine)
    {
        if (_holding > 0)
        {
            return true;
        }

        // A run without the ad service has no views: look again once a second rather than every frame.
        if (_fullScreen is not { IsAlive: true } && engine.Time.UnscaledNow - _lookedAt >= 1f)
        {
            _lookedAt = engine.Time.UnscaledNow;
            _fullScreen = engine.FindFirst<FullScreenAdView>();
            _consent = engine.FindFirst<ConsentDialogView>();
        }

        return _consent is { IsAlive: true, IsOpen: true } || _fullScreen is { IsAlive: true, IsOpen: true };
    }

    /// <summary>Goes on with a held tap, or taps what the screen asks for; call it only while <see cref="HasScreen"/>.</summary>
    public void Step()
    {
        if (_holding > 0)
        {
            if (--_holding == 0)
            {
                pointer.Release(pointer.Position);
            }

            return;
        }

        // The dialog is drawn over a full-screen ad, so it is answered first.
        if (_consent is { IsAlive: true, IsOpen: true } consent)
        {
            Tap(consent.AcceptButton);
        }
        else if (_fullScreen is { IsAlive: true, IsOpen: true, CloseButton.Interactable: true } ad)
        {
            Tap(ad.CloseButton);
        }
    }

    private void Tap(Button button)
    {
        Vector2 at = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        pointer.Press(at);
        _holding = ScreenPilot.HoldFrames;
    }
}
