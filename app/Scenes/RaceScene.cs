/*
 * Registers the race scene with the scene manager and builds it from an empty engine scene when
 * the manager runs the stored callback. The build goes from surroundings to rules: light and
 * camera, then controllers and upgrades, then the interface, and last the race session. The values
 * given at registration travel through the callback into the session, which receives them as plain
 * properties.
 */
using System.Numerics;
using App.Race;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Data.Models;
using Orvel.InventoryModule;
using Orvel.ItemDatabaseModule.Models;
using Platform.Assets;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;
using Platform.Rendering;

namespace App.Scenes;

/// <summary>The game scene of the race: sky and sun, the main camera with its brain, the game's controllers and the race session.</summary>
public static class RaceScene
{
    public const string Name = "Race";

    /// <summary>
    /// The lambda captures the three arguments, so each run of the callback builds with the same
    /// content, tag and progress flag; other values need another registration.
    /// </summary>
    public static void Register(SceneManager scenes, RaceContent content, string? levelTag, bool keepProgress) =>
        scenes.Register(Name, _ => Build(content, levelTag, keepProgress));

    private static void Build(RaceContent content, string? levelTag, bool keepProgress)
    {
        Engine engine = Engine.Current;
        SceneObject settings = engine.CreateObject("Render Settings");
        RenderSettings look = settings.AddComponent<RenderSettings>();
        look.FogStart = 70f;
        // Fog ends at 240, well inside the camera's far clip of 400, so distant objects fade out
        // before they are cut off.
        look.FogEnd = 240f;

        SceneObject sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(55f, 160f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.8f;

        SceneObject cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = new Vector3(0f, 12f, 14f);
        // From 12 up and 22 back, the view tilts down by atan(12 / 22), about 29 degrees.
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, -8f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.FarClip = 400f;
        cameraObject.AddComponent<CameraBrain>();

        SceneObject controllers = engine.CreateObject("Game Controllers");
        controllers.AddComponent<RoutineController>();
        controllers.AddComponent<SceneController>();
        controllers.AddComponent<Game.Scripts.Utilities.FirstTouchDetector>();
        UpgradeController upgrades = controllers.AddComponent<UpgradeController>();
        AssetLibrary assets = AssetLibrary.Current;
        upgrades.Earning = assets.Load<Upgrade>(EconomyContent.EarningUpgradePath);
        upgrades.Speed = assets.Load<Upgrade>(EconomyContent.SpeedUpgradePath);
        upgrades.Oxygen = assets.Load<Upgrade>(EconomyContent.OxygenUpgradePath);
        // A static call that takes no instance, made only once the three upgrade assets are
        // assigned.
        UpgradeController.Initialize();

        Game.Scripts.UI.HudCanvas.Create(engine);
        Orvel.UIModule.UISystem.Initialize(new Orvel.UIModule.Mounters.MountAddressableUi());

        SceneObject sessionObject = engine.CreateObject("Race Session");
        RaceSession session = sessionObject.AddComponent<RaceSession>();
        session.Content = content;
        session.LevelTag = levelTag;
        session.KeepsProgress = keepProgress;
        session.PlayerInventory = assets.Load<InventoryObject>(EconomyContent.PlayerInventoryPath);
        session.Money = assets.Load<ItemDefinition>(EconomyContent.MoneyItemPath);
    }
}
