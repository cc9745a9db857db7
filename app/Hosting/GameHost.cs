using App.Race;
using Game.Scripts.Data;
using Orvel.InventoryModule;
using Orvel.InventoryModule.Runtime;
using Platform.Assets;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Navigation;
using Platform.Physics;
using Platform.Preferences;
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

    private GameHost(RunOptions options, IClock clock)
    {
        Options = options;
        DataDirectory = Path.GetFullPath(options.DataDirectory ?? CommandLine.DefaultDataDirectory());
        ContentDirectory = ContentFolder.Find(AppContext.BaseDirectory);

        // Content first: a broken file must stop the run before it writes anything or opens a window.
        AssetLibrary.Current = new AssetLibrary();
        Addressables.Current = new Addressables();
        EconomyContent.Register(AssetLibrary.Current, ContentDirectory);
        Race = RaceContent.Load(ContentDirectory);
        if (options.LevelTag is { } tag && Race.FindLevel(tag) is null)
        {
            throw new ArgumentException($"No level with tag '{tag}'; the levels are: {string.Join(", ", Race.Levels.Select(l => l.Tag))}");
        }

        Directory.CreateDirectory(DataDirectory);
        Log.AddSink(_stderr);
        _logFile = new FileLogSink(Path.Combine(DataDirectory, "logs", "game.log"));
        Log.AddSink(_logFile);

        GameRandom.Initialize(options.Seed);
        _preferences = new SqlitePreferenceStore(Path.Combine(DataDirectory, "preferences.db"));
        Preferences.Use(_preferences);

        Engine = new Engine(clock);
        Engine.Application.DataDirectory = DataDirectory;
        Engine.Application.ReadOnlyAssetsPath = ContentDirectory;
        Engine.AddSystem(new PhysicsWorld());
        Physics.SetLayerCollision(Layers.NameToLayer(CharacterTemplates.RagdollLayer), Layers.NameToLayer(CharacterTemplates.RagdollLayer), false);
        Engine.AddSystem(new NavigationSystem());
        UiEventSystem.For(Engine);

        // Upgrades read their stored level when they load, so the store must be in place first.
        AssetLibrary.Current.LoadEverything();
        Orvel.InventoryModule.ItemDatabaseModule.Initialize();
        InventoryModule.Initialize(new InventoryPreferencesJsonProvider());
        Game.Scripts.UI.InterfaceTemplates.Register(Addressables.Current);
    }

    public RunOptions Options { get; }

    public Engine Engine { get; }

    public string DataDirectory { get; }

    public string ContentDirectory { get; }

    public RaceContent Race { get; }

    public static GameHost Create(RunOptions options, IClock clock)
    {
        var host = new GameHost(options, clock);
        Log.Info($"Data directory: {host.DataDirectory}");
        return host;
    }

    /// <summary>Registers the scenes and builds the first one; returns the race session when the first scene races.</summary>
    public RaceSession? Boot()
    {
        Scenes.SandboxScene.Register(Engine.Scenes);
        Scenes.InterfaceSandbox.Register(Engine.Scenes);
        Scenes.RaceScene.Register(Engine.Scenes, Race, Options.LevelTag, keepProgress: Options.LevelTag is null);
        Engine.Scenes.Boot(Options.Sandbox is null ? Scenes.RaceScene.Name
            : Options.Sandbox == "interface" ? Scenes.InterfaceSandbox.Name : Scenes.SandboxScene.Name);
        return Engine.FindFirst<RaceSession>();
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
    }

    public void Dispose()
    {
        Engine.Dispose();
        _preferences.Dispose();
        Log.RemoveSink(_logFile);
        Log.RemoveSink(_stderr);
        _logFile.Dispose();
    }
}
