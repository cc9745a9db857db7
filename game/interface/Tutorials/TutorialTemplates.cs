using System.Numerics;
using Game.Scripts.Enums;
using Game.Scripts.Utilities.Tutorials;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>
/// The tutorials of the game on their own canvas above every other interface (a tutorial takes the whole screen's
/// touches): tap, hold, drag and hint, each a slightly dimmed full-screen layer with a hand and a line of text, laid
/// out for the 1080 × 1920 reference canvas. Instantiate <see cref="Tutorials"/> once in the game scene.
/// </summary>
public static class TutorialTemplates
{
    public const int SortingOrder = 10;

    public static readonly Color Shade = new(0f, 0f, 0f, 0.2f);
    public static readonly Color Skin = Color.FromHex("#FFF4E6");
    public static readonly Color Outline = Palette.Ink;
    public static readonly Color Sleeve = Palette.PlayerBlue;
    public static readonly Color Marker = Palette.Gold;

    /// <summary>Where the drag tutorial's hand runs, from the lower screen up toward the middle, as the course does.</summary>
    public static readonly Vector2[] DragPath = [new(0f, -620f), new(0f, -360f), new(0f, -100f)];

    public static ObjectTemplate Tutorials { get; } = new("Tutorials", Build);

    /// <summary>One hint marker: a swelling point with a hand pressing on it.</summary>
    public static ObjectTemplate HintMarker { get; } = new("Hint Marker", BuildHintMarker);

    private static void Build(SceneObject root)
    {
        ScreenCanvas(root, SortingOrder);
        TutorialController controller = root.AddComponent<TutorialController>();
        controller.tutorialDictionary = new Dictionary<TutorialType, TutorialBase>
        {
            [TutorialType.Tap] = BuildTap(root.Transform),
            [TutorialType.Hold] = BuildHold(root.Transform),
            [TutorialType.Drag] = BuildDrag(root.Transform),
            [TutorialType.Hint] = BuildHint(root.Transform),
        };
    }

    private static T Layer<T>(Transform parent, string name, string text)
        where T : TutorialBase, new()
    {
        RectTransform layer = Stretch(parent, name);

        // The shade catches every touch, so the tutorial hears the gesture wherever it is made.
        Shield(layer, Shade);
        T tutorial = layer.SceneObject.AddComponent<T>();
        Text line = Label(layer.Transform, "Text", text, 96f, new Vector2(0f, 360f), new Vector2(1000f, 140f), Color.White, outline: 6f);
        line.OutlineColor = Outline;
        tutorial.Text = line;
        layer.SceneObject.SetActive(false);
        return tutorial;
    }

    private static TapTutorial BuildTap(Transform canvas)
    {
        TapTutorial tap = Layer<TapTutorial>(canvas, "Tap Tutorial", "TAP TO START");
        Ring(tap.Transform, new Vector2(0f, -250f));
        tap.HandImage = Hand(tap.Transform, new Vector2(0f, -250f)).Transform;
        return tap;
    }

    private static HoldTutorial BuildHold(Transform canvas)
    {
        HoldTutorial hold = Layer<HoldTutorial>(canvas, "Hold Tutorial", "HOLD TO RUN");
        hold.holdPoint = Ring(hold.Transform, new Vector2(0f, -250f)).Transform;
        hold.HandImage = Hand(hold.Transform, new Vector2(0f, -250f)).Transform;
        return hold;
    }

    private static DragTutorial BuildDrag(Transform canvas)
    {
        DragTutorial drag = Layer<DragTutorial>(canvas, "Drag Tutorial", "DRAG TO RUN");
        float bottom = DragPath[0].Y;
        float top = DragPath[^1].Y;
        Paint(Centred(drag.Transform, "Track", new Vector2(0f, (bottom + top) / 2f), new Vector2(28f, top - bottom + 28f)), Shapes.Rounded, Color.White.WithAlpha(0.35f));
        foreach (float side in new[] { -1f, 1f })
        {
            RectTransform chevron = Centred(drag.Transform, "Arrow", new Vector2(side * 24f, top + 24f), new Vector2(28f, 84f));
            chevron.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * MathF.PI / 4f);
            Paint(chevron, Shapes.Rounded, Color.White.WithAlpha(0.35f));
        }

        drag._pathTransforms = DragPath.Select((p, i) => Centred(drag.Transform, "Path " + i, p, Vector2.Zero).Transform).ToArray();
        drag.HandImage = Hand(drag.Transform, DragPath[0]);
        return drag;
    }

    private static HintTutorial BuildHint(Transform canvas)
    {
        HintTutorial hint = Layer<HintTutorial>(canvas, "Hint Tutorial", "TAP HERE");
        hint._hintElementTemplate = HintMarker;
        return hint;
    }

    private static void BuildHintMarker(SceneObject root)
    {
        RectTransform marker = root.AddComponent<RectTransform>();
        marker.SizeDelta = new Vector2(90f, 90f);
        HintElement element = root.AddComponent<HintElement>();
        element.rectTransform = marker;
        element.pointImage = Paint(Centred(root.Transform, "Point", Vector2.Zero, new Vector2(70f, 70f)), Shapes.Round, Marker).Transform;
        RectTransform hand = Hand(root.Transform, new Vector2(0f, -10f));
        hand.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        element.handImage = hand.Transform;
    }

    /// <summary>A soft ring where the finger touches.</summary>
    private static Image Ring(Transform parent, Vector2 at) => Paint(Centred(parent, "Ring", at, new Vector2(120f, 120f)), Shapes.Round, Color.White.WithAlpha(0.45f));

    /// <summary>
    /// A pointing hand, outlined: index finger up, the others curled over the palm, thumb to the side, a sleeve at
    /// the wrist. Its pivot is the fingertip, so it presses where it points and scales about that point.
    /// </summary>
    private static RectTransform Hand(Transform parent, Vector2 fingertip)
    {
        RectTransform hand = Centred(parent, "Hand", fingertip, new Vector2(10f, 10f));
        (string Name, Vector2 Centre, Vector2 Size, float Degrees, Color Color)[] parts =
        [
            ("Finger", new(0f, -62f), new(48f, 140f), 0f, Skin),
            ("Knuckle 1", new(40f, -112f), new(42f, 66f), 0f, Skin),
            ("Knuckle 2", new(78f, -118f), new(40f, 62f), 0f, Skin),
            ("Knuckle 3", new(110f, -128f), new(36f, 56f), 0f, Skin),
            ("Thumb", new(-40f, -170f), new(44f, 104f), -35f, Skin),
            ("Palm", new(44f, -176f), new(136f, 118f), 0f, Skin),
            ("Sleeve", new(44f, -258f), new(124f, 52f), 0f, Sleeve),
        ];

        // Every part's outline first, so no outline is drawn across a neighbouring part.
        foreach ((string name, Vector2 centre, Vector2 size, float degrees, _) in parts)
        {
            Part(hand.Transform, name + " Outline", centre, size + new Vector2(14f, 14f), degrees, Outline);
        }

        foreach ((string name, Vector2 centre, Vector2 size, float degrees, Color color) in parts)
        {
            Part(hand.Transform, name, centre, size, degrees, color);
        }

        return hand;
    }

    private static void Part(Transform hand, string name, Vector2 centre, Vector2 size, float degrees, Color color)
    {
        RectTransform rect = Centred(hand, name, centre, size);
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        Paint(rect, Shapes.Rounded, color);
    }
}
