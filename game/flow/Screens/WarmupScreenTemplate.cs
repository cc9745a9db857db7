using System.Numerics;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using UI.Controllers;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>
/// The warm-up screen, mounted into the HUD: a strip along the bottom with the upgrade buttons in a row and a big
/// start button beneath them. The level stands behind it, so the strip covers only the lower part of the screen.
/// </summary>
public static class WarmupScreenTemplate
{
    public static readonly Color StripColor = Palette.PillBackground;
    public static readonly Color StartColor = Palette.Go;
    public static readonly Color TextColor = Palette.Linen;

    // High enough that the START lip clears the banner strip along the bottom of the screen.
    public static readonly Vector2 StartButtonPosition = new(0f, 275f);
    public static readonly Vector2 StartButtonSize = new(640f, 190f);

    public static readonly Vector2 CardRowPosition = new(0f, 620f);

    public const string StartCaption = "START";

    public static string Key => MountAddressableUi.KeyOf<PreGameplayWarmupController>();

    public static ObjectTemplate Template { get; } = new(nameof(PreGameplayWarmupController), Build);

    public static void Register(Addressables addressables)
    {
        ArgumentNullException.ThrowIfNull(addressables);
        addressables.Register(Key, Template);
    }

    private static void Build(SceneObject root)
    {
        root.AddComponent<RectTransform>().StretchToParent();
        PreGameplayWarmupController warmup = root.AddComponent<PreGameplayWarmupController>();

        RectTransform strip = FromBottom(root.Transform, "Strip", new Vector2(0f, 560f), new Vector2(1020f, 860f));
        Paint(strip, Shapes.Rounded, StripColor);
        Caption(strip.Transform, "Title", "UPGRADES", 64f, new Vector2(0f, 350f), new Vector2(900f, 90f), TextColor);
        warmup.backdrop = strip.SceneObject;
        strip.SceneObject.SetActive(false);

        // Beside the strip rather than in it, so the cards can scale out while the strip still stands.
        RectTransform cards = FromBottom(root.Transform, "Upgrade Cards", CardRowPosition, new Vector2(1020f, UpgradeButtonTemplate.Size.Y));
        warmup.upgradeButtons = UpgradeButtonTemplate.CreateRow(cards.Transform);

        // A face over a darker lip, as the result panel's buttons are; the face takes the tap for the button above it.
        RectTransform start = FromBottom(root.Transform, "Start Button", StartButtonPosition, StartButtonSize);
        Image face = FaceOverLip(start.Transform, StartButtonSize, StartColor, Palette.GoLip);
        Button button = start.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Caption(start.Transform, "Caption", StartCaption, 100f, new Vector2(0f, 4f), StartButtonSize - new Vector2(40f, 30f), Color.White);
        warmup.startButton = button;

        // The leaderboard button sits in the screen's corner, under the settings button, while the screen is open.
        warmup.leaderboardButton = Engine.Current.Instantiate(LeaderboardTemplates.Button, root.Transform)
            .GetComponent<Game.Scripts.UI.Controllers.LeaderboardButtonController>();
    }
}
