/*
 * Holds the local GameAnalytics, Firebase and Facebook clients to the naming, size and start-up
 * rules of their services. Each test makes a ServiceWorld, obtains a client, sends calls and reads
 * back what was stored, by kind of event, along with the warnings and errors. Refusals do not
 * throw: a refused call leaves no record and logs its reason, so the tests check both sides. The
 * helpers bring a client to the state in which it takes events, and tests about start-up build
 * theirs by hand.
 */
using Platform.Services.Analytics;
using Platform.Services.ClientLibrary;
using Platform.Services.Events;

namespace Platform.Tests.Services;

public sealed class AnalyticsClientTests
{
    /// <summary>
    /// The host component has to exist before Initialize runs, otherwise the client logs an error
    /// and stays uninitialised.
    /// </summary>
    private static LocalGameAnalyticsClient GameAnalytics(ServiceWorld w)
    {
        w.World.Create("GameAnalytics").AddComponent<GameAnalyticsBehaviour>();
        var client = new LocalGameAnalyticsClient(w.Environment());
        client.Initialize();
        return client;
    }

    /// <summary>
    /// Even with a delay of zero, initialisation ends in a later frame, hence the two steps.
    /// Settings with a longer delay would give back a client that still drops events.
    /// </summary>
    private static LocalFacebookClient Facebook(ServiceWorld w, FacebookSettings? settings = null)
    {
        var client = new LocalFacebookClient(w.Environment(), settings ?? new FacebookSettings { InitDelaySeconds = 0 });
        client.Init(() => { });
        w.World.Step(2);
        return client;
    }

    /// <summary>
    /// The check takes one second of world time. Tests that keep the default result never wait for
    /// it, which works because Firebase takes events while the outcome is still open.
    /// </summary>
    private static LocalClientLibrary Library(ServiceWorld w, DependencyStatus result = DependencyStatus.Available) =>
        new(new ClientLibrarySettings { Result = result, DelaySeconds = 1 }, w.Timers);

    /// <summary>
    /// A colon separates the parts, of which five are allowed, and refusals count them from 1:
    /// "Level::Complete" has an empty part 2. A null refusal means the id is accepted.
    /// </summary>
    [Theory]
    [InlineData("GD_LevelComplete", null)]
    [InlineData("Level:Dunes 01:Complete(first)!", null)]
    [InlineData("a:b:c:d:e", null)]
    [InlineData("a:b:c:d:e:f", "more than 5 parts")]
    [InlineData("Level::Complete", "part 2: the name is empty")]
    [InlineData("Level/Complete", "part 1: only letters, digits, spaces and -_.()!? are allowed")]
    [InlineData("AdInfo is NULL!", null)]
    public void Design_event_ids_follow_the_services_rules(string eventId, string? refusal)
    {
        using var w = new ServiceWorld();
        LocalGameAnalyticsClient client = GameAnalytics(w);

        client.NewDesignEvent(eventId, 2.5f);

        Assert.Equal(refusal is null ? 1 : 0, w.Recorded(EventKinds.Event).Count());
        if (refusal is not null)
        {
            Assert.Contains(w.Warnings, m => m == $"GameAnalytics: design event '{eventId}' refused: {refusal}.");
        }
        else
        {
            // The value goes in as a float and is stored as a double. 2.5 is exact in both, so no
            // tolerance is needed.
            Assert.Equal(2.5, w.Recorded(EventKinds.Event).Single().Value);
        }
    }

