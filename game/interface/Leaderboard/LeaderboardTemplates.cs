/*
 * Builds the leaderboard button, the screen it opens and the rows of the list. Register puts the
 * first two under their keys, while the row template goes straight to the board. BuildScreen takes
 * the popup frame from InterfaceLook and passes its card to BuildBoard, which hands the board its
 * list, row template and player row. BuildRow makes both kinds of row, so they share one layout,
 * in unscaled units that ListScale enlarges.
 */
using System.Numerics;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.FakeLeaderboard;
using Game.Scripts.UI.Views.Popups;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>
/// The leaderboard button (for the warm-up screen, right edge under the settings button) and the leaderboard screen
/// it mounts, laid out for the 1080 × 1920 reference canvas and registered under "UI/" + their controllers' names.
/// The list's rows are 58.2 of its own units tall; the list is drawn at <see cref="ListScale"/> so a row reads at a
/// glance on a small window.
/// </summary>
public static class LeaderboardTemplates
{
    public const float ListScale = 1.6f;
    public const float RowSpacing = 4f;
    /// <summary>
    /// Dividing by the scale makes the drawn row fill the board: 940 / 1.6 = 587.5 units, drawn 940
    /// wide.
    /// </summary>
    public const float RowWidth = 940f / ListScale;
    public const float NameFontSize = 28f;

    private const float RankWidth = 118f;
    private const float NameLeft = 80f;

    public static readonly Color CardColor = Color.FromHex("#1B2436");
    public static readonly Color OthersRankColor = Color.FromHex("#33405C");
    public static readonly Color OthersNameColor = Color.FromHex("#26314A");
    public static readonly Color PlayerRankColor = Color.FromHex("#E8A317");
    public static readonly Color PlayerNameColor = Palette.PlayerBlue;

    public static ObjectTemplate Button { get; } = new(nameof(LeaderboardButtonController), BuildButton);

    public static ObjectTemplate Screen { get; } = new(nameof(LeaderboardScreenController), BuildScreen);

    /// <summary>One row of the list.</summary>
    public static ObjectTemplate Cell { get; } = new("Leaderboard Row", root => BuildRow(root));

    public static void Register(Addressables addressables)
    {
        ArgumentNullException.ThrowIfNull(addressables);
        addressables.Register(MountAddressableUi.KeyOf<LeaderboardButtonController>(), Button);
        addressables.Register(MountAddressableUi.KeyOf<LeaderboardScreenController>(), Screen);
    }

    /// <summary>
    /// CornerBadge wires the controller's container and button and returns the badge's face, which
    /// the trophy is drawn on. The badge is 150 tall, so it covers 210 to 360 below the top edge.
    /// </summary>
    private static void BuildButton(SceneObject root) =>
        Trophy(CornerBadge(root, root.AddComponent<LeaderboardButtonController>(), 210f));

    /// <summary>A cup with two handles on a stem and a foot.</summary>
    private static void Trophy(Transform parent)
    {
        // The handles come first so the cup, added later, covers their inner sides: a handle spans
        // 19 to 49 from the centre and the cup reaches 32. The hole wears the badge's own colour,
        // so the disc reads as a ring.
        foreach (float x in new[] { -34f, 34f })
        {
            Paint(Centred(parent, "Handle", new Vector2(x, 22f), new Vector2(30f, 30f)), Shapes.Round, Palette.Gold);
            Paint(Centred(parent, "Handle Hole", new Vector2(x, 22f), new Vector2(14f, 14f)), Shapes.Round, Palette.BadgeBackground);
        }

        Paint(Centred(parent, "Cup", new Vector2(0f, 18f), new Vector2(64f, 56f)), Shapes.Rounded, Palette.Gold);
        Paint(Centred(parent, "Stem", new Vector2(0f, -20f), new Vector2(16f, 26f)), Shapes.Square, Palette.Gold);
        Paint(Centred(parent, "Foot", new Vector2(0f, -38f), new Vector2(60f, 16f)), Shapes.Rounded, Palette.Gold);
    }

    private static void BuildScreen(SceneObject root)
    {
        (LeaderboardScreenView view, RectTransform card) = Popup<LeaderboardScreenController, LeaderboardScreenView>(root, "LEADERBOARD", new Vector2(1000f, 1640f), CardColor, Palette.Paper);
        view.board = BuildBoard(card.Transform);
    }

