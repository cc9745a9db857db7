namespace Corvane.Veyra.Services;

/// <summary>The SDK's questions about the player's consent, answered from the ad mediation client.</summary>
public interface IGDPRManager
{
    /// <summary>The mediation client's start-up configuration says a consent dialog applies to this player.</summary>
    bool ShouldShowConsentDialog();

    /// <summary>The mediation client's has-user-consent answer.</summary>
    bool CanCollectPersonalInfo();

    /// <summary>Runs the consent step, showing the dialog where it applies; <paramref name="onComplete"/> gets the outcome.</summary>
    void HandleConsent(Action<Consent.Status> onComplete);

    /// <summary>Not supported: the consent is held by the mediation client, which answers only yes or no.</summary>
    Consent.Status GetCurrentConsentStatus();
}
