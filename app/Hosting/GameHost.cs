using App.Race;
using Game.Scripts.Data;
using Orvel.InventoryModule;
using Platform.Assets;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Navigation;
using Platform.Physics;
using Platform.Preferences;
using Platform.Services;
using Platform.Services.Crashes;
using Platform.Services.Player;
using Platform.UI;

namespace App.Hosting;

/// <summary>
/// The composition root of one run: the data directory, the log file, the preference store, the content, the
/// engine with its systems and the scenes. Window and headless runs both start here and differ only in their loop.
/// Content is read and checked before anything else starts, so a broken file stops the program with one clear line.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly SqlitePreferenceStore _preferences;
    private readonly FileLogSink _logFile;
    private readonly StandardErrorLogSink _stderr = new();
    private readonly LocalServices _services;
    private readonly LocalPlayerServices _playerServices;
    private readonly CrashHooks _crashHooks;

    private GameHost(RunOptions options, IClock clock)
    {
        Options = options;
        DataDirectory = Path.GetFullPath(options.DataDirectory ?? CommandLine.DefaultDataDirectory());
        ContentDirectory = FindContentDirectory();

        // Content first: a broken file must stop the run before it writes anything or opens a window.
        AssetLibrary.Current = new AssetLibrary();
        Addressables.Current = new Addressables();
        EconomyContent.Register(AssetLibrary.Current, ContentDirectory);
        Race = RaceContent.Load(ContentDirectory);
        if (options.LevelTag is { } tag && Race.FindLevel(tag) is null)
        {
            throw new BadArgumentException($"No level with tag '{tag}'; the levels are: {string.Join(", ", Race.Levels.Select(l => l.Tag))}");
        }

        // Then the places the run writes to: a run that could not save must not start at all.
        DataDirectoryCheck.Prepare(DataDirectory);
        if (options.ScreenshotPath is { } screenshot)
        {
            DataDirectoryCheck.EnsureScreenshotCanBeSaved(screenshot);
        }

        Log.AddSink(_stderr);
        _logFile = new FileLogSink(Path.Combine(DataDirectory, DataDirectoryCheck.LogFile));
        Log.AddSink(_logFile);

        GameRandom.Initialize(options.Seed);
        _preferences = new SqlitePreferenceStore(Path.Combine(DataDirectory, DataDirectoryCheck.PreferencesFile));
        Preferences.Use(_preferences);

        Engine = new Engine(clock);
        Engine.Application.DataDirectory = DataDirectory;
        Engine.Application.ReadOnlyAssetsPath = ContentDirectory;
        Engine.AddSystem(new PhysicsWorld());
        Physics.SetLayerCollision(Layers.NameToLayer(CharacterTemplates.RagdollLayer), Layers.NameToLayer(CharacterTemplates.RagdollLayer), false);
        Engine.AddSystem(new NavigationSystem());
        UiEventSystem.For(Engine);

        // Upgrades read their stored level when they load, so the store must be in place first. The game scene's
        // own start-up loads the item database and the inventories.
        AssetLibrary.Current.LoadEverything();

        // The outside services the SDK talks to, played by local stand-ins that keep what they receive under the
        // data directory; the crash reporter hears every uncaught exception of the process from here on.
        _services = LocalServices.Create(new LocalServiceOptions
        {
            Engine = Engine,
            ContentDirectory = ContentDirectory,
            DataDirectory = DataDirectory,
            Seed = options.Seed,
            ServerDocumentPath = options.RemoteConfigPath,
        });
        ServiceClients.Use(_services.Clients);

        // The player services: web requests, the loopback server that plays the country look-up's services (up
        // before the first scene asks them), web views, the social service, the review flow and the deep link.
        _playerServices = LocalPlayerServices.Create(new PlayerServiceOptions
        {
            Engine = Engine,
            ContentDirectory = ContentDirectory,
            DataDirectory = DataDirectory,
            Events = _services.Clients.Events,
            LaunchDeepLink = options.DeepLink,
        });
        ServiceClients.Use(_playerServices.Clients);
        _crashHooks = CrashHooks.Install(_services.Clients.CrashReporter);
        Corvane.Veyra.Analytics.InGameAnalyticsProvider.RegisterGameBindings(
            () => PlayerData.CompletedLevelCount,
            () => Game.Scripts.Controllers.SceneController.CurrentLevelTag);
    }

    public RunOptions Options { get; }

    public Engine Engine { get; }

    public string DataDirectory { get; }

    public string ContentDirectory { get; }

    public RaceContent Race { get; }

    /// <summary>Why the last save could not reach the disk, or null while every save has.</summary>
    public string? SaveFailure => _preferences.FlushError;

    /// <summary>The line a run ends with when its progress could not be saved.</summary>
    public string SaveFailureLine(string reason) => $"progress could not be saved to {_preferences.FilePath} ({reason}); stopping the run";

    public static GameHost Create(RunOptions options, IClock clock)
    {
        var host = new GameHost(options, clock);
        Log.Info($"Data directory: {host.DataDirectory}");
        return host;
    }

    /// <summary>
    /// Registers the scenes and builds the first one. The game starts in the SDK's first scene, which loads the game
    /// scene once remote configuration has answered (or its wait has run out). For the game it returns the recorder
    /// that reports each race; the recorder is kept across scene loads, so it hears the game once that scene loads.
    /// </summary>
    public RaceRecorder? Boot()
    {
        Scenes.SandboxScene.Register(Engine.Scenes);
        Scenes.InterfaceSandbox.Register(Engine.Scenes);
        Game.Scripts.Scenes.GameScene.Register(Engine.Scenes, Race, Options.LevelTag);
        Corvane.Veyra.Scripts.VeyraFirstScene.Register(Engine.Scenes, AssetLibrary.Current, ContentDirectory, Game.Scripts.Scenes.GameScene.Name);
        RaceRecorder? recorder = null;
        if (Options.Sandbox is null)
        {
            SceneObject recorderObject = Engine.CreateObject("Race Recorder");
            Engine.Scenes.KeepAcrossLoads(recorderObject);
            recorder = recorderObject.AddComponent<RaceRecorder>();
        }

        Engine.Scenes.Boot(Options.Sandbox is null ? Corvane.Veyra.Scripts.VeyraFirstScene.Name
            : Options.Sandbox == "interface" ? Scenes.InterfaceSandbox.Name : Scenes.SandboxScene.Name);
        return recorder;
    }

    /// <summary>Puts the autopilot in charge of the pointer, on an object kept across scene loads.</summary>
    public void StartAutopilot()
    {
        SceneObject pilot = Engine.CreateObject("Autopilot");
        Engine.Scenes.KeepAcrossLoads(pilot);
        pilot.AddComponent<Autopilot.Autopilot>();
    }

    /// <summary>The save path of a closing window: focus lost, paused, then everything flushed.</summary>
    public void SaveOnExit()
    {
        Engine.Application.QueueFocus(false);
        Engine.Application.QueuePause(true);
        Engine.DeliverPendingApplicationNotices();
        Game.Scripts.Events.SaveEvent.Raise();
        InventoryModule.Write();
        Preferences.Flush();

        // What the services recorded goes too, so a store that cannot write says so before the run's last line.
        _services.Clients.Events.Flush();
    }

    /// <summary>Runs one frame; an exception the frame loop itself lets through leaves a fatal crash report first.</summary>
    public void RunFrame()
    {
        if (Options.CrashAtFrame is { } frame && Engine.Time.FrameCount + 1 >= frame)
        {
            try
            {
                throw new InvalidOperationException($"Crash asked for at frame {frame} (--crash-at-frame)");
            }
            catch (InvalidOperationException crash)
            {
                Corvane.Veyra.Production.FatalErrorReporter.Report(crash);
                throw;
            }
        }

        Corvane.Veyra.Production.FatalErrorReporter.RunFrame(Engine);
    }

    public void Dispose()
    {
        _crashHooks.Dispose();
        Engine.Dispose();
        _playerServices.Dispose();
        _services.Dispose();
        _preferences.Dispose();
        Log.RemoveSink(_logFile);
        Log.RemoveSink(_stderr);
        _logFile.Dispose();
    }

    /// <summary>The content folder of this program (see <see cref="ContentFolder"/>).</summary>
    internal static string FindContentDirectory() => ContentFolder.Find(AppContext.BaseDirectory);
}
