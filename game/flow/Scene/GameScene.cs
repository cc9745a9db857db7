using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Data.Models;
using Game.Scripts.UI;
using Orvel.InventoryModule;
using Orvel.ItemDatabaseModule.Models;
using Platform.Assets;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;
using Platform.Rendering;

namespace Game.Scripts.Scenes;

/// <summary>
/// The game scene as the designers lay it out: light and camera, the interface canvas, the loading screen and the
/// crossfade, the HUD facade, and the controllers that run the game (the level cycle last, so everything it starts
/// with already exists). The level templates and the mounted interface pieces are registered as addressables.
/// The program and the tests build this same scene.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Level templates are addressable under this prefix followed by the level's tag.</summary>
    public const string LevelKeyPrefix = "Levels/";

    /// <summary>One entry of the level list: the tag the level is known by and the template it is built from.</summary>
    public sealed record Level(string Tag, ObjectTemplate Template);

    /// <summary>
    /// Registers the scene with the levels of <paramref name="content"/> in list order; with a
    /// <paramref name="previewTag"/> only that level, played again and again without counting won levels.
    /// </summary>
    public static void Register(SceneManager scenes, RaceContent content, string? previewTag = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        Register(scenes, LevelsOf(content, previewTag), countsWonLevels: previewTag is null);
    }

    /// <summary>Registers the scene with the given levels, in play order.</summary>
    public static void Register(SceneManager scenes, IReadOnlyList<Level> levels, bool countsWonLevels = true)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(levels);
        scenes.Register(Name, _ => Build(levels, countsWonLevels));
    }

    /// <summary>The race levels built from the designers' level files (the one given by tag, or all of them).</summary>
    public static IReadOnlyList<Level> LevelsOf(RaceContent content, string? previewTag = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        AssetLibrary assets = AssetLibrary.Current;
        InventoryObject? inventory = assets.Load<InventoryObject>(EconomyContent.PlayerInventoryPath);
        ItemDefinition? money = assets.Load<ItemDefinition>(EconomyContent.MoneyItemPath);
        return [.. content.Levels
            .Where(l => previewTag is null || l.Tag == previewTag)
            .Select(l => new Level(l.Tag, LevelTemplates.Build(l, content, inventory, money)))];
    }

    /// <summary>Builds the scene's objects in the active scene of the current engine.</summary>
    private static void Build(IReadOnlyList<Level> levels, bool countsWonLevels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        Engine engine = Engine.Current;
        Addressables addressables = Addressables.Current;
        InterfaceTemplates.Register(addressables);
        GameLoopPieces.Register(addressables);
        WarmupScreenTemplate.Register(addressables);
        SettingsTemplates.Register(addressables);
        LeaderboardTemplates.Register(addressables);
        var entries = new List<SceneController.LevelEntry>();
        foreach (Level level in levels)
        {
            string key = LevelKeyPrefix + level.Tag;
            addressables.Register(key, level.Template);
            entries.Add(new SceneController.LevelEntry(level.Tag, new AssetReference(key)));
        }

        BuildWorld(engine);
        HudCanvas.Create(engine);
        engine.Instantiate(TutorialTemplates.Tutorials);
        SceneObject loading = engine.Instantiate(LoadingScreenTemplate.Template);
        engine.Instantiate(CrossfadeTemplate.Template);
        engine.CreateObject("HUD").AddComponent<UiController>().loadingScreen = loading.GetComponent<global::UI.Controllers.LoadingScreenController>();

        SceneObject controllers = engine.CreateObject("Game Controllers");
        controllers.AddComponent<RoutineController>();
        controllers.AddComponent<AssetController>().CountryFlags = CountryFlagSprites.All();
        controllers.AddComponent<Game.Scripts.Utilities.FirstTouchDetector>();
        UpgradeController upgrades = controllers.AddComponent<UpgradeController>();
        AssetLibrary assets = AssetLibrary.Current;
        upgrades.Earning = assets.Load<Upgrade>(EconomyContent.EarningUpgradePath);
        upgrades.Speed = assets.Load<Upgrade>(EconomyContent.SpeedUpgradePath);
        upgrades.Oxygen = assets.Load<Upgrade>(EconomyContent.OxygenUpgradePath);
        controllers.AddComponent<SceneController>()._levelList = entries;
        controllers.AddComponent<GameController>().countsWonLevels = countsWonLevels;
    }

    /// <summary>Sky, sun and the main camera with its brain; each level brings the virtual cameras that steer it.</summary>
    private static void BuildWorld(Engine engine)
    {
        SceneObject settings = engine.CreateObject("Render Settings");
        RenderSettings look = settings.AddComponent<RenderSettings>();
        look.FogStart = 70f;
        look.FogEnd = 240f;

        SceneObject sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(55f, 160f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.8f;

        SceneObject cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = new Vector3(0f, 12f, 14f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, -8f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.FarClip = 400f;
        cameraObject.AddComponent<CameraBrain>();
    }
}
