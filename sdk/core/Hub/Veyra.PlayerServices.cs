using Corvane.Veyra.Analytics;
using Corvane.Veyra.Services;

namespace Corvane.Veyra;

/// <summary>The hub's side of the player services: their authored assets and the country's event.</summary>
public sealed partial class Veyra
{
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
}
