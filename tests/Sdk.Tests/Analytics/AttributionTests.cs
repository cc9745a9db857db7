/*
 * Sends events through VY_AppTrackingAnalyticUtility and the hub to a recording attribution client
 * and reads back what arrived. Ad goals rest on two stored preferences: the points gathered so far
 * and the index of the next goal to send. The first-day check rests on an install date and a stop
 * flag, also in preferences, so tests can write these directly to reach a given state.
 * InitializeAppTrackingManager must run after the hub's configuration is set, because it hands
 * that configuration to the client.
 */
using Corvane.Veyra;
using Corvane.Veyra.Analytics;
using Harness;
using Platform.Preferences;
using Platform.Services.Attribution;

namespace Sdk.Tests.Analytics;

/// <summary>The attribution adapter, the ad goals with their stored points, the install date and the consent event.</summary>
public sealed class AttributionTests
{
    [Fact]
    public void Events_are_tracked_before_the_attribution_is_known_and_the_attribution_fills_the_tracker_properties()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();
        // StartAndWait clears the recorded calls, so what follows is not mixed with the start-up
        // of the clients.
        f.Hub.InitializeAppTrackingManager();

        VY_AppTrackingAnalyticUtility.SendAppTrackingAnalyticEvent("evt001", false, ("CT", "A"), ("AV", "1.0.0"));
        Assert.Equal("attribution: evt001 [CT=A, AV=1.0.0]", f.Clients.Calls[^1]);
        // The event above was sent without waiting: the tracker is still unknown at this point.
        Assert.Null(UserProperties.VY_Tracker);

        // The client learns its attribution later than its start; two frames let the answer reach
        // the user properties and Firebase.
        f.Clients.Attribution.Learn(new AttributionInfo("trk001", "Organic", "device-1"));
        w.Step(2);

