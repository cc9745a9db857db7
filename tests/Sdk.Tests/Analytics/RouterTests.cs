/*
 * Drives the analytics router against recording clients and checks who receives an event, in which
 * form and when. A test builds an AnalyticsFixture, usually starts it and waits, calls the router
 * and then reads the shared call list or a single client's records. Some tests stop part-way
 * through the start, because the router treats events and consent differently before it is enabled
 * and before its clients are ready. Errors logged by the router are read from the world.
 */
using Corvane.Veyra.Analytics;
using Harness;
using Platform.Services.ClientLibrary;
using Platform.Services.Events;

namespace Sdk.Tests.Analytics;

/// <summary>The router's gates (enabled, ready), its fan-out per form, and what each client receives.</summary>
public sealed class RouterTests
{
    /// <summary>
    /// Asks the fixture on every read and keeps no reference, so no router is carried from one test
    /// to the next here.
    /// </summary>
    private static AnalyticManager Router => AnalyticsFixture.Router;

    [Fact]
    public void An_event_before_enabling_is_lost_and_one_before_the_clients_are_ready_arrives_once_after()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w);
        Router.Initialize();
        // The router is initialised but not enabled at this point, so the event is dropped and not
        // queued.
        Router.SendEvent("Early", AnalyticPlatform.GameAnalytics, AnalyticPlatform.Firebase, AnalyticPlatform.Facebook);
        Router.EnableAnalytics();

        // Enabled but not ready: this event is held back, which is why no client has a call yet.
        Router.SendEvent("Waiting", AnalyticPlatform.GameAnalytics, AnalyticPlatform.Firebase, AnalyticPlatform.Facebook);
        Assert.False(Router.IsInitialized());
        Assert.Empty(f.Clients.Calls);
        // Facebook reports its start through a callback of its own, so the router being ready is
        // not enough to expect all three deliveries.
        w.RunUntil(() => Router.IsInitialized() && f.Clients.Facebook.IsInitialized, 2f, "analytics ready");
        // Extra frames give a second delivery of the queued event the chance to show up.
        w.Step(3);

        Assert.Equal(["gameanalytics: Waiting", "firebase: Waiting", "facebook: Waiting"], f.Clients.Calls);
    }

    [Fact]
    public void With_the_library_failing_to_start_events_still_reach_the_other_two_clients()
    {
        using TestWorld w = SdkWorld.Create();
        // The answer is changed before the start, since the dependency check reads it when it is
        // called.
        var f = new AnalyticsFixture(w, c => c.Library.Answer = DependencyStatus.UnavailableMissing).StartAndWait();

        // This form names no platforms and goes to the available clients, here without Firebase.
        Router.SendEvent("Level", new Dictionary<string, object> { ["a"] = 1 });

        Assert.Equal(["gameanalytics: Level", "facebook: Level"], f.Clients.Calls);
        // Only errors that mention the event are ruled out; the failed library start may log its
        // own.
        Assert.DoesNotContain(w.Errors, e => e.Contains("Level", StringComparison.Ordinal));
    }

    [Fact]
    public void A_null_value_is_taken_out_of_the_callers_map_and_the_rest_is_sent()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();
        var parameters = new Dictionary<string, object> { ["kept"] = "yes", ["missing"] = null! };

        Router.SendEvent("Level", parameters);

        // The router removes the entry from the dictionary it was given, so the caller sees the
        // map shrink.
        Assert.Equal(["kept"], parameters.Keys);
        Assert.Contains("Veyra -> Value for key \"missing\" is NULL! Extracting from dictionary...", w.Errors);
        Assert.Contains("firebase: Level [kept=yes]", f.Clients.Calls);
    }

    [Fact]
    public void Keys_beginning_m_keep_their_number_type_and_other_keys_go_as_text()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();

        // Under an m_ key the int 5 arrives as the long 5 and the float 0.5 as a double; under
        // "count" the same 5 arrives as the text "5". Text under an m_ key stays text.
        Router.SendEvent("Counts", new Dictionary<string, object> { ["m_count"] = 5, ["count"] = 5, ["m_rate"] = 0.5f, ["m_name"] = "x" });

        Dictionary<string, EventValue> sent = f.Clients.Firebase.Events.Single(e => e.Name == "Counts").Parameters.ToDictionary(p => p.Name, p => p.Value);
        Assert.Equal(EventValue.Of(5L), sent["m_count"]);
        Assert.Equal(EventValue.Of("5"), sent["count"]);
        Assert.Equal(EventValue.Of(0.5), sent["m_rate"]);
        Assert.Equal(EventValue.Of("x"), sent["m_name"]);
    }

    [Fact]
    public void A_value_event_gives_the_library_client_one_Value_parameter_and_the_app_events_client_a_value_to_sum()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();

        Router.SendEvent("Scored", 2.5f, AnalyticPlatform.GameAnalytics, AnalyticPlatform.Firebase, AnalyticPlatform.Facebook);

        Assert.Equal(["gameanalytics: Scored = 2.5", "firebase: Scored [Value=2.5]", "facebook: Scored = 2.5"], f.Clients.Calls);
        // The number travels in the client's value-to-sum argument, so no parameter map is passed
        // along.
        Assert.Null(f.Clients.Facebook.Events.Single().Parameters);
    }

    [Fact]
    public void Platform_lists_are_followed_in_order_and_an_empty_or_unknown_entry_is_handled_by_form()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();

        // A repeated platform gets the event twice. The undefined value 9 is skipped in this form,
        // and GameAnalytics after it is still served.
        Router.SendEvent("Twice", AnalyticPlatform.Facebook, AnalyticPlatform.Facebook, (AnalyticPlatform)9, AnalyticPlatform.GameAnalytics);
        Router.SendEvent("None");
        // With a parameter map the undefined value ends the loop through a logged exception.
        // Firebase comes before it and is served; Facebook comes after it and gets nothing.
        Router.SendEvent("Stopped", [], AnalyticPlatform.Firebase, (AnalyticPlatform)9, AnalyticPlatform.Facebook);

        Assert.Equal(["facebook: Twice", "facebook: Twice", "gameanalytics: Twice", "firebase: Stopped"], f.Clients.Calls);
        Assert.Contains("Veyra - AnalyticManager - SendEvent (string label, params AnalyticPlatform[] platforms) - You should have at least one AnalyticPlatform", w.Errors);
        Assert.Contains(w.Errors, e => e.StartsWith("Veyra -> Exception in AdManager.SendEvent -> ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(5, null)] // below the first threshold: nothing set
    [InlineData(10, "10")] // on the first threshold
    [InlineData(19, "10")] // between two thresholds: the lower
    [InlineData(30, "30")] // on the last threshold
    [InlineData(45, "30")] // above the last: the last
    public void A_bucketed_property_takes_the_threshold_at_or_below_its_value(int value, string? expected)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();

        Router.SetUserProperty("Level_Bucket", value, [10, 20, 30]);
        Router.SetCustomDimension("Level_Dimension", value, new Dictionary<string, int> { ["low"] = 10, ["mid"] = 20, ["high"] = 30 });

        // The double returns null for a property that was never set, which is what the value 5
        // expects.
        Assert.Equal(expected, f.Clients.Firebase.Property("Level_Bucket"));
        // Turns the expected threshold into its label. No case lands on 20, so "mid" needs no arm.
        Assert.Equal(expected switch { null => null, "10" => "low", _ => "high" }, f.Clients.Firebase.Property("Level_Dimension"));
    }

    [Fact]
    public void Consent_given_before_the_library_client_is_ready_is_applied_when_it_becomes_ready()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAnalytics();

        Router.SetConsentStatus(false);
        // GameAnalytics takes the choice at once, while the other two still read null because no
        // frame has run since the start.
        Assert.False(f.Clients.GameAnalytics.EventSubmission);
        Assert.Null(f.Clients.Firebase.Collection);
        Assert.Null(f.Clients.Facebook.AdvertiserIdCollection);
        w.RunUntil(() => Router.IsInitialized(), 1f, "library ready");

        // A null would fail here as well, so this proves that the stored choice was passed on.
        Assert.False(f.Clients.Firebase.Collection);
    }

    [Fact]
    public void Ad_impressions_are_logged_even_while_analytics_is_disabled()
    {
        using TestWorld w = SdkWorld.Create();
        // The fixture is built but never started, so the router has not been enabled.
        var f = new AnalyticsFixture(w);

        Router.SendROASEvent("MAX", "network", "INTER", "unit-1", 0.012, "USD", "exact");

        Assert.Equal(["ad_impression", "custom_ad_impression"], f.Clients.Firebase.Events.Select(e => e.Name));
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], f.Clients.Firebase.Events[0].Parameters.Select(p => p.Name));
        // Index 4 is "value" in the parameter order checked just above.
        Assert.Equal(EventValue.Of(0.012), f.Clients.Firebase.Events[0].Parameters[4].Value);
    }

    [Fact]
    public void A_return_from_the_background_activates_the_app_events_client_again()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();
        // Read after the start, so that activations made by the start do not count towards the
        // difference.
        int activations = f.Clients.Facebook.Activations;

        Router.OnApplicationPause(true);
        Router.OnApplicationPause(false);

        Assert.Equal(activations + 1, f.Clients.Facebook.Activations);
    }
}
