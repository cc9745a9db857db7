/*
 * Follows the revenue of an ad from the mediation client into the fill record, the user
 * properties, the tracked revenue and the Firebase impression event. AdRequestFillData turns an ad
 * into plain figures, and the ad's precision text decides whether its revenue adds to the lifetime
 * value. For an undisclosed network the value comes from AdvancedBiddingECMPs instead, which holds
 * one table per format, filled from a document. Those tables are static and hold -1 until a
 * document sets them, so tests rely on starting from fresh values.
 */
using BIToVYOverFirestore;
using Corvane.Veyra;
using Corvane.Veyra.Analytics;
using System.Globalization;
using Harness;
using Platform.Services.Ads;

namespace Sdk.Tests.Ads;

/// <summary>The fill record's figures, what a show or a banner impression adds to the lifetime value, and the eCPM table.</summary>
public sealed class RevenueTests
{
    /// <summary>
    /// The dollar amount is multiplied by 100,000 and rounded to an int: 0.0125 becomes 1250, and
    /// the -1 that marks undisclosed revenue becomes -100000 instead of being clamped to 0.
    /// </summary>
    [Theory]
    [InlineData(0.000012345, 1)] // 1.2345 rounds to 1
    [InlineData(0.000025, 2)] // 2.5: halves go to the even integer
    [InlineData(0.0125, 1250)]
    [InlineData(-1d, -100000)] // undisclosed revenue keeps its sign
    public void Revenue_is_carried_in_units_of_a_hundred_thousandth_of_a_dollar_rounded_half_to_even(double usd, int units) =>
        Assert.Equal(units, AdRequestFillData.FillFrom(AdMediationDouble.Ad("Meridian", usd, "exact")).revenue);

    [Fact]
    public void A_fill_record_lower_cases_the_network_and_takes_its_latency_from_the_waterfall_entry_of_the_same_name()
    {
        MediationAdInfo ad = AdMediationDouble.Ad("Lumen", 0.004, "estimated");

        AdRequestFillData data = AdRequestFillData.FillFrom(ad);
        // Only the ad's name changes; its waterfall entry is still called Lumen. The names are
        // compared with case, so no entry matches and the network latency falls back to -1.
        AdRequestFillData renamed = AdRequestFillData.FillFrom(ad with { NetworkName = "LUMEN" });
        // A null ad is accepted and gives placeholder values, so callers can build a record when
        // nothing was filled.
        var none = new AdRequestFillData(null);

        Assert.Equal(("lumen", "USD", 340f, 120f, 2, -1d), (data.networkName, data.currency, data.responseTime, data.networkResponseTime, data.precision, data.estValue));
        Assert.Equal(-1f, renamed.networkResponseTime);
        Assert.Equal(("na", "na", "na", -1d, 3, 0), (none.currency, none.networkName, none.valueType, none.rawRevenue, none.precision, none.undisclosed));
    }