        Assert.Equal("trk001", UserProperties.VY_Tracker);
        Assert.Equal("Organic", UserProperties.VY_TrackerName);
        Assert.Equal("device-1", f.Clients.Firebase.Property("VY_UID"));
        Assert.Equal("abcdefghijkl", f.Clients.Attribution.Config?.AppToken);
        Assert.Equal(AttributionEnvironment.Production, f.Clients.Attribution.Config?.Environment);
    }

    [Fact]
    public void An_event_with_game_progress_and_no_level_tag_carries_the_three_progress_values_before_its_own()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w);
        // An empty level tag leaves LevelTag out of the event. InGameAnalyticsProvider.Initialize
        // is not called here, so PrevOppLevelIndex is still -1.
        InGameAnalyticsProvider.RegisterGameBindings(() => 3, () => string.Empty);

        VY_AppTrackingAnalyticUtility.SendAppTrackingAnalyticEvent("evt002", true, ("status", "ready"));

        Assert.Equal("attribution: evt002 [LevelIndex=3, TriggerAction=[NO_CLICKS_YET], PrevOppLevelIndex=-1, status=ready]", f.Clients.Calls[^1]);
    }

    [Fact]
    public void An_empty_token_is_refused_with_an_error()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w);

        // The refusal is logged, not thrown, so a game with a missing token keeps running.
        VY_AppTrackingAnalyticUtility.SendAppTrackingAnalyticEvent(string.Empty, false);

        Assert.Empty(f.Clients.Attribution.Events);
        Assert.Contains("Send App Tracking Analytic error \"EVENT TOKEN IS EMPTY\" - while sending ", w.Errors);
    }

    /// <summary>
    /// An interstitial adds 10 points and a rewarded ad 25: 240 + 10 = 250 reaches the first goal
    /// and moves the index to 1, while 250 + 25 = 275 sends nothing. With the index at 1 the first
    /// goal is not sent again, although the points are past it.
    /// </summary>
    [Theory]
    [InlineData(240, 0, new[] { "interstitial" }, new[] { "goal01" }, 1)] // 250 reaches goal 1 only
    [InlineData(250, 1, new[] { "rewarded" }, new string[0], 1)] // 275 is between goals
    public void Ad_goals_are_sent_once_each_when_the_stored_points_reach_their_thresholds(int points, int index, string[] ads, string[] goals, int indexAfter)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w);
        Preferences.SetInt("AppTrackingAdGoalPoints", points);
        Preferences.SetInt("AppTrackingAdGoalIndex", index);

        foreach (string ad in ads)
        {
            if (ad == "interstitial")
            {
                VY_AppTrackingAnalyticUtility.SetInterstitialAdCount();
            }
            else
            {
                VY_AppTrackingAnalyticUtility.SetRewardedAdCount();
            }
        }

        Assert.Equal(goals, f.Clients.Attribution.Events.Select(e => e.EventToken));
        Assert.Equal(indexAfter, VY_AppTrackingAnalyticUtility.GetAppTrackingAdGoalIndex());
    }

    /// <summary>
    /// The check goes on to the next goal after sending one: 390 + 225 = 615 reaches the second and
    /// third, and stopping after the first match would hold one back.
    /// </summary>
    [Fact]
    public void One_addition_that_crosses_two_thresholds_sends_both_goals_in_order()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w);
        Preferences.SetInt("AppTrackingAdGoalPoints", 390);
        Preferences.SetInt("AppTrackingAdGoalIndex", 1);

        VY_AppTrackingAnalyticUtility.AddAppTrackingAdGoalPoints(225);
        VY_AppTrackingAnalyticUtility.CheckAndSendAppTrackingAdGoalEvent();

        Assert.Equal(["goal02", "goal03"], f.Clients.Attribution.Events.Select(e => e.EventToken));
        // Sending goals does not spend the points; the total keeps growing.
        Assert.Equal(615, VY_AppTrackingAnalyticUtility.GetAppTrackingAdGoalPoints());
    }

    [Theory]
    [InlineData(23.0, true)] // within the first day
    [InlineData(24.0, false)] // a whole day has passed
    public void The_first_day_ends_24_hours_after_the_recorded_install(double hoursLater, bool inFirstDay)
    {
        using TestWorld w = SdkWorld.Create();
        // The first call records the install date; the second, after the clock has moved, must
        // keep that date and not start a new day.
        IOSATTConversionManager.SkAdNetworkRegisterAppForNetworkAttribution();
        w.Clock.Advance(hoursLater * 3600);
        IOSATTConversionManager.SkAdNetworkRegisterAppForNetworkAttribution();

        // The limit itself is outside: 23 hours is 82,800 seconds and still counts, 86,400 does
        // not.
        Assert.Equal(inFirstDay, IOSATTConversionManager.IsInFirstDay);
    }

    /// <summary>
    /// A stop flag of 0 means that checking has ended, and -1 that it has not, so in the first row
    /// the unreadable date is what decides. Bad text gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("not a date", -1)] // unreadable install date
    [InlineData("01/01/2026 12:00:00", 0)] // checking was stopped
    public void Without_a_readable_install_date_or_once_checking_stopped_the_first_day_is_over(string installDate, int stopChecking)
    {
        using TestWorld w = SdkWorld.Create();
        Preferences.SetString("__VY__INSTALL_DATE_KEY__", installDate);
        Preferences.SetInt("__VY__STOP__CHECKING__DATE_KEY__", stopChecking);

        Assert.False(IOSATTConversionManager.IsInFirstDay);
    }

    [Fact]
    public void Consent_goes_to_attribution_as_its_own_event_and_then_to_analytics()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();
        f.Hub.InitializeAppTrackingManager();

        // Consent is given and then withdrawn, so the event list shows both answers while the
        // clients' switches show the last one.
        Veyra.ForwardConsent(true);
        Veyra.ForwardConsent(false);

        Assert.Equal(["ok=1", "ok=0"], f.Clients.Attribution.Events.Select(e => string.Join(",", e.CallbackParameters.Select(p => $"{p.Key}={p.Value}"))));
        // Withdrawn consent turns off collection in Firebase and event submission in
        // GameAnalytics.
        Assert.False(f.Clients.Firebase.Collection);
        Assert.False(f.Clients.GameAnalytics.EventSubmission);
    }

    [Fact]
    public void Without_a_consent_token_the_consent_event_is_skipped()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w);
        // Replaces the fixture's configuration, which has a ucsId, before the manager is
        // initialised with it.
        f.Hub.AppTrackingManagerConfig = new AppTrackingManagerConfig { appToken = "abcdefghijkl" };
        f.Hub.InitializeAppTrackingManager();

        Veyra.AppTrackingManager.TrackUCS(true);

        Assert.Empty(f.Clients.Attribution.Events);
    }
}
