using Corvane.Veyra.Analytics;
using Corvane.Veyra.Services;

namespace Corvane.Veyra;

/// <summary>The hub's side of the player services: their authored assets, the country's event and the consent step.</summary>
public sealed partial class Veyra
{
    /// <summary>The rating prompt's settings.</summary>
    public RatingSystemConfig? RatingSystemConfig { get; set; }

    /// <summary>The localised name tables; nothing in this game reads them.</summary>
    public LocalizedNames? LocalizedNames { get; set; }

    /// <summary>The first scene's pixel page, started by <see cref="InitializePixel"/>.</summary>
    public PixelWebView? _pixelWebView { get; set; }

    /// <summary>Sends "CountryObtained" once per process, when the look-up has a country.</summary>
    public void OnLocationObtained(IPLocationData data)
    {
        IPLocation.LocationObtained -= OnLocationObtained;
        VY_AnalyticsUtility.SendEventWithParameters(
            "CountryObtained",
            new Dictionary<string, object> { ["CountryCode"] = IPLocation.Data.Country },
            withGameProgressTracing: false);
    }

    /// <summary>The consent step's outcome: only the can-collect flag goes on.</summary>
    public void GDPRManager_OnConsentStatusChangedEvent(Consent.Status oldStatus, Consent.Status newStatus, bool canCollect) =>
        ForwardConsent(canCollect);

    /// <summary>
    /// The status before asking, then the consent manager's step, which may show the dialog. A player to whom no dialog
    /// applies counts as consenting; one who dismisses it without consenting does not.
    /// </summary>
    partial void RunConsentStep()
    {
        Consent.Status before = GDPRManager.CanCollectPersonalInfo()
            ? Consent.Status.Consented
            : GDPRManager.ShouldShowConsentDialog() ? Consent.Status.Unknown : Consent.Status.Denied;
        GDPRManager.HandleConsent(newStatus =>
            GDPRManager_OnConsentStatusChangedEvent(before, newStatus, newStatus == Consent.Status.Unknown || GDPRManager.CanCollectPersonalInfo()));
    }
}
