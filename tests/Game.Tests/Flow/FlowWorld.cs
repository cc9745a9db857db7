using System.Numerics;
using Game.Scripts.Ads;
using Game.Scripts.Analytics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Scenes;
using Harness;
using Platform.Assets;
using Platform.Core;
using Platform.Preferences;
using Platform.UI;
using UI.Controllers;

namespace Game.Tests.Flow;

/// <summary>A level that races only when told to: the test decides how each race ends.</summary>
internal sealed class ScriptedLevel : LevelBehaviour
{
    public int RaceStarts { get; private set; }

    public override void GameStart() => RaceStarts++;
}

/// <summary>What the game sent to analytics and asked of the ads, in order.</summary>
internal sealed class Recorder : IAnalyticsEventSink, IAdRequestSink
{
    public List<(string Name, Dictionary<string, object> Parameters, bool Tracing)> Events { get; } = [];

    public List<string> Interstitials { get; } = [];

    public void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing) =>
        Events.Add((eventName, new Dictionary<string, object>(parameters), withGameProgressTracing));

    public void ShowInterstitialAd(string placement) => Interstitials.Add(placement);
}

/// <summary>
/// The game scene the program plays, built by its own builder over the real economy content, with scripted levels
/// "level-0" … in its list, a stored count of won levels to start from, and a finger that taps what it sees.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public FlowWorld(int levelCount = 5, int completedLevels = 0, IPreferenceStore? preferences = null, bool countsWonLevels = true)
    {
        World = GameWorld.Create(preferences: preferences);
        AnalyticsEvents.Use(Sent);
        AdRequests.Use(Sent);
        UiEventSystem.For(World.Engine);
        EconomyContent.Register(AssetLibrary.Current, RepositoryContent.Folder);
        AssetLibrary.Current.LoadEverything();
        if (completedLevels != 0)
        {
            PlayerData.CompletedLevelCount = completedLevels;
        }

        SceneController.GameStarted += () => RacesStarted++;
        var levels = Enumerable.Range(0, levelCount)
            .Select(i => new GameScene.Level("level-" + i, new ObjectTemplate("level-" + i, root => root.AddComponent<ScriptedLevel>())))
            .ToList();
        GameScene.Register(World.Engine.Scenes, levels, countsWonLevels);
        World.Engine.Scenes.Boot(GameScene.Name);
    }

    public TestWorld World { get; }

    public Recorder Sent { get; } = new();

    public int RacesStarted { get; private set; }

    public ScriptedLevel? Level => SceneController.Instance?.CurrentLevel as ScriptedLevel;

    public string? LevelTag => SceneController.Instance?.CurrentLevelEntry?.id;

    public PreGameplayWarmupController? Warmup => UiController.Instance?.preGameplayWarmupController;

    public LoadingScreenController LoadingScreen => UiController.Instance!.loadingScreen!;

    public Game.Scripts.UI.Controllers.GameOverPanelController? Panel => UiController.Instance?.gameOverPanel;

    /// <summary>Whether a button can be seen and pressed, as a player finds it: active, interactable and on screen.</summary>
    public static bool IsShown(Button? button) => button is { IsInteractable: true } && button.SceneObject.ActiveInHierarchy;

    /// <summary>Runs until the level is ready and the loading screen (or the black of the crossfade) has gone.</summary>
    public void RunUntilLevelReady(string what = "the level to be ready") =>
        World.RunUntil(() => Level is not null && !LoadingScreen.IsOpen && CrossfadeGone, 10f, what);

    /// <summary>Taps the middle of the button's rectangle on screen: press, a few frames held, release.</summary>
    public void Tap(Button button)
    {
        Vector2 at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        World.Press(at.X, at.Y);
        World.Step(3);
        World.Release();
        World.Step();
    }

    public void Dispose() => World.Dispose();

    private static bool CrossfadeGone => Game.Scripts.UI.Controllers.CrossfadeController.Instance is not { IsFading: true };
}
