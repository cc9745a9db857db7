/*
 * Checks the reader of the mediation settings in two ways: by loading the shipped content folder,
 * and by parsing a small valid text that is damaged in one place at a time. The valid text is the
 * shared base, so it must itself parse, or the damaged variants would prove nothing. A fault has
 * to surface as a MediationSettingsException carrying the path of the field.
 */
using Harness;
using Platform.Services.Ads;
using Platform.Services.Ads.Local;

namespace Platform.Tests.Services.Ads;

/// <summary>The mediation settings file: the shipped one, and faults that must name their field.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// The rows below search this text literally, spaces and line breaks included, so reformatting
    /// it breaks them. One row spans a line break written as \n followed by six spaces, and a raw
    /// string takes its line breaks from the source, so this file must keep LF endings.
    /// </summary>
    private const string Valid = """
        {
          "accountKey": "k",
          "consentDialog": "does-not-apply",
          "networks": [
            { "name": "A", "latencyMs": { "min": 10, "max": 20 },
              "formats": { "interstitial": { "placement": "a-int", "revenue": { "min": 0.001, "max": 0.002 } } } },
            { "name": "facebook", "undisclosedRevenue": true, "latencyMs": { "min": 10, "max": 20 },
              "formats": { "interstitial": { "placement": "f-int" } } }
          ],
          "waterfalls": [ { "name": "W", "networks": ["A", "facebook"] } ],
          "adUnits": [ { "id": "int-1", "format": "interstitial", "waterfall": "W" } ]
        }
        """;

    [Fact]
    public void The_shipped_settings_read_with_a_unit_per_format_and_a_facebook_network_that_does_not_disclose_its_revenue()
    {
        MediationSettings s = MediationSettingsReader.Load(RepositoryContent.Folder);

        // The order is compared too, so moving the units about in the shipped settings fails here.
        Assert.Equal([AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Banner], s.AdUnits.Select(u => u.Format));
        NetworkSettings facebook = Assert.Single(s.Networks, n => n.UndisclosedRevenue);
        Assert.Equal("facebook", facebook.Name);
        Assert.Equal(ConsentDialogState.Applies, s.ConsentDialog);
        Assert.Equal((5f, 15f), (s.Interstitial.CountdownSeconds, s.Rewarded.CountdownSeconds));
        // Also shows that the unedited base text is accepted, so the failures below come from
        // their edits.
        Assert.Equal(ConsentDialogState.DoesNotApply, MediationSettingsReader.Parse(Valid).ConsentDialog);
    }

    /// <summary>
    /// Each row replaces one piece of the valid text and gives the path expected in the error, with
    /// indexes counted from zero: putting "B" second in the only waterfall gives
    /// waterfalls[0].networks[1]. Both networks have the same latency range, so the row for the
    /// backward range searches on as far as the placement's first letter to hit network A alone.
    /// </summary>
    [Theory]
    [InlineData("\"accountKey\": \"k\",", "\"accountKey\": \"k\", \"fillrate\": 1,", "fillrate")] // a misspelt field
    [InlineData("\"does-not-apply\"", "\"maybe\"", "consentDialog")] // an unknown consent-dialog state
    [InlineData("\"name\": \"A\", ", "\"name\": \"A\", \"fillRate\": 1.5, ", "networks[0].fillRate")] // a chance above one
    [InlineData("\"min\": 10, \"max\": 20 },\n      \"formats\": { \"interstitial\": { \"placement\": \"a", "\"min\": 30, \"max\": 20 },\n      \"formats\": { \"interstitial\": { \"placement\": \"a", "networks[0].latencyMs")] // a range running backwards
    [InlineData("\"placement\": \"f-int\"", "\"placement\": \"f-int\", \"revenue\": { \"min\": 0, \"max\": 1 }", "networks[1].formats.interstitial.revenue")] // revenue for an undisclosed network
    [InlineData("\"placement\": \"a-int\", \"revenue\": { \"min\": 0.001, \"max\": 0.002 }", "\"placement\": \"a-int\"", "networks[0].formats.interstitial.revenue")] // no revenue for a disclosed one
    [InlineData("[\"A\", \"facebook\"]", "[\"A\", \"B\"]", "waterfalls[0].networks[1]")] // a waterfall naming an unknown network
    [InlineData("\"format\": \"interstitial\"", "\"format\": \"banner\"", "adUnits[0].waterfall")] // a unit nobody in its waterfall serves
    [InlineData("\"adUnits\": [ { \"id\": \"int-1\", \"format\": \"interstitial\", \"waterfall\": \"W\" } ]", "\"countryCode\": \"DE\"", "adUnits")] // the required ad units missing
    public void A_broken_settings_file_names_the_field_at_fault(string replace, string with, string field)
    {
        // Replace returns the text unchanged when it finds nothing, and parsing would then
        // succeed. This check reports a stale search string as such.
        Assert.Contains(replace, Valid, StringComparison.Ordinal);

        var e = Assert.Throws<MediationSettingsException>(() => MediationSettingsReader.Parse(Valid.Replace(replace, with, StringComparison.Ordinal)));

        Assert.Equal(field, e.Field);
        // The prefix names the content file even though Parse is handed only text.
        Assert.StartsWith($"Content file \"ads/mediation.json\", field \"{field}\": ", e.Message, StringComparison.Ordinal);
    }
}
