/*
 * Exercises the local attribution client from its start to the stored records: events, ad revenue,
 * the attribution and the advertising id. The client must be started with a well-formed app token
 * before it takes events, while the attribution arrives later through a callback on the world's
 * clock. Bad input does not throw but is logged, and the event is left out of the record. Expected
 * ids are computed from the install id of the ServiceWorld, so they do not depend on the machine.
 */
using Platform.Services.Attribution;
using Platform.Services.Device;
using Platform.Services.Events;

namespace Platform.Tests.Services;

public sealed class AttributionTests
{
    private const string AppToken = "abc123def456";

    /// <summary>
    /// The callback goes into the configuration before Start, so the announcement cannot be missed.
    /// The client comes back started, but its attribution is still null until the delay has passed.
    /// </summary>
    private static LocalAttributionClient Started(ServiceWorld w, AttributionSettings? settings = null, Action<AttributionInfo>? changed = null)
    {
        var client = new LocalAttributionClient(w.Environment(), settings ?? new AttributionSettings());
        client.Start(new AttributionConfig(AppToken, AttributionEnvironment.Production) { AttributionChanged = changed });
        return client;
    }

    [Fact]
    public void Events_are_kept_before_the_attribution_is_known_and_the_attribution_arrives_after_its_delay()
    {
        using var w = new ServiceWorld();
        var announced = new List<AttributionInfo>();
        LocalAttributionClient client = Started(w, new AttributionSettings { AttributionDelaySeconds = 1.5 }, announced.Add);

        var early = new AttributionEvent("int001");
        early.AddCallbackParameter("status", "ready");
        // The repeated key is intended: callback parameters are kept as a list and both values
        // survive, whereas Firebase lets the later one replace the earlier.
        early.AddCallbackParameter("status", "again");
        early.AddPartnerParameter("level", "3");
        early.SetRevenue(0.02, "USD");
        early.TransactionId = "t-1";
        // Tracked before the attribution is known; the single record found at the end shows that
        // the event was neither refused nor sent twice.
        client.TrackEvent(early);
        Assert.Null(client.Attribution);

        // The two runs end at 1.4 s and 1.6 s, on either side of the 1.5 s delay.
        w.World.RunFor(1.4f);
        Assert.Null(client.Attribution);
        Assert.Empty(announced);
        w.World.RunFor(0.2f);

        var expected = new AttributionInfo("organic", "Organic", new DeviceIdentity(ServiceWorld.InstallId).DeviceId);
        Assert.Equal(expected, client.Attribution);
        Assert.Equal([expected], announced);
        EventRecord tracked = w.Recorded(EventKinds.AttributionEvent).Single();
        Assert.Equal("int001", tracked.Name);
        Assert.Equal((0.02, "USD"), (tracked.Value!.Value, tracked.Currency!));
        // Records keep parameters in the order they were added, each with its section, and the
        // transaction id follows as a parameter. Revenue and currency have fields of their own and
        // are not repeated here.
        Assert.Equal(
            ["Callback status=ready", "Callback status=again", "Partner level=3", "Parameter transaction_id=t-1"],
            tracked.Parameters.Select(p => $"{p.Section} {p.Key}={p.Value}"));
    }

