using System.Numerics;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using UI.Controllers;

namespace Game.Scripts.UI;

/// <summary>
/// The warm-up screen, mounted into the HUD: a strip along the bottom with the upgrade buttons in a row and a big
/// start button beneath them. The level stands behind it, so the strip covers only the lower part of the screen.
/// </summary>
public static class WarmupScreenTemplate
{
    public static readonly Color StripColor = new(0.08f, 0.1f, 0.14f, 0.78f);
    public static readonly Color StartColor = WidgetLook.Go;
    public static readonly Color TextColor = Color.FromHex("#F5F0E1");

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

        RectTransform strip = ScreenElements.FromBottom(root.Transform, "Strip", new Vector2(0f, 560f), new Vector2(1020f, 860f));
        WidgetLook.Paint(strip, WidgetLook.Rounded, StripColor);
        ScreenElements.Caption(strip.Transform, "Title", "UPGRADES", 64f, new Vector2(0f, 350f), new Vector2(900f, 90f), TextColor);
        warmup.backdrop = strip.SceneObject;
        strip.SceneObject.SetActive(false);

        // Beside the strip rather than in it, so the cards can scale out while the strip still stands.
        RectTransform cards = ScreenElements.FromBottom(root.Transform, "Upgrade Cards", CardRowPosition, new Vector2(1020f, UpgradeButtonTemplate.Size.Y));
        warmup.upgradeButtons = UpgradeButtonTemplate.CreateRow(cards.Transform);

        // A face over a darker lip, as the result panel's buttons are; the face takes the tap for the button above it.
        RectTransform start = ScreenElements.FromBottom(root.Transform, "Start Button", StartButtonPosition, StartButtonSize);
        WidgetLook.Paint(WidgetLook.Centred(start.Transform, "Lip", new Vector2(0f, -14f), StartButtonSize), WidgetLook.Rounded, WidgetLook.GoLip);
        Image face = WidgetLook.Paint(WidgetLook.Centred(start.Transform, "Face", Vector2.Zero, StartButtonSize), WidgetLook.Rounded, StartColor);
        face.RaycastTarget = true;
        Button button = start.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        ScreenElements.Caption(start.Transform, "Caption", StartCaption, 100f, new Vector2(0f, 4f), StartButtonSize - new Vector2(40f, 30f), Color.White);
        warmup.startButton = button;

        // The leaderboard button sits in the screen's corner, under the settings button, while the screen is open.
        warmup.leaderboardButton = Engine.Current.Instantiate(LeaderboardTemplates.Button, root.Transform)
            .GetComponent<Game.Scripts.UI.Controllers.LeaderboardButtonController>();
    }
}