    /// <summary>
    /// The long name has 43 characters against a limit of 40. The rows with a dot and with a
    /// leading digit expect pieces of one and the same message, which covers both the first letter
    /// and the allowed characters.
    /// </summary>
    [Theory]
    [InlineData("ad_impression", null)]
    [InlineData("VY_conv_est_0f052", null)]
    [InlineData("VY_conv_est_0.052", "it must start with a letter and hold only letters, digits and '_'")]
    [InlineData("1st_open", "it must start with a letter")]
    [InlineData("AdInfo is NULL!", "only letters, digits and '_'")]
    [InlineData("a_name_that_is_longer_than_forty_characters", "longer than 40 characters")]
    [InlineData("firebase_custom", "the prefix 'firebase_' is reserved")]
    [InlineData("ga_level", "the prefix 'ga_' is reserved")]
    [InlineData("session_start", "the service logs this event itself")]
    public void Firebase_event_names_follow_the_services_rules(string name, string? refusal)
    {
        using var w = new ServiceWorld();
        var client = new LocalFirebaseAnalyticsClient(w.Environment(), Library(w));

        client.LogEvent(name);

        Assert.Equal(refusal is null ? 1 : 0, w.Recorded(EventKinds.Event).Count());
        if (refusal is not null)
        {
            // Compares only a fragment of the reason, unlike the design event test, which expects
            // the whole message.
            Assert.Contains(w.Warnings, m => m.StartsWith($"Firebase: event '{name}' refused: ", StringComparison.Ordinal) && m.Contains(refusal, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Firebase_drops_bad_parameters_keeps_the_event_and_keeps_the_types()
    {
        using var w = new ServiceWorld();
        var client = new LocalFirebaseAnalyticsClient(w.Environment(), Library(w));
        // Three of these six entries survive. The reserved prefix and the text of 101 characters
        // are dropped, and the second "count" overwrites the first.
        var parameters = new List<AnalyticsParameter>
        {
            new("m_count", 5L),
            new("count", "5"),
            new("Value", 2.5),
            new("google_source", "x"),
            new("long_text", new string('x', 101)),
            new("count", "6"),
        };
        // With three entries kept, 22 more fit under the limit of 25: p0 to p21 stay and p22 to
        // p29 are dropped, which makes the eight warnings counted below.
        parameters.AddRange(Enumerable.Range(0, 30).Select(i => new AnalyticsParameter("p" + i, (long)i)));

        client.LogEvent("ConfigTag", parameters);

        EventRecord e = w.Recorded(EventKinds.Event).Single();
        Assert.Equal(25, e.Parameters.Count);
        // A repeated name keeps its first position but takes the last value, so "count" is still
        // second and now 6. A long, a string and a double are stored as Integer, Text and
        // Floating, and "5" is not turned into a number.
        Assert.Equal(["m_count:Integer=5", "count:Text=6", "Value:Floating=2.5", "p0:Integer=0"],
            e.Parameters.Take(4).Select(p => $"{p.Key}:{p.Value.Type}={p.Value}"));
        Assert.Equal("p21", e.Parameters[^1].Key);
        Assert.Contains(w.Warnings, m => m == "Firebase: event 'ConfigTag': parameter 'google_source' dropped: the prefix 'google_' is reserved.");
        Assert.Contains(w.Warnings, m => m == "Firebase: event 'ConfigTag': parameter 'long_text' dropped: its text is longer than 100 characters.");
        Assert.Equal(8, w.Warnings.Count(m => m.EndsWith("dropped: an event carries at most 25 parameters.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Names may have 24 characters and values 36. The long name here has 27, and the long value
    /// 37, one too many.
    /// </summary>
    [Theory]
    [InlineData("VY_estLTV_ALL", "0.012300", null)]
    [InlineData("VY_undisclosed_Banner", "0", null)]
    [InlineData("VY_a_property_name_too_long", "1", "longer than 24 characters")]
    [InlineData("user_id", "42", "the service sets this property itself")]
    [InlineData("VY_UID", "0123456789abcdef0123456789abcdef01234", "its value is longer than 36 characters")]
    public void Firebase_user_properties_follow_the_services_rules(string name, string value, string? refusal)
    {
        using var w = new ServiceWorld();
        var client = new LocalFirebaseAnalyticsClient(w.Environment(), Library(w));

        client.SetUserProperty(name, value);

        // SingleOrDefault throws on a second record, so this also catches a property that is
        // stored twice.
        EventRecord? kept = w.Recorded(EventKinds.UserProperty).SingleOrDefault();
        Assert.Equal(refusal is null, kept is not null);
        if (refusal is not null)
        {
            Assert.Contains(w.Warnings, m => m == $"Firebase: user property '{name}' refused: {refusal}.");
        }
        else
        {
            // The value stays text, so the trailing zeros of "0.012300" are kept.
            Assert.Equal(value, kept!.Parameters.Single().Value.TextValue);
        }
    }

    [Fact]
    public void Firebase_takes_calls_before_the_check_ends_and_drops_them_once_it_has_failed()
    {
        using var w = new ServiceWorld();
        LocalClientLibrary library = Library(w, DependencyStatus.UnavailableMissing);
        var client = new LocalFirebaseAnalyticsClient(w.Environment(), library);
        // Deliberately not awaited: the task can only complete as the world advances, and the
        // first event must be logged while it is pending.
        Task check = library.CheckAndFixDependenciesAsync();

        client.LogEvent(AdImpressionParameters.EventName, [new(AdImpressionParameters.AdPlatform, "AppLovin"), new(AdImpressionParameters.Value, 0.01)]);
        w.World.RunUntil(() => check.IsCompleted);
        // Sent twice to show that the failure is reported once. The user property after it gets a
        // warning of its own, because the two kinds are tracked apart.
        client.LogEvent("custom_ad_impression");
        client.LogEvent("custom_ad_impression");
        client.SetUserProperty("VY_UID", "x");

        // The event taken during the check stays recorded after the check fails; only later ones
        // are lost.
        Assert.Equal([AdImpressionParameters.EventName], w.Recorded(EventKinds.Event).Select(e => e.Name));
        Assert.Single(w.Warnings, m => m == "Firebase: the client library is unavailable (UnavailableMissing); events are dropped.");
        Assert.Single(w.Warnings, m => m.Contains("user properties are dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void While_collection_is_off_nothing_is_stored_and_the_drop_is_told_once_per_kind()
    {
        using var w = new ServiceWorld();
        LocalGameAnalyticsClient gameAnalytics = GameAnalytics(w);
        var firebase = new LocalFirebaseAnalyticsClient(w.Environment(), Library(w));

        gameAnalytics.SetEnabledEventSubmission(false);
        firebase.SetAnalyticsCollectionEnabled(false);
        // Three rounds, so that a warning given on each call would show up as three instead of
        // one.
        for (int i = 0; i < 3; i++)
        {
            gameAnalytics.NewDesignEvent("GD_LevelComplete");
            firebase.LogEvent("GD_LevelComplete");
            firebase.SetUserProperty("VY_count_INT", "1");
        }

        gameAnalytics.SetEnabledEventSubmission(true);
        firebase.SetAnalyticsCollectionEnabled(true);
        gameAnalytics.NewDesignEvent("after");
        firebase.LogEvent("after");

        // Events sent while collection was off are discarded and not held back, so switching it on
        // again brings none of them in.
        Assert.Equal(["gameanalytics after", "firebase after"], w.Recorded(EventKinds.Event).Select(e => $"{e.Client} {e.Name}"));
        // Switching is itself recorded, even when it turns collection off, so the record shows
        // where a gap begins and ends.
        Assert.Equal(
            ["gameanalytics event_submission enabled=0", "firebase analytics_collection enabled=0", "gameanalytics event_submission enabled=1", "firebase analytics_collection enabled=1"],
            w.Recorded(EventKinds.Collection).Select(e => $"{e.Client} {e.Name} {e.Parameters[0].Key}={e.Parameters[0].Value}"));
        // GameAnalytics gives one warning here, while Firebase gives separate ones for events and
        // for user properties.
        Assert.Single(w.Warnings, m => m.StartsWith("GameAnalytics: event submission is off", StringComparison.Ordinal));
        Assert.Single(w.Warnings, m => m.StartsWith("Firebase: analytics collection is off; events", StringComparison.Ordinal));
        Assert.Single(w.Warnings, m => m.StartsWith("Firebase: analytics collection is off; user properties", StringComparison.Ordinal));
    }

    /// <summary>
    /// Initialize without the component does not throw. It logs an error and leaves the client
    /// uninitialised, so both events are dropped with a single warning and the record stays
    /// completely empty.
    /// </summary>
    [Fact]
    public void GameAnalytics_needs_its_host_component_before_it_starts()
    {
        using var w = new ServiceWorld();
        var client = new LocalGameAnalyticsClient(w.Environment());

        client.Initialize();
        client.NewDesignEvent("early");
        client.NewDesignEvent("early");

        Assert.False(client.IsInitialized);
        Assert.Contains(w.World.Errors, m => m.Contains("no GameAnalyticsBehaviour", StringComparison.Ordinal));
        Assert.Single(w.Warnings, m => m.Contains("before Initialize are dropped", StringComparison.Ordinal));
        Assert.Empty(w.Events.Records);
    }

    /// <summary>
    /// A hyphen or a space is fine inside a name but not at its start, and a leading underscore is
    /// refused as reserved. The longest name has 45 characters against a limit of 40.
    /// </summary>
    [Theory]
    [InlineData("fb_mobile_level_achieved", null)]
    [InlineData("GD Level-Complete_2", null)]
    [InlineData("-starts", "no '-' or space first")]
    [InlineData("_internal", "names starting with '_' are reserved")]
    [InlineData("AdInfo is NULL!", "only letters, digits, '_', '-' and spaces are allowed")]
    [InlineData("an event name that runs past forty characters", "longer than 40 characters")]
    public void Facebook_event_names_follow_the_services_rules(string name, string? refusal)
    {
        using var w = new ServiceWorld();
        LocalFacebookClient client = Facebook(w);

        client.LogAppEvent(name, 1.5f, new Dictionary<string, object> { ["LevelIndex"] = 3, ["LevelTag"] = "dunes-01" });

        EventRecord? kept = w.Recorded(EventKinds.Event).SingleOrDefault();
        Assert.Equal(refusal is null, kept is not null);
        if (refusal is not null)
        {
            Assert.Contains(w.Warnings, m => m.StartsWith($"Facebook: app event '{name}' refused: ", StringComparison.Ordinal) && m.Contains(refusal, StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(1.5, kept!.Value);
            // The client appends advertiser_id itself, after the caller's parameters. It therefore
            // shows up here although the test passed only two.
            Assert.Equal(["LevelIndex:Integer", "LevelTag:Text", "advertiser_id:Text"], kept.Parameters.Select(p => $"{p.Key}:{p.Value.Type}"));
        }
    }

    /// <summary>
    /// Facebook is stricter than Firebase, which drops the bad parameter and keeps the event: here
    /// one bad name, one long text or one parameter too many loses the whole event, its good
    /// parameters included.
    /// </summary>
    [Fact]
    public void Facebook_refuses_a_whole_event_for_one_bad_parameter_and_keeps_events_without_the_id_when_its_collection_is_off()
    {
        using var w = new ServiceWorld();
        LocalFacebookClient client = Facebook(w);

        client.LogAppEvent("bad_parameter", parameters: new Dictionary<string, object> { ["fine"] = 1, ["not/fine"] = 2 });
        client.LogAppEvent("long_value", parameters: new Dictionary<string, object> { ["text"] = new string('y', 101) });
        // Builds p0 to p25, which is 26 entries and one above the limit.
        client.LogAppEvent("too_many", parameters: Enumerable.Range(0, 26).ToDictionary(i => "p" + i, i => (object)i));
        client.SetAdvertiserIdCollectionEnabled(false);
        client.LogAppEvent("kept");
        client.ActivateApp();

        Assert.Equal(["kept"], w.Recorded(EventKinds.Event).Select(e => e.Name));
        // Switching off the id collection takes away only the appended advertiser_id, so an event
        // sent without parameters is stored with none.
        Assert.Empty(w.Recorded(EventKinds.Event).Single().Parameters);
        Assert.Contains(w.Warnings, m => m.Contains("'bad_parameter' refused: parameter 'not/fine'", StringComparison.Ordinal));
        Assert.Contains(w.Warnings, m => m.Contains("'long_value' refused: parameter 'text': its text is longer than 100", StringComparison.Ordinal));
        Assert.Contains(w.Warnings, m => m.Contains("'too_many' refused: 26 parameters; at most 25", StringComparison.Ordinal));
        // Activation is stored as a session record next to the "init" left by the helper, which is
        // why it is missing from the events above.
        Assert.Equal(["init", LocalFacebookClient.ActivateAppEvent], w.Recorded(EventKinds.Session).Select(e => e.Name));
    }

    /// <summary>
    /// The callbacks report the end of initialisation and not its success, so callers have to look
    /// at IsInitialized in both cases.
    /// </summary>
    [Theory]
    // starts after its delay; both callers hear of it, in order, in a later frame
    [InlineData(false, 0.5)]
    // fails: the callbacks still run and the client stays uninitialised
    [InlineData(true, 0.2)]
    public void Facebook_initialises_after_its_delay_or_fails_as_set(bool fails, double delay)
    {
        using var w = new ServiceWorld();
        var client = new LocalFacebookClient(w.Environment(), new FacebookSettings { InitDelaySeconds = delay, InitFails = fails });
        var heard = new List<string>();

        // IsInitialized is read when the callback runs, so the text shows that the result is
        // already settled by then. The second Init arrives while the first is pending, and each
        // caller is answered once.
        client.Init(() => heard.Add("first " + client.IsInitialized));
        client.Init(() => heard.Add("second " + client.IsInitialized));
        client.LogAppEvent("too_early");
        // Stops 0.05 s before the delay, and the next run ends 0.05 s after it: for 0.5 s the two
        // checks fall at 0.45 s and 0.55 s.
        w.World.RunFor((float)delay - 0.05f);
        Assert.Empty(heard);
        w.World.RunFor(0.1f);

        Assert.Equal([$"first {!fails}", $"second {!fails}"], heard);
        Assert.Equal(!fails, client.IsInitialized);
        Assert.Single(w.Warnings, m => m == "Facebook: app events before initialisation are dropped.");
        Assert.Equal(fails, w.World.Errors.Any(m => m.Contains("initialisation failed", StringComparison.Ordinal)));
    }
}
