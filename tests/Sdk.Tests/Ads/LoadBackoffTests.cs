/*
 * Drives the ad manager through AdsFixture against a mediation double whose loads can be made to
 * fail, and reads the retry delays from the times the double records. A load that fails is asked
 * for again after a delay that doubles from 2 to 64 seconds and then stays there; a fill takes it
 * back to 2. Time moves only while the test world runs frames, so minutes of retries are
 * simulated. FailLoads must be set before Start, or the first load would fill.
 */
using Corvane.Veyra;
using Harness;
using Platform.Services.Ads;

namespace Sdk.Tests.Ads;

/// <summary>Failed loads and their retries: the back-off series, its reset on a fill, and a long run of failures.</summary>
public sealed class LoadBackoffTests
{
    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Failed_loads_are_retried_after_2_4_8_16_32_and_then_64_seconds_and_a_fill_starts_the_series_again(AdFormat format)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w);
        f.Mediation.FailLoads = true;
        var failures = new List<double>();
        Action<string, MediationError> failed = (_, _) => failures.Add(w.Clock.RealSeconds);
        f.Start(waitForAds: false);
        // The pairing below needs the first failure in the list, so this subscription must be in
        // place before a frame reports it.
        if (format == AdFormat.Interstitial)
        {
            f.Mediation.InterstitialLoadFailed += failed;
        }
        else
        {
            f.Mediation.RewardedLoadFailed += failed;
        }

        string unit = format == AdFormat.Interstitial ? AdsFixture.Interstitial : AdsFixture.Rewarded;
        string load = $"load {format.ToText()} {unit}";
        // The seven delays add up to 190 seconds and an eighth would end after about 254, so 250
        // covers the series.
        w.RunFor(250f);

        double[] loads = [.. f.Mediation.CallsOf(load).Select(c => c.At)];
        // Failure i is paired with load i + 1, so a gap runs from the failure to its retry, not
        // from load to load.
        Assert.Equal([2d, 4d, 8d, 16d, 32d, 64d, 64d], failures.Zip(loads.Skip(1), (failedAt, retriedAt) => retriedAt - failedAt).Take(7));
        string error = format == AdFormat.Interstitial ? "AD_INT_REQ_ERROR" : "AD_REW_REQ_ERROR";
        Assert.Equal(failures.Count, f.Events(error).Count);
        Assert.All(f.Events(error), e => Assert.Equal(MediationErrorCodes.NoFill, e["Code"]));

        // A fill ends the series; the next failure is retried after 2 seconds again.
        f.Mediation.FailLoads = false;
        // The pending retry can be up to 64 seconds away, hence a limit of 70.
        w.RunUntil(() => format == AdFormat.Interstitial ? f.Mediation.IsInterstitialReady(unit) : f.Mediation.IsRewardedReady(unit), 70f, "a fill");
        f.Mediation.FailLoads = true;
        int before = failures.Count;
        if (format == AdFormat.Interstitial)
        {
            f.RunUntilTime((float)w.Clock.RealSeconds + 31f);
            VY_AdUtility.ShowInterstitialAd(string.Empty);
        }
        else
        {
            VY_AdUtility.ShowRewardedAd("double_coins", string.Empty);
        }

        double closedAt = w.Clock.RealSeconds;
        f.Mediation.Close();
        w.RunFor(5f);
        double[] reloads = [.. f.Mediation.CallsOf(load).Select(c => c.At).Where(at => at > closedAt)];
        // Closing asks for a new ad one frame later; that load fails and is retried after 2
        // seconds. The next delay is 4 seconds, so a third load falls outside the 5 seconds run.
        Assert.Equal([closedAt + AdsFixture.FrameSeconds, failures[before] + 2d], reloads);
    }

    [Fact]
    public void Ten_minutes_of_failed_loads_cost_about_one_request_a_minute_and_every_frame_still_runs()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w);
        f.Mediation.FailLoads = true;
        f.Start(waitForAds: false);
        long firstFrame = w.Frame;

        w.RunFor(600f);
        bool answer = VY_AdUtility.ShowInterstitialAd(string.Empty);

        // At once, then 2 + 4 + 8 + 16 + 32 + 64 s (126 s, 7 loads), then one each 64 s: at most 7 + 474 / 64 + 1.
        int loads = f.Mediation.CallsOf("load interstitial").Count();
        Assert.InRange(loads, 13, 15);
        Assert.Equal(2400, w.Frame - firstFrame);
        Assert.False(answer);
        Assert.EndsWith("status=notFilled", f.Attribution("intopp").Single(), StringComparison.Ordinal);
    }
}