    /// <summary>The list at the top and the player's own row pinned at the bottom, which plays the show when tapped.</summary>
    private static FakeLeaderboard.FakeLeaderboard BuildBoard(Transform card)
    {
        RectTransform boardRect = Centred(card, "Board", new Vector2(0f, -60f), new Vector2(940f, 1440f));
        FakeLeaderboard.FakeLeaderboard board = boardRect.SceneObject.AddComponent<FakeLeaderboard.FakeLeaderboard>();
        board._lbCellTemplate = Cell;

        // Anchor and pivot at the top centre make the scaled list grow downwards and evenly to the
        // sides: 587.5 × 750 units become 940 × 1200, leaving the board's lowest 240 for the
        // caption and the player's row.
        RectTransform viewport = RectTransform.CreateChild(boardRect.Transform, "List", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            Vector2.Zero, new Vector2(RowWidth, 1200f / ListScale));
        viewport.Transform.LocalScale = new Vector3(ListScale, ListScale, 1f);
        RecyclingListView list = viewport.SceneObject.AddComponent<RecyclingListView>();
        list.Spacing = RowSpacing;
        list.PaddingTop = RowSpacing;
        list.PaddingBottom = RowSpacing;
        // One wheel step is three rows with their gaps, 3 × (58.2 + 4) = 186.6 in the list's
        // unscaled units.
        list.WheelStep = 3f * (FakeLeaderboard.FakeLeaderboard.CellSize + RowSpacing);
        board._scroller = list;

        Label(boardRect.Transform, "Your Place", "YOUR PLACE", 40f, new Vector2(0f, -585f), new Vector2(600f, 60f), Palette.Paper.WithAlpha(0.7f));

        RectTransform slot = RectTransform.CreateChild(boardRect.Transform, "Player Cell", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f),
            new Vector2(0f, 50f), new Vector2(940f, 100f));
        PlayerCellElement player = slot.SceneObject.AddComponent<PlayerCellElement>();
        RectTransform body = Centred(slot.Transform, "Body", Vector2.Zero, slot.SizeDelta);
        player._container = body.Transform;
        // The row's images and labels let the pointer through, so this layer is there to take the
        // tap for the button on the body.
        Blocker.Create(body.Transform, "Touch");
        body.SceneObject.AddComponent<Platform.UI.Button>().AddClickListener(board.TweenTest);

        // The list's scale sits on a child of the body because ChangeCellSize overwrites the
        // body's own scale. A row of 58.2 is drawn 93.12 tall, inside the slot's 100.
        RectTransform row = Centred(body.Transform, "Row", Vector2.Zero, new Vector2(RowWidth, FakeLeaderboard.FakeLeaderboard.CellSize));
        row.Transform.LocalScale = new Vector3(ListScale, ListScale, 1f);
        player.cellView = BuildRow(row.SceneObject);
        board._playerCellElement = player;
        return board;
    }

    /// <summary>A row: the place on its own background on the left, then the flag and the name on a wider one.</summary>
    private static FakeLBCellView BuildRow(SceneObject root)
    {
        RectTransform rowRect = root.FindOrAddComponent<RectTransform>();
        rowRect.SizeDelta = new Vector2(RowWidth, FakeLeaderboard.FakeLeaderboard.CellSize);
        FakeLBCellView cell = root.AddComponent<FakeLBCellView>();
        // The cell gets both colour pairs because the same layout serves everyone;
        // PlayerCellElement.Show asks for the player's pair with SetBGColors(true).
        cell._othersRankBGColor = OthersRankColor;
        cell._othersNameBGColor = OthersNameColor;
        cell._playerRankBGColor = PlayerRankColor;
        cell._playerNameBGColor = PlayerNameColor;

        RectTransform rank = Pinned(root.Transform, "Rank", new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(RankWidth, 50f));
        cell._rankBG = Paint(rank, Shapes.Rounded, OthersRankColor);
        cell._rank = Label(rank.Transform, "Text", "#1", NameFontSize, Vector2.Zero, new Vector2(RankWidth - 8f, 46f), Color.White);

        // Stretches with the row: the left edge is at 118 + 12 = 130, 6 past the rank's end at
        // 124. The negative size delta takes 136 off the width, so 451.5 remain and 6 stay free on
        // the right.
        RectTransform name = RectTransform.CreateChild(root.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(RankWidth + 12f, 0f), new Vector2(-(RankWidth + 18f), 50f));
        cell._nameBG = Paint(name, Shapes.Rounded, OthersNameColor);

        RectTransform flag = Pinned(name.Transform, "Flag", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(56f, 35f));
        cell._flagImage = Paint(flag, null, Color.White);
        // Keeps a flag of other proportions from being stretched to the 56 × 35 box.
        cell._flagImage.PreserveAspect = true;

        // Starts 12 past the flag's end at 68 and stops 12 short of the background's right edge,
        // so 451.5 - 92 = 359.5 units are left for a name, which does not wrap.
        RectTransform nameText = RectTransform.CreateChild(name.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(NameLeft, 0f), new Vector2(-(NameLeft + 12f), 46f));
        cell._playerName = Label(nameText, string.Empty, NameFontSize, Color.White, TextAlignment.MiddleLeft);
        return cell;
    }
}
