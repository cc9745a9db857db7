using Platform.Diagnostics;
using Platform.Services.Ads.Local.Overlay;
using Platform.Services.Overlay;

namespace Platform.Services.Ads.Local;

/// <summary>
/// The player's consent: read from its store when the service is built, changed only by an answer to the dialog.
/// The dialog is one card however often it is asked for while up, and one answer gives one dismissal. While it is up
/// game time stands still and the game hears no touch, as under a full-screen ad: nobody runs and no boulder rolls
/// behind a question.
/// </summary>
public sealed partial class LocalAdMediationService
{
    public bool HasUserConsent => _hasUserConsent;

    /// <summary>The consent dialog while it is up, or none: what the autopilot reads to answer it.</summary>
    public ConsentDialogView? ConsentDialog => _overlay.Consent.IsOpen ? _overlay.Consent : null;

    public void ShowConsentDialog()
    {
        if (_overlay.Consent.IsOpen)
        {
            Log.Debug("Ads: the consent dialog is up already");
            return;
        }

        _overlay.Consent.Open();
        GameCover.Hold(_engine, _overlay.Consent);
        Log.Info("Ads: consent dialog shown");
    }

    private void AnswerConsent(bool accepted)
    {
        if (!_overlay.Consent.IsOpen)
        {
            return;
        }

        _overlay.Consent.Close();
        GameCover.Release(_engine, _overlay.Consent);
        _hasUserConsent = accepted;
        try
        {
            _consent?.Write(accepted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Ads: the consent answer could not be stored in {_consent?.Path} ({e.Message}); it holds for this run only");
        }

        Record(AdActivityKinds.Consent, null, string.Empty, detail: accepted ? "the player accepted personalised ads" : "the player declined personalised ads");
        Post(() => Raise(ConsentDialogDismissed));
    }
}
