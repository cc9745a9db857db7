/*
 * Boots the SDK's first scene through FirstSceneFixture and checks when, how often and by what
 * signal the main scene is loaded and announced. Starting conditions go in through the fixture's
 * arrange callback or the module registry, before Boot. The tests then advance the simulated clock
 * until the announcement, or hold and release client answers to force an order. The broken-content
 * test boots no scene: it loads an edited copy of the content folder and reads the exception.
 */
using ABTRConfig;
using Corvane.Veyra;
using Corvane.Veyra.Scripts;
using Harness;
using Platform.Assets;
using Platform.Core;
using Platform.Services.ClientLibrary;
using VeyraModule.Scripts;

namespace Sdk.Tests.StartUp;

/// <summary>The first scene's start-up order, the main scene's one load and announcement, and the bounds on waiting.</summary>
public sealed class FirstSceneTests
{
    [Theory]
    [InlineData(true)] // the hub is built before the initializer
    [InlineData(false)] // the initializer finds the hub before the hub's own creation step
    public void The_sdk_starts_in_either_build_order_and_announces_the_main_scene_on_its_first_frame(bool hubFirst)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w, hubFirst: hubFirst).Boot();

        f.RunUntilAnnounced();

        Assert.Equal(1, f.MainSceneLoads);
        Assert.Equal(FirstSceneFixture.MainScene, w.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(Veyra.Instance);
        Assert.True(Veyra.Instance.IsAlive);
        Assert.True(Veyra.Initialized);
        Assert.Equal(1, SessionCounter.SessionCount);
        // One entry, and a fresh one: the fetch completed before the acceptable delay ran out, and
        // completion was not raised twice.
        Assert.Equal([true], f.Completions.Select(c => c.Fresh));
        Assert.Contains("attribution: start oxd4sh7r4c3s", f.Clients.Calls);
    }

    [Fact]
    public void The_splash_stays_until_the_end_of_the_main_scenes_first_frame_and_a_late_listener_runs_at_once()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w).Boot();
        // Taken before the run because the splash leaves the scene later; the reference lets
        // IsAlive be asked afterwards. Single also fails if the splash is missing right after
        // Boot.
        SceneObject splash = w.Engine.Scenes.KeepScene.Roots.Single(r => r.Name == VeyraFirstScene.SplashName);

        f.RunUntilAnnounced();
        Assert.False(splash.IsAlive);
        Assert.DoesNotContain(w.Engine.Scenes.KeepScene.Roots, r => r.Name == VeyraInitializer.StartTrackerName);

        bool late = false;
        // No frame runs between subscribing and the assertion, so the handler has to be called
        // inside the subscription itself.
        VeyraInitializer.MainSceneLoaded += () => late = true;
        Assert.True(late);
    }

    [Fact]
    public void Remote_configuration_completing_twice_loads_the_main_scene_once()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w, c =>
        {
            // Holding the fetches lets the delay expire first, which gives the first completion.
            // The failures set up beside it make the released fetch end in a second one.
            c.RemoteConfig.HoldFetches = true;
            c.RemoteConfig.FailNextFetches = 6;
        }).Boot();
        f.RunUntilAnnounced();

        f.Clients.RemoteConfig.HoldFetches = false;
        f.Clients.RemoteConfig.ReleaseFetches();
        w.RunUntil(() => f.Completions.Count == 2, 2f, "the late failure");
        // Five spare frames give a wrong second load time to show in the count.
        w.Step(5);

        Assert.Equal([false, false], f.Completions.Select(c => c.Fresh));
        Assert.Equal(1, f.MainSceneLoads);
    }

    [Theory]
    [InlineData(true)] // the dependency check fails for good
    [InlineData(false)] // the advertising id never comes
    public void Start_up_goes_on_within_the_acceptable_delay_and_its_margin_when_a_wait_never_ends(bool checkFails)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w, c =>
        {
            if (checkFails)
            {
                c.Library.Answer = DependencyStatus.UnavailableMissing;
            }
            else
            {
                c.Attribution.AdvertisingId = null;
            }
        }).Boot();

        f.RunUntilAnnounced(maxSeconds: 3f);

        // The upper bound is the 2 s acceptable delay plus the start-up margin, with 0.1 s of
        // slack for frames. The lower bound rules out a start-up that did not wait at all.
        Assert.InRange(f.AnnouncedAt!.Value, 0.1, 2f + RCManager.StartUpMarginSeconds + 0.1f);
        Assert.Equal(1, f.MainSceneLoads);
    }

    [Fact]
    public void A_library_that_is_ready_late_still_gets_the_whole_acceptable_delay_for_its_fetch()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w, c =>
        {
            c.Library.HoldAnswer = true;
            c.RemoteConfig.HoldFetches = true;
        }).Boot();
        // The library answers at 1 s, so a 2 s delay counted from there ends near 3 s. At 2.6 s
        // nothing may have completed yet, though 2 s counted from the launch would be over.
        w.RunFor(1f);
        f.Clients.Library.ReleaseAnswer();
        w.RunFor(1.6f);
        Assert.Empty(f.Completions);

        // Past the start-up bound, but inside the delay counted from the delay's own start.
        f.Clients.RemoteConfig.HoldFetches = false;
        f.Clients.RemoteConfig.ReleaseFetches();
        f.RunUntilAnnounced(maxSeconds: 1f);

        Assert.Equal([true], f.Completions.Select(c => c.Fresh));
        // "FirstTime" is the id in use when the defaults apply, so any other id shows that the
        // late fetch was used.
        Assert.NotEqual("FirstTime", RCManager.UsingConfigId);
    }

    [Fact]
    public void Without_the_library_the_defaults_apply_and_are_reported_like_an_expired_delay()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new FirstSceneFixture(w, c => c.Library.Answer = DependencyStatus.UnavailableMissing).Boot();

        f.RunUntilAnnounced(maxSeconds: 3f);

        Assert.Equal("FirstTime", RCManager.UsingConfigId);
        Assert.Equal(30, RCDefaultValues.InterstitialShowGap);
        // Matched by its beginning only, so the rest of the message may vary.
        Assert.Contains(w.LogCapture.Warnings, line => line.StartsWith("Remote configuration is not ready after the acceptable delay", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)] // a newer module announces through "MiniGameStarted"
    [InlineData(true)] // an older one, whose level manager's session data has "IsMiniGame", through "LevelSessionStarted"
    public void A_registered_mini_game_module_announces_the_main_scene_instead_of_the_start_tracker(bool older)
    {
        using TestWorld w = SdkWorld.Create();
        // Both events are registered in both cases; only the "IsMiniGame" property differs, so the
        // choice between them has to rest on that property.
        var miniGameStarted = new GameModuleEvent("MiniGameStarted");
        var levelSessionStarted = new GameModuleEvent("LevelSessionStarted");
        GameModuleRegistry.Register(new GameModuleType("Managers.MiniGameSystemManager", events: [miniGameStarted]));
        GameModuleRegistry.Register(new GameModuleType("Managers.LevelManager", events: [levelSessionStarted]));
        if (older)
        {
            GameModuleRegistry.Register(new GameModuleType("Managers.LevelManager+SessionData", publicInstanceProperties: ["IsMiniGame"]));
        }

        var f = new FirstSceneFixture(w).Boot();
        // Waits for the load, not the announcement, which does not come until the module raises
        // its event.
        w.RunUntil(() => f.MainSceneLoads == 1, 3f, "main scene loaded");
        w.Step(5);
        Assert.Null(f.AnnouncedAt);
        Assert.DoesNotContain(w.Engine.Scenes.KeepScene.Roots, r => r.Name == VeyraInitializer.StartTrackerName);

        (older ? miniGameStarted : levelSessionStarted).Raise();
        // The event that does not fit the module's age is raised first and must be ignored. The
        // fitting one then announces at once, with no frame in between.
        Assert.Null(f.AnnouncedAt);
        (older ? levelSessionStarted : miniGameStarted).Raise("first level");
        Assert.NotNull(f.AnnouncedAt);
    }

    [Theory]
    [InlineData("sdk/VY_AppTrackingConfig.json", "\"RewardedPoint\": 25", "\"RewardedPoint\": \"many\"", "RewardedPoint")] // a number given as text
    [InlineData("sdk/AdManagerConfig_Android.json", "\"id\": \"int-7c1e5a90\"", "\"id\": \"\"", "InterstitialAdUnits[0].id")] // an ad unit without its id
    public void A_broken_content_file_names_its_file_and_field(string file, string text, string broken, string field)
    {
        using TestWorld w = SdkWorld.Create();
        // The edit is made in a temporary copy, deleted with the world, so the repository's own
        // content stays as it is.
        string root = Directory.CreateTempSubdirectory("sdk-content-").FullName;
        w.OnDispose(() => Directory.Delete(root, recursive: true));
        CopyContent(root);
        string path = Path.Combine(root, file);
        // Replace changes nothing when the fragment is absent. Load would then succeed and
        // Assert.Throws would fail, so a fragment that no longer matches the content shows up
        // here.
        File.WriteAllText(path, File.ReadAllText(path).Replace(text, broken, StringComparison.Ordinal));

        SdkContentException e = Assert.Throws<SdkContentException>(() => SdkContent.Load(root, new AssetLibrary()));

        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
    }

    /// <summary>
    /// Copies the files directly inside the two folders, without subfolders. File.Copy does not
    /// overwrite, so the target must not already hold files of the same names.
    /// </summary>
    internal static void CopyContent(string root)
    {
        foreach (string folder in new[] { "sdk", "RCDefault" })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
            foreach (string file in Directory.GetFiles(Path.Combine(RepositoryContent.Folder, folder)))
            {
                File.Copy(file, Path.Combine(root, folder, Path.GetFileName(file)));
            }
        }
    }
}
