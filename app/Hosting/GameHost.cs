using Platform.Assets;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Preferences;

namespace App.Hosting;

/// <summary>
/// The composition root of one run: the data directory, the log file, the preference store, the engine with its
/// systems, the content and the scenes. Window and headless runs both start here and differ only in their loop.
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
        Directory.CreateDirectory(DataDirectory);
        ContentDirectory = FindContentDirectory();

        Log.AddSink(_stderr);
        _logFile = new FileLogSink(Path.Combine(DataDirectory, "logs", "game.log"));
        Log.AddSink(_logFile);

        GameRandom.Initialize(options.Seed);
        _preferences = new SqlitePreferenceStore(Path.Combine(DataDirectory, "preferences.db"));
        Preferences.Use(_preferences);

        Engine = new Engine(clock);
        Engine.Application.DataDirectory = DataDirectory;
        Engine.Application.ReadOnlyAssetsPath = ContentDirectory;
        AssetLibrary.Current = new AssetLibrary();
        Addressables.Current = new Addressables();
    }

    public RunOptions Options { get; }

    public Engine Engine { get; }

    public string DataDirectory { get; }

    public string ContentDirectory { get; }

    public static GameHost Create(RunOptions options, IClock clock)
    {
        var host = new GameHost(options, clock);
        Log.Info($"Data directory: {host.DataDirectory}");
        return host;
    }

    /// <summary>Registers the scenes and builds the first one.</summary>
    public void Boot()
    {
        Scenes.DemoScene.Register(Engine.Scenes);
        Engine.Scenes.Boot(Scenes.DemoScene.Name);
    }

    /// <summary>The save path of a closing window: focus lost, paused, then everything flushed.</summary>
    public void SaveOnExit()
    {
        Engine.Application.QueueFocus(false);
        Engine.Application.QueuePause(true);
        Engine.DeliverPendingApplicationNotices();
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

    /// <summary>The content folder beside the program, or the repository's when run from a build tree.</summary>
    private static string FindContentDirectory()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "fonts")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"No content folder found beside {AppContext.BaseDirectory}");
    }
}
