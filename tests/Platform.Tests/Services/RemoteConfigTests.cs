/*
 * Exercises the local remote config client against a server document written to a ServiceWorld's
 * folder. A fetch only brings values in; ActivateAsync makes them readable and keeps them in the
 * data directory, where the next client finds them. Tasks move on only while the simulated world
 * runs, so the tests go through Await and then inspect the finished task. Group assignment, value
 * conversion and the client library's dependency check are tested on their own, without a remote
 * config client.
 */
using System.Globalization;
using Harness;
using Platform.Core;
using Platform.Services.ClientLibrary;
using Platform.Services.RemoteConfig;

namespace Platform.Tests.Services;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// Both groups have the same keys and equal weights but different values, so the ConfigID that
    /// is read tells which group was picked.
    /// </summary>
    private const string TwoGroups = """
        [
          { "name": "A", "weight": 1, "values": { "ConfigID": "cfg_a", "InterstitialShowGap": 30, "Sound": true } },
          { "name": "B", "weight": 1, "values": { "ConfigID": "cfg_b", "InterstitialShowGap": 20, "Sound": false } }
        ]
        """;

    /// <summary>
    /// Invariant formatting keeps 0.5 from becoming "0,5" under a culture with decimal commas,
    /// which would break the JSON. In this raw string only doubled braces insert a value; single
    /// ones belong to the document.
    /// </summary>
    private static string Document(double latency = 0, double jitter = 0, double failureRate = 0, string groups = TwoGroups) =>
        string.Create(CultureInfo.InvariantCulture,
            $$"""{ "fetch": { "latencySeconds": {{latency}}, "latencyJitterSeconds": {{jitter}}, "failureRate": {{failureRate}} }, "groups": {{groups}} }""");

    /// <summary>
    /// Runs simulated time until the task has ended in any way. A faulted task counts as completed
    /// and its exception is not rethrown here, so callers must check the outcome themselves.
    /// </summary>
    private static void Await(ServiceWorld w, Task task, float maxSeconds = 10) =>
        w.World.RunUntil(() => task.IsCompleted, maxSeconds, "the client's answer");

    [Fact]
    public void Activated_values_are_kept_and_are_the_next_runs_active_set()
    {
        using var w = new ServiceWorld();
        string server = w.Write("server.json", Document());
        var first = new LocalRemoteConfigClient(w.Environment(), server);
        Assert.Empty(first.AllValues);

        Task fetch = first.FetchAsync(TimeSpan.Zero);
        // Even with a latency of 0 the fetch is still pending here, because no frame has run since
        // the call.
        Assert.False(fetch.IsCompleted);
        Await(w, fetch);
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Empty(first.AllValues);

        Task<bool> activate = first.ActivateAsync();
        // Asked before the first call is answered. Only one of the two can make the fetched set
        // active, so the pair below is (true, false).
        Task<bool> again = first.ActivateAsync();
        Assert.False(activate.IsCompleted);
        // Only the first task is waited for; Answer(again) then also asserts that the second has
        // completed by this time.
        Await(w, activate);
        Assert.Equal((true, false), (ServiceWorld.Answer(activate), ServiceWorld.Answer(again)));
        // The expected value comes from the same Pick over the same install id, so the test holds
        // whichever of the two groups that id falls into.
        string expected = GroupAssignment.Pick(ServerDocument.Parse(Document()).Groups, ServiceWorld.InstallId).Values["ConfigID"];
        Assert.Equal(new RemoteConfigValue(expected, ValueSource.Remote), first.GetValue("ConfigID"));

        // The next run: a new client over the same data directory, before any fetch.
        var next = new LocalRemoteConfigClient(w.Environment(), server);
        Assert.Equal(first.AllValues, next.AllValues);
        // The set read back from the last run is active already, so activating without a fetch
        // changes nothing and answers false.
        Task<bool> nothingNew = next.ActivateAsync();
        Await(w, nothingNew);
        Assert.False(ServiceWorld.Answer(nothingNew));
    }

    [Theory]
    // a prompt server answers in the frames right after the call
    [InlineData(0.0, 0.0, true, 0.0)]
    // a slow server: past the SDK's two-second wait
    [InlineData(3.0, 0.0, true, 3.0)]
    // latency plus the seeded share of the jitter
    [InlineData(1.0, 1.0, true, 1.0)]
    // a server that always fails still takes its latency to say so
    [InlineData(0.5, 0.0, false, 0.5)]
    public void A_fetch_takes_the_documents_latency_and_fails_by_its_failure_rate(double latency, double jitter, bool succeeds, double atLeast)
    {
        using var w = new ServiceWorld();
        // A failure rate of exactly 0 or 1 settles the outcome whatever the random source draws.
        var client = new LocalRemoteConfigClient(w.Environment(), w.Write("server.json", Document(latency, jitter, succeeds ? 0 : 1)));
        double asked = w.World.Clock.RealSeconds;

        Task fetch = client.FetchAsync(TimeSpan.Zero);
        Await(w, fetch);

        double took = w.World.Clock.RealSeconds - asked;
        // The range allows the full jitter plus 0.1 seconds for whole frames: latency 1 with
        // jitter 1 may take 1.0 to 2.1 seconds, latency 0.5 without jitter 0.5 to 0.6.
        Assert.InRange(took, atLeast, atLeast + jitter + 0.1);
        Assert.Equal(succeeds, fetch.IsCompletedSuccessfully);
        if (!succeeds)
        {
            // Task.Exception is an AggregateException, so the client's own exception is the inner
            // one.
            Assert.IsType<RemoteConfigFetchException>(fetch.Exception!.InnerException);
            Assert.Contains(w.Warnings, m => m.Contains("failure rate is 1", StringComparison.Ordinal));
            Assert.Equal("fetch_failed", w.Recorded("remote_config").Single().Name);
        }
    }

    [Theory]
    [InlineData("{ \"groups\": [ ", "not JSON at line 1")]
    [InlineData("{ }", "groups is missing")]
    [InlineData("{ \"groups\": [] }", "at least one group with a weight above 0")]
    [InlineData("{ \"groups\": [ { \"weight\": -1, \"values\": {} } ] }", "groups[0].weight must be a number, 0 or more")]
    [InlineData("{ \"groups\": [ { \"weight\": 1, \"values\": { \"ConfigID\": null } } ] }", "groups[0].values.ConfigID must be text, a number or true/false")]
    [InlineData("{ \"fetch\": { \"failureRate\": 2 }, \"groups\": [ { \"weight\": 1, \"values\": {} } ] }", "fetch.failureRate must be a number from 0 to 1")]
    [InlineData("{ \"fetch\": { \"latency\": 2 }, \"groups\": [ { \"weight\": 1, \"values\": {} } ] }", "fetch has an unknown field 'latency'")]
    [InlineData(null, "cannot read it")]
    public void A_broken_server_document_fails_the_fetch_with_a_line_naming_the_field(string? document, string reason)
    {
        using var w = new ServiceWorld();
        // In the null row File only gives a path and writes nothing, so the fetch meets a missing
        // file.
        string server = document is null ? w.File("missing.json") : w.Write("server.json", document);
        var client = new LocalRemoteConfigClient(w.Environment(), server);

        Task fetch = client.FetchAsync(TimeSpan.Zero);
        Await(w, fetch);

        Assert.True(fetch.IsFaulted);
        // One warning must carry both the document's path and the reason; two warnings for one
        // failure would break Single.
        string line = Assert.Single(w.Warnings, m => m.StartsWith("Remote config: the fetch failed", StringComparison.Ordinal));
        Assert.Contains(server, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Empty(client.AllValues);
    }

    [Fact]
    public void Groups_are_stable_for_an_install_id_and_shared_out_by_weight()
    {
        // The weights add up to 100, so the expected shares are 0.70, 0, 0.20 and 0.10.
        var groups = new[]
        {
            new ServerGroup("big", 70, new Dictionary<string, string>()),
            new ServerGroup("closed", 0, new Dictionary<string, string>()),
            new ServerGroup("middle", 20, new Dictionary<string, string>()),
            new ServerGroup("small", 10, new Dictionary<string, string>()),
        };
        // A fixed seed draws the same ids in each run, so the share checks cannot pass one time
        // and fail the next.
        var ids = new RandomSource(3);
        var counts = groups.ToDictionary(g => g.Name, _ => 0);
        const int devices = 20_000;
        for (int i = 0; i < devices; i++)
        {
            // Sixteen drawn bytes make a Guid, and "D" writes it in the hyphenated form that
            // ServiceWorld.InstallId has too.
            string id = new Guid(Enumerable.Range(0, 16).Select(_ => (byte)ids.Next(256)).ToArray()).ToString("D");
            ServerGroup group = GroupAssignment.Pick(groups, id);
            Assert.Same(group, GroupAssignment.Pick(groups, id));
            counts[group.Name]++;
        }

        Assert.Equal(0, counts["closed"]);
        // For 20,000 ids the standard deviation of a 0.70 share is about 0.0032, so a margin of
        // 0.015 is more than four of them. The margins for the two smaller groups are of similar
        // strength.
        Assert.InRange(counts["big"] / (double)devices, 0.685, 0.715);
        Assert.InRange(counts["middle"] / (double)devices, 0.185, 0.215);
        Assert.InRange(counts["small"] / (double)devices, 0.09, 0.11);
    }

    [Fact]
    public void A_seeded_run_draws_the_same_fetch_outcomes()
    {
        static string Outcomes(int seed)
        {
            // The seed reaches the client through the random source that Environment makes, so
            // each call starts its draws afresh.
            using var w = new ServiceWorld(seed);
            var client = new LocalRemoteConfigClient(w.Environment(keepFiles: false), w.Write("server.json", Document(0.2, 0.5, 0.5)));
            var outcomes = new List<string>();
            for (int i = 0; i < 8; i++)
            {
                double asked = w.World.Clock.RealSeconds;
                Task fetch = client.FetchAsync(TimeSpan.Zero);
                Await(w, fetch);
                outcomes.Add(string.Create(CultureInfo.InvariantCulture, $"{(fetch.IsCompletedSuccessfully ? "ok" : "fail")}@{w.World.Clock.RealSeconds - asked:0.00}"));
            }

            return string.Join(" ", outcomes);
        }

        string once = Outcomes(11);
        Assert.Equal(once, Outcomes(11));
        // Equal strings would say little if all eight fetches ended alike. Seed 11 must give both
        // outcomes, so another seed has to be checked for that.
        Assert.Contains("ok", once, StringComparison.Ordinal);
        Assert.Contains("fail", once, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fetch_within_the_cache_expiry_answers_without_the_server()
    {
        using var w = new ServiceWorld();
        string server = w.Write("server.json", Document(latency: 1));
        var client = new LocalRemoteConfigClient(w.Environment(), server);
        Await(w, client.FetchAsync(TimeSpan.Zero));
        // With the document gone, a later success can only come from what the first fetch left
        // behind.
        File.Delete(server);

        Task cached = client.FetchAsync(TimeSpan.FromHours(1));
        // Two frames are enough for a cached answer, although the document asks for a latency of
        // one second.
        w.World.Step(2);

        Assert.True(cached.IsCompletedSuccessfully);
        // An expiry of zero accepts no cached answer, so this fetch goes to the deleted document
        // and fails.
        Task fresh = client.FetchAsync(TimeSpan.Zero);
        Await(w, fresh);
        Assert.True(fresh.IsFaulted);
    }

    [Fact]
    public void An_unreadable_activated_file_is_moved_aside_and_nothing_is_active()
    {
        using var w = new ServiceWorld();
        // Written before the client exists, because the constructor already reads it. The JSON is
        // well formed, but ConfigID is the number 5 where text is required.
        string activated = w.Write("data/remote_config/activated.json", "{ \"version\": 1, \"values\": { \"ConfigID\": 5 } }");

        var client = new LocalRemoteConfigClient(w.Environment(), w.Write("server.json", Document()));

        Assert.Empty(client.AllValues);
        Assert.False(File.Exists(activated));
        // The file is renamed with a suffix and not deleted, so its content can still be looked
        // at.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(activated)!, "activated.json.damaged-*"));
        Assert.Contains(w.World.Errors, m => m.Contains("the value of 'ConfigID' is not text", StringComparison.Ordinal));
    }

    [Fact]
    public void Defaults_fill_in_under_the_remote_values_and_name_their_source()
    {
        using var w = new ServiceWorld();
        var client = new LocalRemoteConfigClient(w.Environment(), w.Write("server.json", Document()));
        // Defaults come as a number, a fraction and a truth value, but are held as text like
        // remote ones: 25 reads back as "25" and 1.5 as "1.5".
        client.SetDefaults(new Dictionary<string, object> { ["InterstitialShowGap"] = 25, ["Extra"] = 1.5, ["Flag"] = true });
        Assert.Equal(new RemoteConfigValue("25", ValueSource.Default), client.GetValue("InterstitialShowGap"));

        Await(w, client.FetchAsync(TimeSpan.Zero));
        Await(w, client.ActivateAsync());

        // The first entry must be a remote one, although the defaults were set before anything was
        // fetched.
        Assert.Equal(ValueSource.Remote, client.AllValues.First().Value.Source);
        // This key has both a default of 25 and a value in either group (30 or 20); the remote one
        // wins.
        Assert.Equal(ValueSource.Remote, client.GetValue("InterstitialShowGap").Source);
        Assert.Equal(new RemoteConfigValue("1.5", ValueSource.Default), client.GetValue("Extra"));
        Assert.True(client.GetValue("Flag").BooleanValue);
        Assert.Equal(RemoteConfigValue.None, client.GetValue("Unknown"));
    }

    [Theory]
    [InlineData("30", 30L, 30.0, false)]
    [InlineData("-7", -7L, -7.0, false)]
    // a decimal read as an integer is cut toward zero
    [InlineData("30.7", 30L, 30.7, false)]
    [InlineData("1e3", 1000L, 1000.0, false)]
    // past 64 bits: no integer to give
    [InlineData("9223372036854775808", 0L, 9223372036854775808.0, false)]
    [InlineData("thirty", 0L, 0.0, false)]
    [InlineData("", 0L, 0.0, false)]
    [InlineData("1", 1L, 1.0, true)]
    [InlineData("TRUE", 0L, 0.0, true)]
    [InlineData(" on ", 0L, 0.0, true)]
    [InlineData("false", 0L, 0.0, false)]
    [InlineData("NaN", 0L, 0.0, false)]
    public void Values_read_as_numbers_and_truth_without_throwing(string text, long asLong, double asDouble, bool asBool)
    {
        // "NaN" reads as 0 although .NET can parse it as a double. The truth words ignore case and
        // surrounding spaces, as "TRUE" and " on " show, while a number such as "30" is not true.
        // The row past 64 bits is long.MaxValue plus one: its integer is 0, not the nearest long,
        // while the double keeps the value.
        var value = new RemoteConfigValue(text, ValueSource.Remote);

        Assert.Equal(asLong, value.LongValue);
        Assert.Equal(asDouble, value.DoubleValue);
        Assert.Equal(asBool, value.BooleanValue);
    }

    [Fact]
    public void The_shipped_server_document_reads_and_every_group_names_its_configuration()
    {
        ServerDocument document = ServerDocument.Read(RepositoryContent.File("remote_config/server.json"));

        // Names, weights and order are all compared, so a change to the shipped groups must be
        // made here too.
        Assert.Equal(["control:50", "short-gap:25", "long-gap:25"], document.Groups.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Name}:{g.Weight}")));
        // The first argument is the required subset: a group may have further keys but must not
        // lack one of these four.
        Assert.All(document.Groups, g => Assert.Superset(
            new HashSet<string> { "ConfigID", "InterstitialShowGap", "InterstitialRequestGaps", "RewardedRequestGaps" }, g.Values.Keys.ToHashSet()));
        Assert.Equal(0, document.FailureRate);
    }

    [Theory]
    // the desktop's normal answer
    [InlineData(DependencyStatus.Available, 0.1, false)]
    // set to fail: the SDK then never reaches remote config
    [InlineData(DependencyStatus.UnavailableMissing, 0.5, false)]
    // set never to answer, for what waits on it
    [InlineData(DependencyStatus.Available, 0.0, true)]
    public void The_dependency_check_answers_as_set(DependencyStatus result, double delay, bool neverAnswers)
    {
        using var w = new ServiceWorld();
        var library = new LocalClientLibrary(new ClientLibrarySettings { Result = result, DelaySeconds = delay, NeverAnswers = neverAnswers }, w.Timers);

        Task<DependencyStatus> check = library.CheckAndFixDependenciesAsync();
        Assert.False(check.IsCompleted);
        w.World.RunFor((float)delay);
        // After just the set delay a delayed check must still be pending, since its answer is
        // delivered in a later frame. With a delay of 0 this line asserts nothing.
        Assert.False(check.IsCompleted && delay > 0);
        // Five more seconds go far past the longest delay here (0.5), so a check still pending
        // after them is one that never answers.
        w.World.RunFor(5);

        Assert.Equal(!neverAnswers, check.IsCompleted);
        // Status stays null until the check has answered.
        Assert.Equal(neverAnswers ? null : result, library.Status);
        if (!neverAnswers)
        {
            Assert.Equal(result, ServiceWorld.Answer(check));
        }
    }
}
