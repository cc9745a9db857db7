using Platform.Services;
using Platform.Services.Ads;

namespace Corvane.Veyra.Services;

/// <summary>
/// Consent as the ad mediation client holds it: this class stores nothing, it reads the client's configuration and
/// answer and asks it to show its own dialog.
/// </summary>
public sealed class GDPRManager : IGDPRManager
{
    private static IAdMediationClient Client => ServiceClients.Ads;

    public bool ShouldShowConsentDialog() => Client.Configuration.ConsentDialogState == ConsentDialogState.Applies;

    public bool CanCollectPersonalInfo() => Client.HasUserConsent;

    /// <summary>
    /// Consent already given completes at once; else, where a dialog applies, it is shown and the step completes when
    /// the player dismisses it; else consent does not apply. The dismissal listener stays for the process, so a later
    /// answer to the same dialog reaches <paramref name="onComplete"/> too.
    /// </summary>
    public void HandleConsent(Action<Consent.Status> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (CanCollectPersonalInfo())
        {
            onComplete(Consent.Status.Consented);
            return;
        }

        if (ShouldShowConsentDialog())
        {
            Client.ConsentDialogDismissed += () => onComplete(CanCollectPersonalInfo() ? Consent.Status.Consented : Consent.Status.Denied);
            ShowConsentDialog();
            return;
        }

        onComplete(Consent.Status.Unknown);
    }

    public Consent.Status GetCurrentConsentStatus() => throw new NotImplementedException();

    /// <summary>Asks the mediation client to show its consent dialog.</summary>
    public void ShowConsentDialog() => Client.ShowConsentDialog();
}
