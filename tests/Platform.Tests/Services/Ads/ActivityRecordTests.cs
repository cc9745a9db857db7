/*
 * Runs one failed interstitial load and one complete rewarded ad, and compares what the service
 * handed to its activity sink with the expected order. The sink throws on its first record, so the
 * later entries show that the service carries on after a sink fault. The records' fields are then
 * checked against the values AdsWorld configures.
 */
using Platform.Services.Ads;

namespace Platform.Tests.Services.Ads;

/// <summary>What the service hands to the run's records.</summary>
public sealed class ActivityRecordTests
{
    [Fact]
    public void Every_step_of_an_ad_reaches_the_activity_sink_in_order_and_a_failing_sink_stops_none_of_them()
    {
        using var ads = new AdsWorld();
        var sink = new ListSink();
        ads.Service.ActivitySink = sink;
        ads.Start();
        ads.Settings.Interstitial.ForceNoFill = true;
        Assert.False(ads.Load(AdFormat.Interstitial, AdsWorld.Interstitial));
        Assert.True(ads.Load(AdFormat.Rewarded, AdsWorld.Rewarded));
        ads.Show(AdFormat.Rewarded, AdsWorld.Rewarded, "double_coins");
        ads.World.RunUntil(() => ads.Service.FullScreenAd!.CloseButton.Interactable, 4f, "the reward");
        ads.Tap(ads.Service.FullScreenAd!.CloseButton);
        ads.World.Step();

        Assert.Equal(
            ["load_failed interstitial", "throws", "loaded rewarded", "shown rewarded", "revenue rewarded", "rewarded rewarded", "closed rewarded"],
            sink.Seen);
        Assert.Contains(ads.World.Errors, e => e.Contains("sink fault", StringComparison.Ordinal));
        Dictionary<string, object> revenue = sink.Records.Single(r => r.Kind == AdActivityKinds.Revenue).Fields().ToDictionary();
        // Network and precision are the defaults of AdsWorld.Network, and the placement is the one
        // passed to Show. The revenue must fall in the rewarded range, 0.02 to 0.05.
        Assert.Equal(("Meridian", "double_coins", "exact"), (revenue["network"], revenue["placement"], revenue["revenue_precision"]));
        Assert.InRange((double)revenue["revenue"], 0.02, 0.05);
        Dictionary<string, object> failure = sink.Records[0].Fields().ToDictionary();
        Assert.Equal(((long)MediationErrorCodes.NoFill, 400L), (failure["error_code"], failure["latency_ms"]));
    }

    private sealed class ListSink : IAdActivitySink
    {
        public List<string> Seen { get; } = [];

        public List<AdActivity> Records { get; } = [];

        public void Record(AdActivity activity)
        {
            Records.Add(activity);
            Seen.Add($"{activity.Kind} {activity.Format?.ToText()}");
            // True only on the first call, since the added "throws" line makes the count 2. The
            // record is stored before the throw, so Records[0] is the failed load.
            if (Seen.Count == 1)
            {
                Seen.Add("throws");
                throw new InvalidOperationException("sink fault");
            }
        }
    }
}
