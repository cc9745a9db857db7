/*
 * Assembles the race interface in code, without a stored layout. Build makes one canvas under the
 * level object and adds the joystick, the live column and the results board in that order, then
 * returns the two controllers with their containers switched off, so nothing of the column or
 * board shows until a caller turns it on. The board's six rows are built up front, while the
 * column receives a template from which rows can be made later. Label is the shared text builder,
 * and the static sprites are shared by the pieces that use them.
 */
using System.Numerics;
using Game.Scripts.UI;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Elements;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Game.Scripts.Data;

/// <summary>
/// The interface a race level carries: the live rank column on the right edge and the results board in the middle,
/// laid out on a canvas of 1080x1920 reference units. Only the stick's touch surface and the board's panel catch the
/// pointer; the rest is picture.
/// </summary>
public static class RaceViews
{
    /// <summary>
    /// Carries no tint, so each panel or row that uses it picks its own colour through Image.Color.
    /// </summary>
    public static readonly Sprite Frame = new("Rank frame", null, SpriteShape.RoundedRectangle);
    public static readonly Sprite Gold = new("Gold frame", null, SpriteShape.RoundedRectangle) { Tint = Palette.Gold };
    public static readonly Sprite Bronze = new("Bronze frame", null, SpriteShape.RoundedRectangle) { Tint = Color.FromHex("#CD7F32") };
    public static readonly Sprite Iron = new("Iron frame", null, SpriteShape.RoundedRectangle) { Tint = Color.FromHex("#8A9BA8") };
    public static readonly Sprite Crown = new("Crown", null, SpriteShape.Circle) { Tint = Color.FromHex("#FFD700") };

    /// <summary>
    /// Used for the template's slot and slide and for the column's height, so changing it here
    /// keeps the three in step.
    /// </summary>
    public const float RowHeight = 78f;
    public const float RowWidth = 300f;

    public static (InGameRankingsController Live, RankingsViewController Board) Build(Engine engine, SceneObject level)
    {
        SceneObject canvasObject = engine.CreateObject("Race Canvas", level.Transform);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 1;

        // Beneath everything else on this canvas: the whole screen is the stick's touch surface.
        BuildJoystick(engine, canvasObject.Transform);

        // Live column: rows stacked from the top right, slid in from the right edge.
        RectTransform column = RectTransform.CreateChild(canvasObject.Transform, "Rank Column", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f),
            new Vector2(-24f, -220f), new Vector2(RowWidth, (RowHeight + 8f) * 6f));
        // The spacing equals the 8 added per row in the column's height: six rows of 78 + 8 give
        // 516 units.
        VerticalLayoutGroup stack = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 8f;
        stack.AlignChildren = HorizontalAlignment.Center;
        // The controller sits on the level object, not on the column, so switching the column off
        // leaves the controller's own object active.
        InGameRankingsController live = level.AddComponent<InGameRankingsController>();
        live.container = column.SceneObject;
        live.elementTemplate = RankRow();
        column.SceneObject.SetActive(false);

        // Results board: six rows of name and money, fanned out from the top row.
        RectTransform board = RectTransform.CreateChild(canvasObject.Transform, "Results Board", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(0f, 120f), new Vector2(760f, 760f));
        // The raycast target stays on here, unlike on the rows and labels, so the open board takes
        // presses that land on it.
        Image panel = board.SceneObject.AddComponent<Image>();
        panel.Sprite = Frame;
        panel.Color = new Color(0.1f, 0.12f, 0.18f, 0.82f);
        Text title = Label(board.Transform, "Title", "RESULTS", 64f, new Vector2(0f, 300f), new Vector2(700f, 90f), Color.White);
        title.Alignment = TextAlignment.MiddleCenter;
        var rows = new List<RankingsViewElement>();
        // Row centres run 190, 94, -2 and so on down to -290. At 84 high and 96 apart they leave
        // gaps of 12, and the last row ends at -332, inside the panel's lower edge at -380.
        for (int i = 0; i < 6; i++)
        {
            RectTransform row = RectTransform.CreateChild(board.Transform, "Row " + i, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(0f, 190f - (i * 96f)), new Vector2(680f, 84f));
            Image back = row.SceneObject.AddComponent<Image>();
            back.RaycastTarget = false;
            back.Sprite = Frame;
            // Gold marks first place by row index, whoever holds it; the player's own row gets no
            // special colour here.
            back.Color = i == 0 ? Palette.Gold.WithAlpha(0.9f) : new Color(1f, 1f, 1f, 0.14f);
            RankingsViewElement element = row.SceneObject.AddComponent<RankingsViewElement>();
            // The name box spans -320 to 60 and the money box 80 to 320, so the two columns stay
            // 20 apart inside a row that reaches 340 either way.
            element.nameText = Label(row.Transform, "Name", string.Empty, 44f, new Vector2(-130f, 0f), new Vector2(380f, 80f), Color.White);
            element.nameText.Alignment = TextAlignment.MiddleLeft;
            element.earnedCoinText = Label(row.Transform, "Money", string.Empty, 44f, new Vector2(200f, 0f), new Vector2(240f, 80f), Color.FromHex("#FFE066"));
            element.earnedCoinText.Alignment = TextAlignment.MiddleRight;
            rows.Add(element);
        }

