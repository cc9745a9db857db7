/*
 * Checks that UserProperties and FirebaseUserAnalytics keep revenue sums, counters and flags right
 * in three places: their own properties, the preference store and the analytics client. Tests that
 * expect something to be sent start analytics through AnalyticsFixture and then compare the
 * recorded client calls. Tests about storage alone work on UserProperties and Preferences without
 * a started client. The classes under test are static, so a world is created before they are
 * touched; only the pure grid calculation does without one.
 */
using Corvane.Veyra.Analytics;
using Harness;
using Platform.Preferences;

namespace Sdk.Tests.Analytics;

/// <summary>User properties with their stored counters and sums, and the lifetime-value ladder on its grid.</summary>
public sealed class LifetimeValueTests
{
    [Fact]
    public void A_fresh_install_reads_zeros_and_the_unset_texts()
    {
        using TestWorld w = SdkWorld.Create();

        Assert.Equal("0", UserProperties.VY_count_INT);
        Assert.Equal("0.000000", UserProperties.VY_estLTV_ALL);
        Assert.Equal("Not-Set", UserProperties.VY_PNPermission);
        Assert.Equal("True", UserProperties.VY_ConfigNotChanged);
        Assert.Equal("0", UserProperties.VY_undisclosed_ALL);
    }

    [Fact]
    public void A_revenue_increase_is_stored_as_text_and_sent_for_its_format_and_the_total()
    {
        using TestWorld w = SdkWorld.Create();
        // Waits for the clients before anything is increased. The calls are later compared as a
        // whole list, so none may be left over from the start.
        var f = new AnalyticsFixture(w).StartAndWait();
        var totals = new List<double>();
        UserProperties.UserLTVChanged += totals.Add;

        UserProperties.Increase_VY_estLTV_RV(0.0123);
        // A negative increase changes nothing: it sends no property, raises no total and leaves
        // its own key unwritten.
        UserProperties.Increase_VY_estLTV_INT(-1);

        // The store holds the plain number text, while the client gets six decimals: 0.0123 is
        // stored as "0.0123" and sent as 0.012300.
        Assert.Equal("0.0123", Preferences.GetString("VY_estLTV_RV", "0"));
        Assert.Equal(["firebase: property VY_estLTV_RV=0.012300", "firebase: property VY_estLTV_ALL=0.012300"], f.Clients.Calls);
        Assert.Equal([0.0123], totals);
        Assert.Equal("0", Preferences.GetString("VY_estLTV_INT", "0"));
    }

    [Fact]
    public void Counters_and_sums_persist_and_are_read_back_by_the_next_launch()
    {
        using TestWorld w = SdkWorld.Create();
        UserProperties.Increase_VY_count_INT(2);
        UserProperties.Increase_VY_estLTV_Banner(0.25);
        UserProperties.Increase_VY_undisclosed_RV(1);

        // Reset plays the part of a new launch. The values read below must then come from the
        // store, not from what the class held in memory.
        UserProperties.Reset();

        Assert.Equal("2", UserProperties.VY_count_INT);
        Assert.Equal("0.250000", UserProperties.VY_estLTV_ALL);
        Assert.Equal("1", UserProperties.VY_undisclosed_ALL);
    }

