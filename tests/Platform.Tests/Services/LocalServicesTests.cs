/*
 * Builds the whole client set through LocalServices.Create, using the shipped content or small
 * settings files written for the case, and checks what the clients do with it. Create reads the
 * settings while building, so a bad file throws there, whereas a missing mediation file shows up
 * later as a failed ad load. Calls to the clients complete as the world's frames are stepped, so
 * tests start the work first and then run frames. The last test covers the static ServiceClients
 * registry that hands a set to the rest of the program.
 */
using Harness;
using Microsoft.Data.Sqlite;
using Platform.Services;
using Platform.Services.Analytics;
using Platform.Services.Attribution;
using Platform.Services.Device;
using Platform.Services.Events;
using Platform.Tests.Preferences;

namespace Platform.Tests.Services;

public sealed class LocalServicesTests
{
    [Fact]
    public void The_shipped_content_builds_every_client_and_what_they_accept_lands_in_the_data_directory()
    {
        using var w = new ServiceWorld();
        string installId;
        using (LocalServices services = LocalServices.Create(new LocalServiceOptions
        {
            Engine = w.World.Engine,
            ContentDirectory = RepositoryContent.Folder,
            DataDirectory = w.DataDirectory,
            Seed = 5,
        }))
        {
            ServiceSet clients = services.Clients;
            // Taken while the services are alive, to compare with the file on disk and with the
            // next run.
            installId = services.Environment.Device.InstallId;
            Task check = clients.Library.CheckAndFixDependenciesAsync();
            clients.Attribution.Start(new AttributionConfig("abc123def456", AttributionEnvironment.Production));
            clients.FirebaseAnalytics.LogEvent(AdImpressionParameters.EventName, [new(AdImpressionParameters.Value, 0.01)]);
            Task fetch = clients.RemoteConfig.FetchAsync(TimeSpan.Zero);
            // The three answers arrive in later frames, so the world runs until the last of them
            // is in.
            w.World.RunUntil(() => check.IsCompleted && fetch.IsCompleted && clients.Attribution.Attribution is not null);
            Assert.True(fetch.IsCompletedSuccessfully);
            // No frame follows this event, so disposing the services has to write it. Its place at
            // the end of the expected list proves that.
            clients.FirebaseAnalytics.LogEvent("after_the_last_frame");
        }

        Assert.Equal(installId, File.ReadAllText(Path.Combine(w.DataDirectory, InstallId.FileName)).Trim());
        using SqliteConnection db = Db.Open(Path.Combine(w.DataDirectory, LocalServices.EventStoreFileName));
        using SqliteCommand names = db.CreateCommand();
        // Joining all events by id into one string checks which were stored and their order
        // together. The library check leaves no record, so it is missing from the expected text.
        names.CommandText = "SELECT group_concat(client || ' ' || kind || ' ' || name, '; ') FROM (SELECT * FROM events ORDER BY id)";
        Assert.Equal("attribution session start; firebase event ad_impression; remote_config remote_config fetch; attribution attribution attribution; firebase event after_the_last_frame",
            names.ExecuteScalar());

        // The next run of the same install keeps its id.
        using LocalServices again = LocalServices.Create(new LocalServiceOptions { Engine = w.World.Engine, DataDirectory = w.DataDirectory });
        // This build names no content directory, so the id comes from the data directory and not
        // from settings.
        Assert.Equal(installId, again.Environment.Device.InstallId);
    }

