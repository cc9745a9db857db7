using System.Numerics;
using ABTRConfig;
using Corvane.Veyra.Analytics;
using Corvane.Veyra.Scripts.Utilities;
using Corvane.Veyra.Services;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using VeyraModule.Scripts;
using VY.Scripts;

namespace Corvane.Veyra.Scripts;

/// <summary>
/// The application's first scene: the SDK starts here, before the game, and loads the main scene once remote
/// configuration lets it. It holds a kept root with the hub on a child (with the remote-config manager, the pixel
/// page and the touch tracker beside it), the initializer on its own kept object, and a splash that stays up until
/// the main scene's first frame has run.
/// </summary>
public static class VeyraFirstScene
{
    public const string Name = "Veyra";
    public const string RootName = "VeyraRoot";
    public const string SplashName = "VeyraSplash";

    /// <summary>Draws over every other canvas while it is up.</summary>
    public const int SplashSortingOrder = 1000;

    private static readonly Color SplashBackground = new(0.09f, 0.16f, 0.22f);
    private static readonly Color BarTrack = new(1f, 1f, 1f, 0.18f);
    private static readonly Color BarFill = new(0.36f, 0.85f, 0.93f);

    /// <summary>
    /// Reads the SDK's content (failing with <see cref="SdkContentException"/> on a broken file), registers its assets
    /// in <paramref name="library"/> and registers the first scene, which loads <paramref name="mainSceneName"/>.
    /// </summary>
    public static void Register(SceneManager scenes, AssetLibrary library, string contentRoot, string mainSceneName)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentException.ThrowIfNullOrEmpty(mainSceneName);
        SdkContent content = SdkContent.Load(contentRoot, library);
        scenes.Register(Name, _ => Build(content, library, mainSceneName));

        // The ad facade forwards the ad manager's show events from before the first scene's first frame.
        scenes.AddBootHook(VY_AdUtility.RegisterEvents);
    }

    internal static void Build(SdkContent content, AssetLibrary library, string mainSceneName)
    {
        CreateHub(content, library);
        CreateInitializer(mainSceneName);
        CreateSplash(content);
    }

    /// <summary>The kept root carrying the touch tracker, the hub's child and the remote-config manager.</summary>
    internal static Veyra CreateHub(SdkContent content, AssetLibrary library)
    {
        SceneObject root = SceneObject.Create(RootName);
        root.AddComponent<TouchTrackingManager>();
        SceneObject hubObject = SceneObject.Create("VeyraHub", root.Transform);
        Veyra hub = hubObject.AddComponent<Veyra>();
        RCManager remoteConfig = SceneObject.Create(nameof(RCManager), root.Transform).AddComponent<RCManager>();
        remoteConfig._tryFetchingAgainOnFailCount = content.TryFetchingAgainOnFailCount;
        remoteConfig._acceptableDelayTimeForFetchingConfig = content.AcceptableDelayTimeForFetchingConfig;
        remoteConfig._setDefaultOrCachedOnStartAlways = content.SetDefaultOrCachedOnStartAlways;

        hub.BannerBackgroundColor = content.BannerBackgroundColor;
        hub.AppTrackingManagerConfig = library.Load<AppTrackingManagerConfig>(SdkContent.AppTrackingManagerConfigPath);
        hub.VY_AppTrackingConfig = library.Load<VY_AppTrackingConfig>(SdkContent.VYAppTrackingConfigPath);
        hub._editorRetrievedData = library.Load<EditorRetrievedData>(SdkContent.EditorRetrievedDataPath);
        hub.AndroidAdManagerConfig = library.Load<AdManagerConfig>(SdkContent.AndroidAdManagerConfigPath);
        hub.routineHostTemplate = new ObjectTemplate(nameof(RoutineHost), o => o.AddComponent<RoutineHost>());
        hub._rCManager = remoteConfig;
        hub.RatingSystemConfig = library.Load<RatingSystemConfig>(SdkContent.RatingSystemConfigPath);
        hub.LocalizedNames = library.Load<LocalizedNames>(SdkContent.LocalizedNamesPath);
        hub._pixelWebView = SceneObject.Create(nameof(PixelWebView), root.Transform).AddComponent<PixelWebView>();
        return hub;
    }

    internal static VeyraInitializer CreateInitializer(string mainSceneName)
    {
        VeyraInitializer initializer = SceneObject.Create(nameof(VeyraInitializer)).AddComponent<VeyraInitializer>();
        initializer._mainSceneName = mainSceneName;
        return initializer;
    }

    /// <summary>The game's title and a progress bar over a plain background, kept until the main scene runs.</summary>
    internal static SceneObject CreateSplash(SdkContent content)
    {
        SceneObject splash = SceneObject.Create(SplashName);
        splash.AddComponent<Canvas>().SortingOrder = SplashSortingOrder;
        splash.KeepAcrossLoads();
        splash.AddComponent<DestroyAfterMainSceneLoad>();

        RectTransform background = RectTransform.CreateChild(splash.Transform, "Background", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        background.SceneObject.AddComponent<Image>().Color = SplashBackground;

        Text title = Label(splash.Transform, "Title", content.SplashTitle, new Vector2(0.5f, 0.58f), 120f, new Vector2(1000f, 180f));
        title.OutlineWidth = 4f;
        Text caption = Label(splash.Transform, "Caption", content.SplashCaption, new Vector2(0.5f, 0.36f), 44f, new Vector2(800f, 70f));
        caption.Color = new Color(1f, 1f, 1f, 0.8f);

        RectTransform track = Centered(splash.Transform, "ProgressTrack", new Vector2(0.5f, 0.40f), new Vector2(620f, 26f));
        track.SceneObject.AddComponent<Image>().Color = BarTrack;
        RectTransform fillRect = RectTransform.CreateChild(track.Transform, "ProgressFill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Image fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Color = BarFill;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        splash.AddComponent<SplashProgress>().Fill = fill;
        return splash;
    }

    private static RectTransform Centered(Transform parent, string name, Vector2 anchor, Vector2 size) =>
        RectTransform.CreateChild(parent, name, anchor, anchor, new Vector2(0.5f), Vector2.Zero, size);

    private static Text Label(Transform parent, string name, string value, Vector2 anchor, float fontSize, Vector2 size)
    {
        Text text = Centered(parent, name, anchor, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.RaycastTarget = false;
        return text;
    }
}