    /// <summary>
    /// A negative ecpm means that no document is delivered. Undisclosed revenue adds eCPM / 1000
    /// when that is known: 12.5 / 1000 = 0.0125. The network's name alone does not make an ad
    /// undisclosed, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("Meridian", 0.0125, "exact", -1f, "0.012500", 0, 0.0125)] // exact: the raw revenue
    [InlineData("Other", 0.0125, "cpm-bid", -1f, "0.012500", 0, 0.0125)] // an unknown precision counts as exact
    [InlineData("Lumen", 0.0125, "estimated", -1f, "0.000000", 0, 0.0125)] // estimated: no parsed estimate, nothing added
    [InlineData("Tidewater", 0.0125, "publisher_defined", -1f, "0.000000", 0, 0.0125)] // publisher defined: likewise
    [InlineData("facebook", -1d, "undisclosed", -1f, "0.000000", 1, null)] // undisclosed, eCPM not known: counted, nothing added
    [InlineData("Facebook", -1d, "undisclosed", 12.5f, "0.012500", 1, null)] // undisclosed at an eCPM of 12.5 per thousand
    [InlineData("facebook", 0.01, "exact", -1f, "0.010000", 0, 0.01)] // the same network disclosing its revenue
    public void A_shown_interstitial_adds_to_the_lifetime_value_by_its_revenue_precision(string network, double revenue, string precision, float ecpm,
        string ltv, int undisclosed, double? trackedRevenue)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w);
        // Set before Start, because the ad is loaded during start-up and a later change would miss
        // the interstitial shown here.
        f.Mediation.NextAd = AdMediationDouble.Ad(network, revenue, precision);
        if (ecpm >= 0f)
        {
            // The document carries its figures as text; the invariant culture keeps the decimal
            // point whatever the machine's locale.
            AdvancedBiddingECMPs.OnInterstitialResulted(new Dictionary<string, object> { ["Facebook"] = ecpm.ToString(CultureInfo.InvariantCulture) });
        }

        f.Start();
        f.RunUntilTime(31f);
        VY_AdUtility.ShowInterstitialAd(string.Empty);

        Assert.Equal(ltv, UserProperties.VY_estLTV_INT);
        Assert.Equal(undisclosed.ToString(CultureInfo.InvariantCulture), UserProperties.VY_undisclosed_INT);
        Assert.Equal(undisclosed, f.Events("AD_INT_START_AppLovin")[0]["Undisclosed"]);
        // Tracking gets the raw revenue even where an estimated or publisher-defined ad added
        // nothing to the lifetime value; undisclosed revenue arrives as null.
        Assert.Equal(trackedRevenue, f.Revenues.Single().Revenue);
        // The -1 of undisclosed revenue must not reach Firebase as a negative amount, so it is
        // reported there as 0.
        Assert.Equal(Math.Max(revenue, 0d), f.Clients.Firebase.Events.First(e => e.Name == "ad_impression").Parameters.Single(p => p.Name == Platform.Services.Analytics.AdImpressionParameters.Value).Value.Floating);
    }

    [Theory]
    [InlineData("Meridian", 0.0004, "exact", "0.000400", 0)] // a paid banner impression
    [InlineData("facebook", -1d, "undisclosed", "0.000000", 1)] // undisclosed, eCPM not known
    public void A_banner_impression_is_counted_and_reported_when_its_revenue_is_paid(string network, double revenue, string precision, string ltv, int undisclosed)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();

        f.Mediation.PayBanner(AdsFixture.Banner, AdMediationDouble.Ad(network, revenue, precision));
        w.Step();

        IReadOnlyDictionary<string, object> filled = f.Events("AD_BANNER_REQ_FILLED").Single();
        Assert.Equal(["LineItemName", "LineItemKey", "NetworkName", "ValueType", "EstValue", "Undisclosed", "FormatIssue"], filled.Keys);
        // Unlike the Firebase value, EstValue keeps the raw -1 of an undisclosed impression. The
        // network name is lower-cased here as in the fill record.
        Assert.Equal<object>(["na", "na", network.ToLowerInvariant(), precision, revenue, undisclosed, 0], filled.Values);
        Assert.Equal(ltv, UserProperties.VY_estLTV_Banner);
        Assert.Equal(undisclosed.ToString(CultureInfo.InvariantCulture), UserProperties.VY_undisclosed_Banner);
        // A paid impression changes the value and the undisclosed count but leaves VY_count_Banner
        // alone.
        Assert.Equal("0", UserProperties.VY_count_Banner);
        Assert.Equal(AdsFixture.Banner, f.Revenues.Single().Unit);
        Assert.Single(f.Clients.Firebase.Events, e => e.Name == "ad_impression");
    }

    /// <summary>
    /// Text that is not a number overwrites the entry with 0, whereas a missing field leaves the -1
    /// in place and logs an error, so the two cases can be told apart afterwards.
    /// </summary>
    [Theory]
    [InlineData("12.5", 0.0125f, null)] // an eCPM per thousand becomes a value per impression
    [InlineData("abc", 0f, null)] // not a number: 0
    [InlineData(null, -1f, "Veyra -> Field named \"Facebook\" could not be found in Firestore!")] // the field is missing: kept
    public void An_ecpm_document_sets_the_value_per_impression_of_each_field_it_names(string? facebook, float expected, string? error)
    {
        using TestWorld w = SdkWorld.Create();
        var document = new Dictionary<string, object>();
        if (facebook is not null)
        {
            document["Facebook"] = facebook;
        }

        AdvancedBiddingECMPs.OnRewardedResulted(document);

        Assert.Equal(expected, AdvancedBiddingECMPs.RewardedECPMonetisationValues.Facebook, 6);
        // The rewarded document must not touch the interstitial table.
        Assert.Equal(-1f, AdvancedBiddingECMPs.InterstitialECPMonetisationValues.Facebook);
        Assert.Equal(error is null ? [] : [error], w.Errors);
    }

    [Fact]
    public void No_ecpm_document_at_all_is_logged_as_a_failed_fetch()
    {
        using TestWorld w = SdkWorld.Create();

        // A null document is reported as one failed fetch, not as a missing field, and the banner
        // table keeps its -1.
        AdvancedBiddingECMPs.OnBannerResulted(null);

        Assert.Equal(["Veyra -> ECPM Fetching is failed!"], w.Errors);
        Assert.Equal(-1f, AdvancedBiddingECMPs.BannerECPMonetisationValues.Facebook);
    }
}
