/*
 * Checks which remote values a run ends up using and when new ones are fetched. FirstSceneFixture
 * takes a callback that prepares the recording clients, boots the first scene, and
 * RunUntilAnnounced steps until the configuration is announced. The tests then compare RCManager's
 * ids and RCDefaultValues with what the client was given. Server is what a fetch delivers and
 * Active what an earlier run left behind, so filling one or the other chooses between a fresh and
 * a cached start.
 */
using System.Globalization;
using ABTRConfig;
using Harness;
using Platform.Services.Events;
using Sdk.Tests.StartUp;

namespace Sdk.Tests.RemoteConfig;

/// <summary>Which values apply at start-up (fresh, cached or default), the acceptable delay, retries and the reports.</summary>
public sealed class RemoteConfigTests
{
    [Fact]
    public void On_the_first_run_a_fetch_in_time_is_applied_and_reported_against_FirstTime()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w, c =>
        {
            c.RemoteConfig.Server["ConfigID"] = "gap45";
            c.RemoteConfig.Server["InterstitialShowGap"] = "45";
        }).Boot();

        f.RunUntilAnnounced();

        // Active was left empty, so there is no cached id to report and "FirstTime" takes its
        // place, while the fetched id becomes the one in use.
        Assert.Equal("FirstTime", RCManager.InCacheConfigId);
        Assert.Equal("gap45", RCManager.UsingConfigId);
        Assert.Equal(45, RCDefaultValues.InterstitialShowGap);
        Assert.Contains("firebase: ConfigTag [InCacheConfig=FirstTime, AppliedConfig=gap45, CountryCode=-]", f.Clients.Calls);
        Assert.Contains("attribution: rcfgap [CT=gap45, AV=1.0.0]", f.Clients.Calls);
        Assert.Equal("gap45", f.Clients.Firebase.Property("VY_ConfigApplied"));
        Assert.Equal("FirstTime", f.Clients.Firebase.Property("VY_ConfigInCache"));
        Assert.Equal("0001", f.Clients.Firebase.Property("VY_BuildNumber"));
        Assert.Equal("1", f.Clients.Firebase.Property("VY_CGI"));
    }

    [Fact]
    public void A_fetched_configuration_without_an_id_is_applied_as_FAILED()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w, c =>
        {
            c.RemoteConfig.Active["ConfigID"] = "cached";
            c.RemoteConfig.Server["InterstitialShowGap"] = "20";
        }).Boot();

        f.RunUntilAnnounced();

        Assert.Equal("cached", RCManager.InCacheConfigId);
        // The cached id is not carried over to the fetched values: they apply, as the gap of 20
        // shows, but under the id "FAILED".
        Assert.Equal("FAILED", RCManager.UsingConfigId);
        Assert.Equal(20, RCDefaultValues.InterstitialShowGap);
    }

    [Fact]
    public void A_fetch_slower_than_the_delay_leaves_the_cached_values_for_this_run_also_after_an_in_game_fetch()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w, c =>
        {
            c.RemoteConfig.Active["ConfigID"] = "cached";
            c.RemoteConfig.Active["InterstitialShowGap"] = "25";
            c.RemoteConfig.Server["ConfigID"] = "fresh";
            c.RemoteConfig.Server["InterstitialShowGap"] = "45";
            c.RemoteConfig.HoldFetches = true;
        }).Boot();

        f.RunUntilAnnounced();
        (bool fresh, double at) = Assert.Single(f.Completions);
        Assert.False(fresh);
        // The held fetch never answers, so the announcement comes from the delay running out at 2
        // s, with 0.2 s allowed for frames.
        Assert.InRange(at, 2.0, 2.2);
        Assert.Equal("cached", RCManager.UsingConfigId);
        Assert.Equal(25, RCDefaultValues.InterstitialShowGap);

        f.Clients.RemoteConfig.HoldFetches = false;
        f.Clients.RemoteConfig.ReleaseFetches();
        w.Step(10);
        ReturnFromBackground(w, 61);
        w.Step(10);

        Assert.Equal("fresh", f.Clients.RemoteConfig.Active["ConfigID"]);
        // The first fetch is the held one from start-up, the second comes from the return after 61
        // s.
        Assert.Equal(2, f.Clients.RemoteConfig.Fetches);
        // The client now has the fresh set active, yet the run stays on the cached id and gap, so
        // values do not change under a running game.
        Assert.Equal("cached", RCManager.UsingConfigId);
        Assert.Equal(25, RCDefaultValues.InterstitialShowGap);
    }

    [Fact]
    public void Failed_fetches_are_retried_five_times_in_a_run_and_a_later_in_game_failure_gets_no_retry()
    {
        using TestWorld w = SdkWorld.Create();
        // Seven failures cover the whole test: start-up uses six, one first try and five retries,
        // and the seventh is left for the fetch on return.
        var f = new FirstSceneFixture(w, c => c.RemoteConfig.FailNextFetches = 7).Boot();

        f.RunUntilAnnounced();
        Assert.Equal(6, f.Clients.RemoteConfig.Fetches);
        Assert.Equal([false], f.Completions.Select(c => c.Fresh));
        // Finishing before the 2 s delay shows that the exhausted retries ended the wait, not the
        // timeout.
        Assert.True(f.Completions[0].At < 2.0);

        ReturnFromBackground(w, 60);
        w.Step(10);

        // Exactly one more fetch: a retry would have made it eight and, with no failures left,
        // would have succeeded.
        Assert.Equal(7, f.Clients.RemoteConfig.Fetches);
        Assert.Equal([false, false], f.Completions.Select(c => c.Fresh));
    }

    [Fact]
    public void Only_a_return_after_a_minute_away_fetches_again()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w).Boot();
        f.RunUntilAnnounced();
        w.Step(5);
        Assert.Equal(1, f.Clients.RemoteConfig.Fetches);

        ReturnFromBackground(w, 59.9);
        w.Step(10);
        Assert.Equal(1, f.Clients.RemoteConfig.Fetches);

        // The limit is inclusive: 59.9 s away fetched nothing, and exactly 60 s does.
        ReturnFromBackground(w, 60);
        w.Step(10);
        Assert.Equal(2, f.Clients.RemoteConfig.Fetches);
    }

    [Theory]
    [InlineData(0f, "1")] // answered within the first quarter second
    [InlineData(2.3f, ":")] // 2.25 to 2.5 s: the character after "9"
    public void The_response_time_is_reported_in_quarter_second_segments(float answerAfter, string segment)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w, c => c.RemoteConfig.HoldFetches = answerAfter > 0f).Boot();
        // The fetch stays held for this long, so its response time is at least answerAfter; with 0
        // it was never held.
        w.RunFor(answerAfter);
        f.Clients.RemoteConfig.HoldFetches = false;
        f.Clients.RemoteConfig.ReleaseFetches();
        w.RunUntil(() => f.Clients.Firebase.Events.Any(e => e.Name == "RC_ResponseTime"), 1f, "response time");

        Dictionary<string, EventValue> sent = f.Clients.Firebase.Events.Single(e => e.Name == "RC_ResponseTime").Parameters.ToDictionary(p => p.Name, p => p.Value);
        Assert.Equal(segment, sent["segment_0_25"].TextValue);
        float seconds = float.Parse(sent["rsp_time"].TextValue!, CultureInfo.InvariantCulture);
        // The segment is worked out again from the reported time, so both parameters must agree.
        // 49 is the code of "1": 2.3 s gives floor(9.2) = 9, and 49 + 9 = 58 is ":".
        Assert.Equal(segment[0], (char)(49 + (int)MathF.Floor(seconds * 4)));
    }

    [Theory]
    [InlineData(null, 30, false)] // absent: the default stays
    [InlineData("45", 45, false)] // a value in range applies
    [InlineData("3000000000", 30, true)] // too large for 32 bits: reported, the default stays
    [InlineData("-3000000000", 30, true)] // too small for 32 bits: reported, the default stays
    public void The_show_gap_takes_a_32_bit_remote_value_and_keeps_its_previous_value_otherwise(string? remote, int gap, bool warned)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w, c =>
        {
            // A null leaves the key out altogether, which tests an absent value and not an empty
            // one.
            if (remote is not null)
            {
                c.RemoteConfig.Server["InterstitialShowGap"] = remote;
            }
        }).Boot();

        f.RunUntilAnnounced();

        Assert.Equal(gap, RCDefaultValues.InterstitialShowGap);
        // Compared in both directions, so an absent or valid value must also stay free of the
        // warning.
        Assert.Equal(warned, w.LogCapture.Warnings.Any(l => l.Contains("does not fit a 32-bit integer", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_session_flag_holds_for_the_whole_first_process_only()
    {
        using TestWorld w = SdkWorld.Create();
        RCManager first = w.Add<RCManager>("first");

        Assert.True(first.IsFirstSession);
        // The second read shows that asking for the flag does not use it up.
        Assert.True(first.IsFirstSession);
        // A second manager in the same world plays the next launch, as it meets whatever the first
        // one left behind.
        Assert.False(w.Add<RCManager>("next run").IsFirstSession);
    }

    /// <summary>
    /// Sends the application away for the given time. The step after each queued change lets it be
    /// handled before going on; without the first one, the clock would move before the pause was
    /// noticed and the absence would not be measured. Callers step further to let a resulting fetch
    /// finish.
    /// </summary>
    private static void ReturnFromBackground(TestWorld w, double seconds)
    {
        w.Engine.Application.QueuePause(true);
        w.Step();
        w.Clock.Advance(seconds);
        w.Engine.Application.QueuePause(false);
        w.Step();
    }
}
