/*
 * Checks the start of the client library and the remote-config adapter built on it, using
 * recording doubles in place of the real clients. A test first sets what the doubles will answer,
 * then creates the hub, starts FirebaseManager and, where needed, the adapter. Outcomes are
 * gathered in lists by event listeners while the world is stepped. In the remote-config double,
 * Active holds the values already activated and Server those a fetch will bring.
 */
using Corvane.Veyra.Production;
using Harness;
using Platform.Services.ClientLibrary;
using Sdk.Tests.Doubles;
using Sdk.Tests.Hub;

namespace Sdk.Tests.RemoteConfig;

/// <summary>The client library's one start, its failures, and the remote-config adapter's copy of the values.</summary>
public sealed class ClientLibraryTests
{
    [Fact]
    public void Two_starts_make_one_check_and_one_announcement_and_a_late_listener_is_not_called()
    {
        using TestWorld w = SdkWorld.Create();
        var clients = new ClientDoubles();
        HubFixture.CreateHub(w);
        var heard = new List<FirebaseInitializeStatus>();
        FirebaseManager.OnInitializeFinish += heard.Add;

        FirebaseManager.Initialize();
        FirebaseManager.Initialize();
        w.Step(3);
        // A wrongly called late listener would append None, so the exact one-element list checked
        // below also proves that it stayed silent.
        FirebaseManager.OnInitializeFinish += _ => heard.Add(FirebaseInitializeStatus.None);
        w.Step(3);

        Assert.Equal(1, clients.Library.Checks);
        Assert.Equal([FirebaseInitializeStatus.Initialized], heard);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing, 0.1f, "UnavailableMissing")] // the check says no
    [InlineData(null, FirebaseManager.DependencyCheckTimeoutSeconds, "no answer within 10 s")] // the check never answers
    public void A_check_that_does_not_find_the_library_available_ends_in_an_error_with_a_warning(DependencyStatus? answer, float seconds, string reason)
    {
        using TestWorld w = SdkWorld.Create();
        var clients = new ClientDoubles();
        // The answer is set before Initialize because that call begins the check; null stands for
        // a check that never completes.
        clients.Library.Answer = answer;
        HubFixture.CreateHub(w);

        FirebaseManager.Initialize();
        // The extra 0.1 s takes the clock past the moment of failure: the refused case runs 0.2 s
        // in all, the silent one the full timeout plus 0.1 s.
        w.RunFor(seconds + 0.1f);

        Assert.Equal(FirebaseInitializeStatus.InitializeError, FirebaseManager.InitializeStatus);
        Assert.Contains($"FirebaseManager -> Could not resolve all Firebase dependencies: {reason}", w.LogCapture.Warnings);
    }

    [Fact]
    public void The_first_run_has_no_cached_configuration_and_a_late_ready_listener_runs_at_once()
    {
        using TestWorld w = SdkWorld.Create();
        _ = new ClientDoubles();
        HubFixture.CreateHub(w);
        FirebaseManager.Initialize();
        new FirebaseRCManager().Initialize();
        w.RunUntil(() => FirebaseRCManager.IsInited, 1f, "adapter ready");

        bool called = false;
        // No frame runs between this subscription and the assertion, so the handler has to be
        // called from within the subscription itself. FirebaseManager.OnInitializeFinish behaves
        // differently and leaves late listeners uncalled.
        FirebaseRCManager.Initialized += () => called = true;

        Assert.True(called);
        Assert.Equal("FirstTime", FirebaseRCManager.ConfigID);
        Assert.False(FirebaseRCManager.HasConfigInCache);
        Assert.Equal("LocalConfig", FirebaseRCManager.ConfigOrigin);
    }

    [Fact]
    public void A_successful_fetch_changes_what_is_read_only_once_the_copy_is_updated()
    {
        using TestWorld w = SdkWorld.Create();
        var clients = new ClientDoubles();
        clients.RemoteConfig.Active["ConfigID"] = "A";
        clients.RemoteConfig.Server["ConfigID"] = "B";
        List<bool> outcomes = StartAdapterAndFetch(w);
        w.RunUntil(() => outcomes.Count > 0, 1f, "fetch");
        Assert.Equal([true], outcomes);
        // The fetch has succeeded, but reads go through the adapter's copy, which still holds "A";
        // only UpdateCurrentConfig brings "B" into view.
        Assert.Equal("A", FirebaseRCManager.GetStringValue("ConfigID", "none"));
        Assert.Equal("Remote", FirebaseRCManager.ConfigOrigin);

        FirebaseRCManager.UpdateCurrentConfig();
        Assert.Equal("B", FirebaseRCManager.GetStringValue("ConfigID", "none"));
    }

    [Fact]
    public void A_failed_fetch_is_reported_as_failed_and_activates_nothing()
    {
        using TestWorld w = SdkWorld.Create();
        var clients = new ClientDoubles();
        clients.RemoteConfig.Server["ConfigID"] = "B";
        clients.RemoteConfig.FailNextFetches = 1;
        List<bool> outcomes = StartAdapterAndFetch(w);
        w.RunUntil(() => outcomes.Count > 0, 1f, "fetch");

        Assert.Equal([false], outcomes);
        // Server still holds "B", so an empty Active shows that a failed fetch moves nothing
        // across.
        Assert.Empty(clients.RemoteConfig.Active);
        Assert.Contains("Veyra -> FirebaseRCFetching Failed!", w.Errors);
    }

    [Fact]
    public void A_fetch_after_the_library_failed_to_start_fails_at_once_instead_of_waiting_for_ever()
    {
        using TestWorld w = SdkWorld.Create();
        var clients = new ClientDoubles();
        clients.Library.Answer = DependencyStatus.UnavailableOther;
        List<bool> outcomes = StartAdapterAndFetch(w);
        // A few frames are enough for the failure to arrive; a fetch left waiting for the library
        // would leave the list empty here.
        w.Step(3);

        Assert.Equal([false], outcomes);
        Assert.False(FirebaseRCManager.IsInited);
        Assert.Contains("Veyra -> FirebaseRCManager is NOT INITIALIZED YET!", w.Errors);
    }

    /// <summary>A hub, the library's start and the adapter's, then one fetch; returns the fetch outcomes as they come.</summary>
    private static List<bool> StartAdapterAndFetch(TestWorld w)
    {
        HubFixture.CreateHub(w);
        FirebaseManager.Initialize();
        new FirebaseRCManager().Initialize();
        var outcomes = new List<bool>();
        // The listener is attached before the fetch is asked for, so an outcome reported at once
        // is not lost. The same list is handed to the caller and keeps filling as the world is
        // stepped.
        FirebaseRCManager.FetchCompleted += outcomes.Add;
        FirebaseRCManager.FetchConfigAsync();
        return outcomes;
    }
}