        RankingsViewController results = level.AddComponent<RankingsViewController>();
        // Order matters: the controller treats the index as the place when it works out names and
        // money, and starts the fan-out from element 0. The positions given above are where the
        // rows come to rest, because each row's Init records its current position as its target.
        results.elements = [.. rows];
        results.container = board.SceneObject;
        board.SceneObject.SetActive(false);
        return (live, results);
    }

    /// <summary>How far, in reference units, the knob travels from the frame's centre.</summary>
    public const float StickRange = 90f;

    /// <summary>
    /// The on-screen stick: an invisible full-screen touch surface whose own rectangle the input control moves as
    /// its knob, and the drawn frame and knob that appear under the finger while it is down.
    /// </summary>
    private static void BuildJoystick(Engine engine, Transform canvas)
    {
        RectTransform area = engine.CreateObject("Joystick", canvas).AddComponent<RectTransform>();
        area.StretchToParent();

        RectTransform touch = engine.CreateObject("Touch Surface", area.Transform).AddComponent<RectTransform>();
        touch.StretchToParent();
        // Drawn clear, the image is there to give the pointer something to hit across the whole
        // screen.
        touch.SceneObject.AddComponent<Image>().Color = Color.Clear;
        global::Utilities.DraggableOnScreenStick control = touch.SceneObject.AddComponent<global::Utilities.DraggableOnScreenStick>();
        // The view's maxMoveRange takes the same constant; if the two differed, the input and the
        // drawn knob would reach their limits at different distances.
        control.movementRange = StickRange;
        control.controlPathInternal = "Race/Stick";

        // A sibling of the touch surface rather than its child, so the drawing is not dragged
        // along when the control moves that rectangle. The side is 2 x (90 + 60) = 300; at full
        // travel the knob's edge is at 90 + 65 = 155, just 5 past the frame's radius of 150.
        RectTransform frameRect = RectTransform.CreateChild(area.Transform, "Stick Frame", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(0f, -560f), new Vector2(2f * (StickRange + 60f), 2f * (StickRange + 60f)));
        Image frame = frameRect.SceneObject.AddComponent<Image>();
        frame.Sprite = StickFrame;
        frame.Color = new Color(1f, 1f, 1f, 1f);
        frame.RaycastTarget = false;
        RectTransform knobRect = RectTransform.CreateChild(frameRect.Transform, "Stick Knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            Vector2.Zero, new Vector2(130f, 130f));
        Image knob = knobRect.SceneObject.AddComponent<Image>();
        knob.Sprite = StickKnob;
        knob.RaycastTarget = false;

        global::Views.Elements.JoystickViewElement view = touch.SceneObject.AddComponent<global::Views.Elements.JoystickViewElement>();
        view.isDynamicJoystick = true;
        view.hideObjectOnRelease = true;
        view.snapToInputPosOnPress = true;
        view.snapToInitialPosOnRelease = false;
        view.alphaValue = 0.55f;
        view.maxMoveRange = StickRange;
        view.frame = frame;
        view.stick = knob;
        view.joystickTransform = touch.Transform;
    }

    public static readonly Sprite StickFrame = new("Stick frame", null, SpriteShape.Circle) { Tint = Palette.Ink };
    public static readonly Sprite StickKnob = new("Stick knob", null, SpriteShape.Circle) { Tint = Palette.Linen };

    /// <summary>
    /// The lambda runs against the root it is handed, so each row made from the template gets its
    /// own objects and element while sharing the stroke sprites.
    /// </summary>
    private static ObjectTemplate RankRow() => new("Rank Row", root =>
    {
        RectTransform slot = root.AddComponent<RectTransform>();
        slot.SizeDelta = new Vector2(RowWidth, RowHeight);

        // The column's layout group places the slot, so the moving part is a child of it: the
        // slide can shift sideways without disturbing the stacking.
        RectTransform slide = RectTransform.CreateChild(root.Transform, "Slide", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            Vector2.Zero, new Vector2(RowWidth, RowHeight));
        // The stroke is the frame's full rectangle in its sprite's metal; a dark panel inset over it leaves a rim.
        Image frame = slide.SceneObject.AddComponent<Image>();
        frame.RaycastTarget = false;
        // White leaves the metal to the sprite's tint, so swapping the sprite is enough to change
        // the rim.
        frame.Color = Color.White;
        frame.Sprite = Iron;
        // Anchors stretched to the parent make the size a difference from it: -12 takes 6 off each
        // side, so a 300 x 78 row gets a 288 x 66 panel and a rim of 6.
        RectTransform inner = RectTransform.CreateChild(slide.Transform, "Panel", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            Vector2.Zero, new Vector2(-12f, -12f));
        Image panel = inner.SceneObject.AddComponent<Image>();
        panel.RaycastTarget = false;
        panel.Sprite = Frame;
        panel.Color = new Color(0.12f, 0.14f, 0.2f, 0.92f);

        InGameRankingsElement element = root.AddComponent<InGameRankingsElement>();
        element.container = slide;
        element.strokeImage = frame;
        element.goldStroke = Gold;
        element.bronzeStroke = Bronze;
        element.ironStroke = Iron;
        // The place box spans -140 to -80 and the name box -70 to 140, which keeps them 10 apart
        // within the row's half width of 150.
        element.rankingText = Label(slide.Transform, "Place", "1", 40f, new Vector2(-110f, 0f), new Vector2(60f, 70f), Color.White);
        element.rankingText.Alignment = TextAlignment.MiddleCenter;
        element.nameText = Label(slide.Transform, "Name", string.Empty, 36f, new Vector2(35f, 0f), new Vector2(210f, 70f), Color.White);
        element.nameText.Alignment = TextAlignment.MiddleLeft;
        // Anchored to the slide's top left corner, the crown travels with the row and overhangs it
        // by 23 - 18 = 5 on the left and 23 - 8 = 15 at the top.
        RectTransform crown = RectTransform.CreateChild(slide.Transform, "Crown", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f),
            new Vector2(18f, -8f), new Vector2(46f, 46f));
        Image crownImage = crown.SceneObject.AddComponent<Image>();
        crownImage.RaycastTarget = false;
        crownImage.Sprite = Crown;
        element.crownIcon = crownImage;
        // As the slide's x, 455 clears the screen: the slot's centre lies 24 + 150 = 174 from the
        // right edge, so the slide's left edge ends up 455 - 174 - 150 = 131 beyond it, more than
        // the crown's overhang of 5.
        element._offPosX = 155f + RowWidth;
        element._onPosX = 0f;
    });

    /// <summary>
    /// The position is the offset of the box's centre from the parent's centre. Alignment is not
    /// set here, so callers that need a particular one assign it on the returned text. Raycasts are
    /// off so that text does not take presses meant for what lies under it.
    /// </summary>
    internal static Text Label(Transform parent, string name, string value, float size, Vector2 position, Vector2 box, Color color)
    {
        RectTransform rect = RectTransform.CreateChild(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, box);
        Text text = rect.SceneObject.AddComponent<Text>();
        text.RaycastTarget = false;
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.OutlineColor = Palette.TextOutline;
        text.OutlineWidth = 2f;
        return text;
    }
}