    [Fact]
    public void A_stored_sum_that_is_not_a_number_is_reported_and_read_as_zero()
    {
        using TestWorld w = SdkWorld.Create();
        Preferences.SetString("VY_estLTV_INT", "lots");

        // The text "lots" cannot be parsed, so the sum falls back to zero and the getter still
        // returns a formatted number. The reported error names the key.
        Assert.Equal("0.000000", UserProperties.VY_estLTV_INT);
        Assert.Contains(w.Errors, e => e.Contains("\"VY_estLTV_INT\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { "A", "A" }, new[] { "True" }, 1)] // the same configuration applied again
    [InlineData(new[] { "A", "B", "C", "C" }, new[] { "False" }, 0)] // once changed, the flag is settled for good
    [InlineData(new[] { "", "A" }, new string[0], 1)] // no previous id to compare with
    public void Applying_configurations_records_once_whether_the_applied_one_changed(string[] applied, string[] flagsSent, int stored)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();

        foreach (string id in applied)
        {
            UserProperties.SetVY_ConfigApplied(id);
        }

        // Values are compared as a list, so a second sending fails the test. In A, B, C, C the
        // change to B sends False, and the equal pair at the end sends nothing more.
        Assert.Equal(flagsSent, f.Clients.Firebase.UserProperties.Where(p => p.Name == "VY_ConfigNotChanged").Select(p => p.Value));
        // The default of 1 makes an unwritten key read as unchanged, so an expected 1 also covers
        // the case where nothing was stored.
        Assert.Equal(stored, Preferences.GetInt("VY_ConfigNotChanged", 1));
    }

    [Theory]
    [InlineData(42, "0042")] // padded to four digits
    [InlineData(12345, "12345")] // longer numbers stay whole
    public void The_build_number_is_sent_with_at_least_four_digits(int buildNumber, string sent)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();

        UserProperties.SetVY_BuildNumber(buildNumber);

        Assert.Equal(sent, f.Clients.Firebase.Property("VY_BuildNumber"));
    }

    /// <summary>
    /// The expected values show rounding to thousandths before the snap, so a result can lie
    /// slightly above its input: 0.0537 becomes 0.054 and stays, while 0.0547 becomes 0.055 and
    /// drops to 0.054.
    /// </summary>
    [Theory]
    [InlineData(0.0537, 0.054)] // even thousandths stay
    [InlineData(0.0547, 0.054)] // 0.055 snaps to the even step below
    [InlineData(0.3468, 0.345)] // 0.347 snaps to the five below
    [InlineData(0.349, 0.345)] // the nine snaps to the five
    [InlineData(0.6789, 0.67)] // hundredths above 0.6
    [InlineData(0.05, 0.05)] // the finest part of the grid is left as it is
    [InlineData(0.29, 0.29)] // a grid point whose thousandths do not multiply out exactly
    public void Values_snap_down_onto_the_threshold_grid(double value, double snapped)
    {
        // Nine decimals ignore binary rounding noise but still catch a result that is one grid
        // step off.
        Assert.Equal(snapped, FirebaseUserAnalytics.ProcessDouble(value), 9);
    }

    /// <summary>
    /// The start point is left out and the snapped total is included. From 0.048 to 0.0537, which
    /// snaps to 0.054, the steps are 0.049 and 0.050, then 0.052 and 0.054.
    /// </summary>
    [Theory]
    [InlineData(0.048, 0.0537, new[] { "VY_conv_est_0f049", "VY_conv_est_0f050", "VY_conv_est_0f052", "VY_conv_est_0f054" }, "0.054")] // steps widen at 0.05
    [InlineData(0.6, 0.6149, new[] { "VY_conv_est_0f610" }, "0.610")] // hundredths above 0.6
    public void Every_grid_point_crossed_sends_one_event_to_the_library_client_and_the_last_is_stored(double lastSent, double total, string[] events, string stored)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();
        // Set after the start, because the start-up catch-up moves this value itself.
        FirebaseUserAnalytics.LastSentEstLTV = lastSent;

        FirebaseUserAnalytics.SendEstLTVUpdatedEvents(total);

        Assert.Equal(events.Select(e => $"firebase: {e}"), f.Clients.Calls);
        Assert.Equal(stored, Preferences.GetString("LastSentEstLTV", string.Empty));
    }

    [Fact]
    public void The_start_up_catch_up_of_a_first_launch_moves_to_zero_without_sending_and_flushes()
    {
        using TestWorld w = SdkWorld.Create();
        var store = new FlushCountingStore();
        // Installed before analytics starts, so that flushes made during the start are counted
        // too.
        Preferences.Use(store);
        var f = new AnalyticsFixture(w).StartAnalytics();
        w.RunUntil(() => AnalyticsFixture.Router.IsInitialized(), 2f, "analytics ready");
        UserProperties.Increase_VY_estLTV_INT(0.0012);
        FirebaseUserAnalytics.SendEstLTVUpdatedEvents(UserProperties.VY_estLTV_ALL_DOUBLE);

        // The increase also sends property calls, so only the threshold events are picked out. The
        // single event shows that the catch-up sent none for zero.
        Assert.Equal(["firebase: VY_conv_est_0f001"], f.Clients.Calls.Where(c => c.Contains("conv_est", StringComparison.Ordinal)));
        Assert.Equal("0.001", Preferences.GetString("LastSentEstLTV", string.Empty));
        Assert.Equal(2, store.Flushes);
    }

    /// <summary>
    /// Passes reads and writes to a memory store and only counts flushes. Values are readable at
    /// once either way, so a missing flush would show in no other way.
    /// </summary>
    private sealed class FlushCountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public int Flushes { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public void Flush() => Flushes++;
    }
}
