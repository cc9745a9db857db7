using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using UI.Controllers;
using static Game.Scripts.UI.ScreenElements;

namespace Game.Scripts.UI;

/// <summary>
/// The loading screen: the game's title over a deep blue field and a bar near the bottom. It covers everything
/// while it is open and catches every touch, so nothing beneath can be pressed before the game is ready.
/// </summary>
public static class LoadingScreenTemplate
{
    public const int SortingOrder = 20;

    public static readonly Color Field = Color.FromHex("#143049");
    public static readonly Color Bubble = Color.FromHex("#3FB7A8").WithAlpha(0.22f);
    public static readonly Color TitleColor = Color.FromHex("#F5F0E1");
    public static readonly Color AccentColor = Color.FromHex("#FFB347");
    public static readonly Color BarColor = Color.FromHex("#3FB7A8");

    public static ObjectTemplate Template { get; } = new("Loading Screen", Build);

    private static void Build(SceneObject root)
    {
        RectTransform canvas = Canvas(root, SortingOrder);
        root.AddComponent<CanvasGroup>();
        var graphics = new List<Graphic>();
        T Keep<T>(T graphic)
            where T : Graphic
        {
            graphics.Add(graphic);
            return graphic;
        }

        Keep(Paint(Fill(canvas.Transform, "Field"), null, Field, catchesPointer: true));
        Keep(Paint(Box(canvas.Transform, "Bubble", Centre, new Vector2(0f, 260f), new Vector2(820f, 820f)), Round, Bubble));
        Keep(Caption(canvas.Transform, "Title", "OXYGEN", 170f, new Vector2(0f, 360f), new Vector2(1000f, 210f), TitleColor));
        Keep(Caption(canvas.Transform, "Title Accent", "DASH", 190f, new Vector2(0f, 160f), new Vector2(1000f, 230f), AccentColor));
        Keep(Caption(canvas.Transform, "Tagline", "Run. Breathe. Hide.", 56f, new Vector2(0f, -40f), new Vector2(1000f, 90f), TitleColor));

        Keep(Paint(Box(canvas.Transform, "Bar Track", Centre, new Vector2(0f, -560f), new Vector2(760f, 56f)), Rounded, new Color(1f, 1f, 1f, 0.18f)));
        Image fill = Keep(Paint(Box(canvas.Transform, "Bar Fill", Centre, new Vector2(0f, -560f), new Vector2(760f, 56f)), Rounded, BarColor));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        Keep(Caption(canvas.Transform, "Bar Label", "LOADING", 46f, new Vector2(0f, -480f), new Vector2(760f, 70f), TitleColor));

        LoadingScreenController screen = root.AddComponent<LoadingScreenController>();
        screen.graphics = [.. graphics];
        screen.fillBar = fill;
    }
}