    /// <summary>
    /// The rows cover an unknown choice, a number out of range, a misspelt key, a value that
    /// another setting makes necessary, text in place of a number, and an array where an object
    /// belongs. The array has no field to name, so that row looks for the file name.
    /// </summary>
    [Theory]
    [InlineData("client_library.json", "{ \"result\": \"broken\" }", "at result")]
    [InlineData("client_library.json", "{ \"delaySeconds\": -1 }", "delaySeconds must be a number of seconds, 0 or more")]
    [InlineData("attribution.json", "{ \"trackerTokn\": \"x\" }", "trackerTokn")]
    [InlineData("attribution.json", "{ \"advertisingId\": { \"mode\": \"fixed\" } }", "advertisingId.value is needed")]
    [InlineData("facebook.json", "{ \"initDelaySeconds\": \"soon\" }", "at initDelaySeconds")]
    [InlineData("crash_reporter.json", "[ 1, 2 ]", "crash_reporter.json")]
    public void A_settings_file_that_cannot_be_used_stops_the_build_naming_the_file_and_the_field(string file, string text, string mention)
    {
        using var w = new ServiceWorld();
        string path = w.Write(Path.Combine("content", "services", file), text);

        ServiceSettingsException e = Assert.Throws<ServiceSettingsException>(() =>
            LocalServices.Create(new LocalServiceOptions { Engine = w.World.Engine, ContentDirectory = w.File("content") }));

        // The message opens with the full path, so the reader knows which file to correct before
        // reading the reason.
        Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(mention, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mediation_settings_file_that_cannot_be_used_stops_the_build_and_without_one_no_ad_unit_loads()
    {
        using var w = new ServiceWorld();
        // Mediation settings sit under ads, not services. The JSON is well formed, and the build
        // is stopped by the empty list of networks.
        string path = w.Write(Path.Combine("content", "ads", "mediation.json"), "{ \"networks\": [], \"waterfalls\": [], \"adUnits\": [] }");

        ServiceSettingsException e = Assert.Throws<ServiceSettingsException>(() =>
            LocalServices.Create(new LocalServiceOptions { Engine = w.World.Engine, ContentDirectory = w.File("content") }));
        Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
        Assert.Contains("networks", e.Message, StringComparison.Ordinal);

        using LocalServices unconfigured = LocalServices.Create(new LocalServiceOptions { Engine = w.World.Engine });
        Platform.Services.Ads.MediationError? error = null;
        // Subscribed before the load is requested, so the failure cannot be missed.
        unconfigured.Clients.Ads.InterstitialLoadFailed += (_, failure) => error = failure;
        unconfigured.Clients.Ads.SetAccountKey("any");
        unconfigured.Clients.Ads.Start(["int-1"]);
        w.World.RunUntil(() => unconfigured.Clients.Ads.IsStarted);
        unconfigured.Clients.Ads.LoadInterstitial("int-1");
        w.World.RunUntil(() => error is not null);
        // The message names the settings file whose absence keeps the ad unit from loading.
        Assert.Contains("ads/mediation.json", error!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_name_their_choices_in_lower_case_with_dashes()
    {
        using var w = new ServiceWorld();
        // The text "unavailable-missing" must be read as UnavailableMissing. The delay of 0 lets
        // the check finish within the three frames stepped below.
        w.Write("content/services/client_library.json", "{ \"result\": \"unavailable-missing\", \"delaySeconds\": 0 }");
        w.Write("content/services/attribution.json", "{ \"advertisingId\": { \"mode\": \"zeros\" } }");
        using LocalServices services = LocalServices.Create(new LocalServiceOptions { Engine = w.World.Engine, ContentDirectory = w.File("content") });
        string? id = null;

        Task<Platform.Services.ClientLibrary.DependencyStatus> check = services.Clients.Library.CheckAndFixDependenciesAsync();
        // The answer comes through a callback, so id stays null until it runs.
        services.Clients.Attribution.RequestAdvertisingId(answer => id = answer);
        w.World.Step(3);

        Assert.Equal(Platform.Services.ClientLibrary.DependencyStatus.UnavailableMissing, ServiceWorld.Answer(check));
        Assert.Equal(DeviceIdentity.ZeroAdvertisingId, id);
    }

    [Fact]
    public void Until_the_app_hands_over_its_clients_the_registry_builds_a_set_in_memory()
    {
        using var w = new ServiceWorld();

        // The first read of Current builds a set and keeps it; the second must return the same
        // one, or events logged through the first would be lost to later callers. The world is
        // created before this, because a new ServiceWorld also clears any set handed over earlier.
        ServiceSet first = ServiceClients.Current;
        first.FirebaseAnalytics.LogEvent("kept_in_memory");
        Assert.Same(first, ServiceClients.Current);
        // The cast fails unless the fallback set records into memory.
        Assert.Equal("kept_in_memory", ((MemoryEventStore)ServiceClients.Events).Records.Single().Name);

        using LocalServices handed = LocalServices.Create(new LocalServiceOptions { Engine = w.World.Engine });
        // From here the registry gives out these clients in place of the set it built itself.
        ServiceClients.Use(handed.Clients);
        Assert.Same(handed.Clients.Attribution, ServiceClients.Attribution);

        // Creating another world drops the handed-over set, so clients from one test do not leak
        // into the next.
        using var next = new ServiceWorld();
        Assert.NotSame(handed.Clients, ServiceClients.Current);
    }
}