    /// <summary>
    /// Each row holds an event token, an optional change to the event and the refusal expected,
    /// where null means the event is kept. The accepted tokens have six letters or digits in either
    /// case, so five characters or an underscore are refused. A currency must be in capitals. A
    /// parameter with an empty key costs only that parameter and not the event.
    /// </summary>
    public static TheoryData<string, Action<AttributionEvent>?, string?> Events => new()
    {
        { "abc123", null, null },
        { "ABC123", e => e.AddCallbackParameter("", "no key"), null },
        { "abc12", null, "malformed event token" },
        { "abc_23", null, "malformed event token" },
        { "abc123", e => e.SetRevenue(double.NaN, "USD"), "is not a number" },
        { "abc123", e => e.SetRevenue(1, "usd"), "not a three-letter code" },
        { "abc123", e => e.SetRevenue(1, ""), "not a three-letter code" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Events_are_checked_as_the_service_would(string token, Action<AttributionEvent>? shape, string? refusal)
    {
        using var w = new ServiceWorld();
        LocalAttributionClient client = Started(w);
        var e = new AttributionEvent(token);
        // Setting a bad amount or currency raises nothing at this point; the refusal comes when
        // the event is tracked.
        shape?.Invoke(e);

        client.TrackEvent(e);

        if (refusal is null)
        {
            EventRecord kept = Assert.Single(w.Recorded(EventKinds.AttributionEvent));
            Assert.DoesNotContain(kept.Parameters, p => p.Key == "");
        }
        else
        {
            Assert.Empty(w.Recorded(EventKinds.AttributionEvent));
            // Refused events are logged as errors here, whereas the analytics clients use
            // warnings.
            Assert.Contains(w.World.Errors, m => m.Contains($"event '{token}' refused", StringComparison.Ordinal) && m.Contains(refusal, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Nothing_is_taken_before_a_start_with_a_well_formed_app_token_and_a_transaction_counts_once()
    {
        using var w = new ServiceWorld();
        var client = new LocalAttributionClient(w.Environment(), new AttributionSettings());
        // This event is lost for good: it is not queued for the later start, as the full list of
        // records below shows.
        client.TrackEvent(new AttributionEvent("abc123"));
        // A malformed token leaves the client unstarted but does not block it, so the next Start
        // can still succeed.
        client.Start(new AttributionConfig("short", AttributionEnvironment.Sandbox));
        Assert.False(client.IsStarted);
        client.Start(new AttributionConfig(AppToken, AttributionEnvironment.Sandbox));

        var purchase = new AttributionEvent("buy001") { TransactionId = "order-9" };
        client.TrackEvent(purchase);
        // The second call carries the same transaction id and is dropped with a warning, so a
        // purchase reported twice counts once.
        client.TrackEvent(purchase);
        client.TrackAdRevenue(new AdRevenue("applovin_max_sdk") { Revenue = 0.004, Currency = "USD", Network = "Net", Unit = "unit-1", Placement = "menu" });

        Assert.Contains(w.World.Errors, m => m.Contains("has not been started", StringComparison.Ordinal));
        Assert.Contains(w.World.Errors, m => m.Contains("malformed app token 'short'", StringComparison.Ordinal));
        Assert.Contains(w.Warnings, m => m.Contains("transaction 'order-9' was tracked already", StringComparison.Ordinal));
        // Compares the whole record in order: one session start despite two calls to Start, one
        // purchase, then the ad revenue under a kind of its own.
        Assert.Equal(["session start", "attribution_event buy001", "ad_revenue applovin_max_sdk"], w.Events.Records.Select(r => $"{r.Kind} {r.Name}"));
        EventRecord revenue = w.Recorded(EventKinds.AdRevenue).Single();
        Assert.Equal(["network=Net", "unit=unit-1", "placement=menu"], revenue.Parameters.Select(p => $"{p.Key}={p.Value}"));
        Assert.Equal((0.004, "USD"), (revenue.Value!.Value, revenue.Currency!));
    }

    [Theory]
    // the default: a stable id of this install, answered in the next frames
    [InlineData(AdvertisingIdMode.Derived, "", 0.0, "derived")]
    // the device shares no id
    [InlineData(AdvertisingIdMode.Empty, "", 0.0, "")]
    // tracking limited: the all-zero id
    [InlineData(AdvertisingIdMode.Zeros, "", 0.0, DeviceIdentity.ZeroAdvertisingId)]
    [InlineData(AdvertisingIdMode.Fixed, "38400000-8cf0-11bd-b23e-10b96e40000d", 0.0, "38400000-8cf0-11bd-b23e-10b96e40000d")]
    // a slow answer
    [InlineData(AdvertisingIdMode.Derived, "", 2.0, "derived")]
    public void The_advertising_id_is_answered_as_set(AdvertisingIdMode mode, string value, double delay, string expected)
    {
        using var w = new ServiceWorld();
        var settings = new AttributionSettings { AdvertisingId = new AdvertisingIdSettings { Mode = mode, Value = value, DelaySeconds = delay } };
        var client = new LocalAttributionClient(w.Environment(), settings);
        string? answer = null;

        client.RequestAdvertisingId(id => answer = id);
        Assert.Null(answer);
        // Ends 0.05 s before the delay, where the slow case of 2 s must still be unanswered at
        // 1.95 s. Without a delay the answer may already have come, so either state is accepted.
        w.World.RunFor((float)delay - 0.05f);
        Assert.True(answer is null || delay == 0);
        w.World.RunFor(0.1f);

        // "derived" in a row stands for the id computed from the install id; the other rows give
        // the expected answer literally.
        Assert.Equal(expected == "derived" ? new DeviceIdentity(ServiceWorld.InstallId).AdvertisingId : expected, answer);
        // A derived id has the form of a GUID and differs between installs, so two devices are not
        // taken for one.
        Assert.True(Guid.TryParse(new DeviceIdentity("another install").AdvertisingId, out _));
        Assert.NotEqual(new DeviceIdentity("another install").AdvertisingId, new DeviceIdentity(ServiceWorld.InstallId).AdvertisingId);
    }
}
