using System.Numerics;
using Data.Items;
using Game.Scripts.Data;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Views.Panels;
using Orvel.InventoryModule;
using Orvel.ItemDatabaseModule.Models;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.Tweening;
using Platform.UI;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>
/// The result panel: the screen dimmed behind a title, and either the reward (the money icon, the amount, a COLLECT
/// button and the coins that fly from the icon) or an out-of-breath line with a TRY AGAIN button. The content
/// scales in with a little overshoot; the panel vanishes at once when the race flow closes it.
/// </summary>
public static class GameOverPanelTemplate
{
    public const string CollectCaption = "COLLECT";
    public const string FailedTitle = "OUT OF BREATH";
    public const string FailedHint = "Rest in a shelter\nto catch your breath";
    public const string FailedCaption = "TRY AGAIN";

    /// <summary>Canvas units at the top of the screen left undimmed, where the money counter and level pill sit.</summary>
    private const float TopBarHeight = 184f;

    private static readonly Vector2 ButtonSize = new(600f, 170f);
    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
    private static readonly Color Retry = Color.FromHex("#F08A24");
    private static readonly Color Loss = Color.FromHex("#FF6F5E");

    public static string Key => MountAddressableUi.KeyOf<GameOverPanelController>();

    /// <summary>The panel paying into the player's inventory as the content folder names them.</summary>
    public static ObjectTemplate Template { get; } = new(nameof(GameOverPanelController), root => Build(
        root,
        AssetLibrary.Current.Load<InventoryObject>(EconomyContent.PlayerInventoryPath),
        AssetLibrary.Current.Load<ItemDefinition>(EconomyContent.MoneyItemPath)));

    /// <summary>The panel paying <paramref name="currency"/> into <paramref name="inventory"/>.</summary>
    public static ObjectTemplate For(InventoryObject? inventory, ItemDefinition? currency) =>
        new(nameof(GameOverPanelController), root => Build(root, inventory, currency));

    private static void Build(SceneObject root, InventoryObject? inventory, ItemDefinition? currency)
    {
        root.AddComponent<RectTransform>().StretchToParent();
        (GameOverPanelController controller, GameOverPanelView view) = AddPiece<GameOverPanelController, GameOverPanelView>(root);
        controller.inventory = inventory;
        controller.currency = currency;
        view.duration = 0.35f;
        view.openingEase = Ease.OutBack;
        view.closingEase = Ease.InBack;

        // The whole screen stops the pointer, but the top bar stays clear: the coins land in a counter one can read.
        Image blocker = Blocker.Create(root.Transform, "Background Blocker");
        view.backgroundBlocker = blocker.SceneObject;
        RectTransform dim = Stretch(blocker.Transform, "Dim");
        dim.SizeDelta = new Vector2(0f, -TopBarHeight);
        dim.AnchoredPosition = new Vector2(0f, -TopBarHeight / 2f);
        Paint(dim, null, Dim);

        RectTransform content = Stretch(root.Transform, "Content");
        view.contentRoot = content.SceneObject;
        Sprite coin = (currency as RepresentableItem)?.Thumbnail ?? Shapes.Coin;
        BuildSuccess(content.Transform, view, coin);
        BuildFailure(content.Transform, view);

        view.foregroundBlocker = Blocker.Create(root.Transform, "Foreground Blocker").SceneObject;
    }

    private static void BuildSuccess(Transform content, GameOverPanelView view, Sprite coin)
    {
        RectTransform layout = Stretch(content, "Success");
        view._successParent = layout.Transform;
        Transform l = layout.Transform;

        view._successTitleText = Label(l, "Title", GameOverPanelView.FinishedTitle, 112f, new Vector2(0f, 430f), new Vector2(1000f, 150f), Palette.BrightGold, outline: 8f);
        Label(l, "Reward Caption", "REWARD", 54f, new Vector2(0f, 270f), new Vector2(600f, 70f), Palette.Cream, outline: 4f);

        Vector2 rewardAt = new(0f, 120f);
        Vector2 iconAt = new(-180f, 0f);
        RectTransform reward = Centred(l, "Reward", rewardAt, new Vector2(600f, 180f));
        Paint(reward, Shapes.Rounded, Palette.PillBackground);
        Paint(Centred(reward.Transform, "Money Icon", iconAt, new Vector2(130f, 130f)), coin, Color.White).PreserveAspect = true;

        // Room for six digits.
        view._rewardAmountText = Label(reward.Transform, "Amount", "0", 96f, new Vector2(70f, 0f), new Vector2(380f, 130f), Color.White, outline: 6f);

        Button collect = PressableButton(l, "Collect Button", new Vector2(0f, -250f), Palette.Go, CollectCaption);
        collect.AddClickListener(view.OnSuccessButtonClicked);
        view._successButton = collect;

        // Last, so the coins burst from the icon over everything else on the panel.
        view._movingCoins = MovingCoinsTemplate.Create(l, rewardAt + iconAt, coin);
    }

    private static void BuildFailure(Transform content, GameOverPanelView view)
    {
        RectTransform layout = Stretch(content, "Failed");
        view._failedParent = layout.Transform;
        Transform l = layout.Transform;

        Label(l, "Title", FailedTitle, 96f, new Vector2(0f, 330f), new Vector2(1000f, 140f), Loss, outline: 8f);
        Label(l, "Hint", FailedHint, 54f, new Vector2(0f, 150f), new Vector2(900f, 150f), Palette.Cream, outline: 5f);

        Button retry = PressableButton(l, "Try Again Button", new Vector2(0f, -120f), Retry, FailedCaption);
        retry.AddClickListener(view.OnFailedButtonClicked);
        view._failedButton = retry;
        layout.SceneObject.SetActive(false);
    }

    /// <summary>A rounded button over a darker lip, tinted while pressed and greyed out once switched off.</summary>
    private static Button PressableButton(Transform parent, string name, Vector2 position, Color color, string caption)
    {
        RectTransform rect = Centred(parent, name, position, ButtonSize);
        Image face = FaceOverLip(rect.Transform, ButtonSize, color, Palette.Darker(color));
        Label(rect.Transform, "Caption", caption, 72f, new Vector2(0f, 4f), ButtonSize - new Vector2(40f, 30f), Color.White, outline: 6f);
        Button button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.8f);
        return button;
    }
}
