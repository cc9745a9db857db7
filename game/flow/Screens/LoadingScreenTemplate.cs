using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using UI.Controllers;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>
/// The loading screen: the game's title over a deep blue field and a bar near the bottom. It covers everything
/// while it is open and catches every touch, so nothing beneath can be pressed before the game is ready.
/// </summary>
public static class LoadingScreenTemplate
{
    public const int SortingOrder = 20;

    public static readonly Color Field = Color.FromHex("#143049");
    // Opaque shades of the field: opening the screen sets every graphic to full opacity before they fade together.
    public static readonly Color Bubble = Color.Lerp(Field, Color.FromHex("#3FB7A8"), 0.22f);
    public static readonly Color Track = Color.Lerp(Field, Color.White, 0.18f);
    public static readonly Color TitleColor = Palette.Linen;
    public static readonly Color AccentColor = Color.FromHex("#FFB347");
    public static readonly Color BarColor = Color.FromHex("#3FB7A8");

    public static ObjectTemplate Template { get; } = new("Loading Screen", Build);

    private static void Build(SceneObject root)
    {
        Canvas canvas = ScreenCanvas(root, SortingOrder);
        root.AddComponent<CanvasGroup>();
        var graphics = new List<Graphic>();
        T Keep<T>(T graphic)
            where T : Graphic
        {
            graphics.Add(graphic);
            return graphic;
        }

        Transform c = canvas.Transform;
        Keep(Shield(Stretch(c, "Field"), Field));
        Keep(Paint(Centred(c, "Bubble", new Vector2(0f, 260f), new Vector2(820f, 820f)), Shapes.Round, Bubble));
        Keep(Caption(c, "Title", "OXYGEN", 170f, new Vector2(0f, 360f), new Vector2(1000f, 210f), TitleColor));
        Keep(Caption(c, "Title Accent", "DASH", 190f, new Vector2(0f, 160f), new Vector2(1000f, 230f), AccentColor));
        Keep(Caption(c, "Tagline", "Run. Breathe. Hide.", 56f, new Vector2(0f, -40f), new Vector2(1000f, 90f), TitleColor));

        var bar = new Vector2(760f, 56f);
        Keep(Paint(Centred(c, "Bar Track", new Vector2(0f, -560f), bar), Shapes.Rounded, Track));
        Image fill = Keep(Paint(Centred(c, "Bar Fill", new Vector2(0f, -560f), bar), Shapes.Rounded, BarColor));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        Keep(Caption(c, "Bar Label", "LOADING", 46f, new Vector2(0f, -480f), new Vector2(760f, 70f), TitleColor));

        LoadingScreenController screen = root.AddComponent<LoadingScreenController>();
        screen.graphics = [.. graphics];
        screen.fillBar = fill;
    }
}
