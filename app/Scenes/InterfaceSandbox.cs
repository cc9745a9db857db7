/*
 * Sets up a scene for trying out interface pieces and defines the test panel shown in it. Build
 * registers the templates first, then makes the world, the HUD canvas and the UI system, and last
 * the driver and the menus, which mount their controllers in their first frame. The driver times
 * the oxygen, the texts and the panel on one clock, _time. For the panel, the template creates and
 * links controller and view, the controller counts openings in its model, and the view shows that
 * count and passes button clicks back to the controller.
 */
using System.Globalization;
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.UI;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Views.Panels;
using Game.Scripts.Utilities;
using Game.Scripts.Views.Elements;
using Orvel.UIModule;
using Orvel.UIModule.Controllers;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace App.Scenes;

/// <summary>
/// A scene for looking at the interface pieces on their own: the oxygen bar draining and refilling (it shakes its lung
/// while low), floating texts popping over three markers every second, and a panel that scales in and out every few
/// seconds, over the demo scene's ground; with the settings and leaderboard buttons in the top-right corner and the
/// tutorials ready (see <see cref="InterfaceSandboxMenus"/> for showing one piece from the start).
/// </summary>
public static class InterfaceSandbox
{
    public const string Name = "InterfaceSandbox";

    /// <summary>World points the floating texts pop over (the tops of the gold markers).</summary>
    public static readonly Vector3[] TextPoints =
    [
        new(-3f, 1f, -3f),
        new(0f, 1f, -7f),
        new(3f, 1f, -3f),
    ];

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        Engine engine = Engine.Current;
        UiEventSystem.For(engine);
        InterfaceTemplates.Register(Addressables.Current);
        SettingsTemplates.Register(Addressables.Current);
        LeaderboardTemplates.Register(Addressables.Current);
        // The driver later mounts this controller by its type alone, so the template goes under
        // the key the mounter derives from that type, and must be there before the driver's first
        // frame.
        Addressables.Current.Register(MountAddressableUi.KeyOf<SandboxPanelController>(), SandboxPanelTemplate.Template);

        SceneObject settings = engine.CreateObject("Render Settings");
        // Left at its defaults. WorldRenderer falls back to a new RenderSettings when it finds
        // none, so this object is the place to change sky or fog for this scene.
        settings.AddComponent<RenderSettings>();

        SceneObject sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(55f, 160f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.75f;

        SceneObject camera = engine.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.Position = new Vector3(0f, 7f, 12f);
        camera.Transform.LookAt(new Vector3(0f, 1f, -4f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        Shape(engine, "Ground", PrimitiveMesh.Cube, new Vector3(0f, -0.25f, -10f), new Vector3(16f, 0.5f, 60f), Color.FromHex("#E9C98F"));
        Shape(engine, "Lane", PrimitiveMesh.Cube, new Vector3(0f, 0.01f, -10f), new Vector3(3f, 0.02f, 60f), Color.FromHex("#D9B274"));
        Shape(engine, "Hut", PrimitiveMesh.Cube, new Vector3(-5f, 1f, -10f), new Vector3(2.4f, 2f, 2.4f), Color.FromHex("#8FB8DE"));
        Shape(engine, "Roof", PrimitiveMesh.Cone, new Vector3(-5f, 2.7f, -10f), new Vector3(3.2f, 1.4f, 3.2f), Color.FromHex("#C0504D"));
        Shape(engine, "Pillar", PrimitiveMesh.Cylinder, new Vector3(5f, 1.5f, -12f), new Vector3(1.2f, 3f, 1.2f), Color.FromHex("#B4A7D6"));
        for (int i = 0; i < TextPoints.Length; i++)
        {
            Vector3 p = TextPoints[i];
            // The marker is 1 high and centred at 0.5, so it fills 0 to 1 and its top meets the
            // text point's Y of 1. The 0.5 does not follow the point: change a point's Y and the
            // height here has to change too.
            SceneObject marker = Shape(engine, $"Marker {i + 1}", PrimitiveMesh.Cylinder, p with { Y = 0.5f }, new Vector3(0.9f, 1f, 0.9f), Color.FromHex("#F1C232"));
            marker.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, 60f, 0f);
        }

        engine.CreateObject("Routines").AddComponent<RoutineController>();
        HudCanvas hud = HudCanvas.Create(engine);
        // UISystem outlives a scene, so Initialize runs only while it is not yet set up. The
        // canvas is made before this test because the other branch mounts the main context under
        // its content root.
        if (UISystem.IsInitialized)
        {
            // The module was set up by an earlier scene of this run; this canvas brings its own main context.
            UISystem.MountContext(UISystem.MainContext, hud.ContentRoot.Transform);
        }
        else
        {
            UISystem.Initialize(new MountAddressableUi());
        }

        engine.CreateObject("Assets").AddComponent<AssetController>().CountryFlags = CountryFlagSprites.All();
        engine.Instantiate(TutorialTemplates.Tutorials);
        InterfaceSandboxDriver driver = engine.CreateObject("Sandbox").AddComponent<InterfaceSandboxDriver>();

        // A piece shown on request stays in view: the panel keeps still.
        driver.TogglesPanel = InterfaceSandboxMenus.Requested is null;
        engine.CreateObject("Menus").AddComponent<InterfaceSandboxMenus>();
        _ = scene;
    }

    private static SceneObject Shape(Engine engine, string name, PrimitiveMesh mesh, Vector3 position, Vector3 size, Color color)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.LocalSize = size;
        r.Color = color;
        return o;
    }
}

/// <summary>
/// Drives the sandbox: the oxygen value runs 1 → 0.1 → 1 every <see cref="OxygenPeriod"/> seconds, a text pops
/// every second over the next marker, and the panel toggles every <see cref="PanelToggleSeconds"/> seconds.
/// </summary>
public sealed class InterfaceSandboxDriver : Component
{
    /// <summary>
    /// Length of one fall and rise together, so each half takes 4 seconds. OxygenAt divides by it,
    /// so it must not be zero.
    /// </summary>
    public const float OxygenPeriod = 8f;
    public const float LowestOxygen = 0.1f;
    public const float TextInterval = 1f;
    public const float PanelToggleSeconds = 3f;

    private static readonly Color[] TextColors = [Color.FromHex("#6AA84F"), Color.FromHex("#F1C232"), Color.White];

    /// <summary>
    /// Sum of the frame deltas so far; _nextText and _nextToggle are deadlines on this same clock.
    /// </summary>
    private float _time;
    /// <summary>
    /// Starting at zero makes the first text due in the first OnFrame.
    /// </summary>
    private float _nextText;
    /// <summary>
    /// The panel first opens after 1 second; later toggles fall due at 4, 7, 10 and so on.
    /// </summary>
    private float _nextToggle = 1f;
    private int _textCount;

    /// <summary>
    /// Null until the mount callback in OnFirstFrame has run, as is Panel, so readers must check.
    /// </summary>
    public ProgressBarController? Bar { get; private set; }

    public SandboxPanelController? Panel { get; private set; }

    public int TextsPlayed => _textCount;

    /// <summary>Whether the panel scales in and out every <see cref="PanelToggleSeconds"/>.</summary>
    public bool TogglesPanel { get; set; } = true;

    /// <summary>The oxygen shown <paramref name="seconds"/> into the loop: full at 0, lowest half-way.</summary>
    public static float OxygenAt(float seconds)
    {
        // Expects seconds of zero or more; a negative value would give a result above 1. The phase
        // is the fraction of the current loop, and down climbs from 0 to 1 and back. At 2 s the
        // phase is 0.25, down is 0.5 and the oxygen 0.55; at 4 s it is 0.1, and at 6 s it is 0.55
        // again.
        float phase = seconds / OxygenPeriod % 1f;
        float down = phase < 0.5f ? phase * 2f : (1f - phase) * 2f;
        return 1f - ((1f - LowestOxygen) * down);
    }

    protected override void OnFirstFrame()
    {
        UISystem.Mount<ProgressBarController>(bar =>
        {
            bar.Initialize();
            bar.Open();
            bar.SetScreenPosition(ScreenPositionType.Left);
            // Reads the clock when the callback runs, so a bar that arrives late starts at the
            // current level, not at full.
            bar.UpdateProgressValue(OxygenAt(_time));
            Bar = bar;
        });
        UISystem.Mount<SandboxPanelController>(panel =>
        {
            panel.Initialize();
            Panel = panel;
        });
    }

    protected override void OnFrame()
    {
        _time += Engine.Time.Delta;
        if (Bar is { IsAlive: true } bar)
        {
            float oxygen = OxygenAt(_time);
            bar.UpdateProgressValue(oxygen);
            // Below 0.3 from about 3.1 to 4.9 seconds of each loop, and the vibration is asked for
            // in each frame of that stretch.
            if (oxygen < 0.3f)
            {
                Vibrator.Light(0.5f);
            }
        }

        if (_time >= _nextText)
        {
            // The deadline moves on by the interval, not from the current time, so late frames
            // cause no drift. After a long frame the missed texts follow one per frame.
            _nextText += TextInterval;
            int i = _textCount++;
            // Amounts run +5$, +10$, +15$, +20$ and repeat after four, while markers and colours
            // repeat after three, so the same combination returns after twelve texts.
            string text = string.Format(CultureInfo.InvariantCulture, "+{0}$", 5 * ((i % 4) + 1));
            FloatingTextController.Instance?.PlayAnimation(text, InterfaceSandbox.TextPoints[i % InterfaceSandbox.TextPoints.Length], TextColors[i % TextColors.Length]);
        }

        if (TogglesPanel && Panel is { IsAlive: true } panel && _time >= _nextToggle)
        {
            // The deadline advances even when nothing happens below: if the panel is closed but
            // still animating, this turn is skipped and the next comes 3 seconds later. A panel
            // closed early by its button is simply opened at the next turn.
            _nextToggle += PanelToggleSeconds;
            if (panel.IsOpen)
            {
                panel.Close();
            }
            else if (!panel.IsAnimating)
            {
                panel.Open();
            }
        }
    }
}

/// <summary>What the sandbox panel shows: how many times it has been opened.</summary>
public sealed class SandboxPanelModel
{
    public Subject<int> Openings { get; } = new(0);
}

/// <summary>The sandbox panel: counts its openings; its button closes it early.</summary>
public sealed class SandboxPanelController : UiController<SandboxPanelView, SandboxPanelModel>
{
    /// <summary>
    /// Without a view the comparison with true gives false, so the panel counts as closed and,
    /// below, as not animating.
    /// </summary>
    public bool IsOpen => View?.Opened == true;

    public bool IsAnimating => View?.Animating == true;

    /// <summary>
    /// Counts an opening only when the view exists, is closed and is at rest, so repeated calls do
    /// not inflate the number. The count goes up before the base call, so the label is already
    /// right as the panel starts to open.
    /// </summary>
    public override void Open()
    {
        if (View is { Opened: false, Animating: false })
        {
            Model.Openings.Value++;
        }

        base.Open();
    }
}

/// <summary>
/// Links the panel's widgets to its controller. The template fills the properties; each is checked
/// for null, so a layout without one of them still works.
/// </summary>
public sealed class SandboxPanelView : PanelView<SandboxPanelController>
{
    public Text? titleText { get; set; }

    public Text? countText { get; set; }

    public Button? closeButton { get; set; }

    protected override void Bind()
    {
        Controller?.Model.Openings.Subscribe(OnOpeningsChanged);
        closeButton?.AddClickListener(OnCloseClicked);
    }

    protected override void Unbind()
    {
        // Mirrors Bind. Both use named methods, not lambdas, so that what is removed equals what
        // was added; a new listener needs a line in each.
        Controller?.Model.Openings.Unsubscribe(OnOpeningsChanged);
        closeButton?.RemoveClickListener(OnCloseClicked);
    }

    private void OnOpeningsChanged(bool init, int openings)
    {
        if (countText is not null)
        {
            // The singular is used for exactly one: "Opened 0 times", "Opened 1 time", "Opened 2
            // times".
            countText.Value = string.Format(CultureInfo.InvariantCulture, "Opened {0} {1}", openings, openings == 1 ? "time" : "times");
        }
    }

    private void OnCloseClicked() => Controller?.Close();
}

/// <summary>The sandbox panel's layout: a dimmed background, a rounded card with a title, a line of text and a button.</summary>
public static class SandboxPanelTemplate
{
    public static ObjectTemplate Template { get; } = new("SandboxPanelController", Build);

    private static void Build(SceneObject root)
    {
        Engine engine = root.Engine;
        root.AddComponent<RectTransform>().StretchToParent();
        SandboxPanelController controller = root.AddComponent<SandboxPanelController>();
        SandboxPanelView view = root.AddComponent<SandboxPanelView>();
        // The link is needed both ways: the controller reads the open and animating state from the
        // view, and the view reaches the model and Close through the controller.
        controller.view = view;
        view.controller = controller;
        view.duration = 0.35f;
        // OutBack runs slightly past full size before settling, and InBack swells a little before
        // shrinking.
        view.openingEase = Ease.OutBack;
        view.closingEase = Ease.InBack;

        Image dim = Blocker.Create(root.Transform, "Background Blocker");
        dim.Color = new Color(0f, 0f, 0f, 0.45f);
        view.backgroundBlocker = dim.SceneObject;

        SceneObject card = engine.CreateObject("Content", root.Transform);
        RectTransform cardRect = card.AddComponent<RectTransform>();
        cardRect.SizeDelta = new Vector2(820f, 560f);
        cardRect.AnchoredPosition = new Vector2(0f, 80f);
        Image cardImage = card.AddComponent<Image>();
        cardImage.Sprite = new Sprite("Rounded", null, SpriteShape.RoundedRectangle);
        cardImage.Color = Color.FromHex("#FDF6E3");
        view.contentRoot = card;

        view.titleText = Label(card, "Title", "Interface sandbox", 72f, new Vector2(0f, 170f), Color.FromHex("#3B3B3B"));
        // Starts empty because the view writes the text from the opening count. Its centre is 130
        // below the title's, more than their half heights of 33.6 and 50.4 together, so the lines
        // do not overlap.
        view.countText = Label(card, "Count", string.Empty, 48f, new Vector2(0f, 40f), Color.FromHex("#6B6B6B"));

        SceneObject buttonObject = engine.CreateObject("Close Button", card.Transform);
        RectTransform buttonRect = buttonObject.AddComponent<RectTransform>();
        buttonRect.SizeDelta = new Vector2(360f, 130f);
        buttonRect.AnchoredPosition = new Vector2(0f, -150f);
        Image face = buttonObject.AddComponent<Image>();
        face.Sprite = new Sprite("Rounded", null, SpriteShape.RoundedRectangle);
        face.Color = Color.FromHex("#6AA84F");
        Button button = buttonObject.AddComponent<Button>();
        // The button's face is its target graphic, while the label on top takes no raycasts.
        button.TargetGraphic = face;
        view.closeButton = button;
        Label(buttonObject, "Label", "OK", 60f, Vector2.Zero, Color.White).RaycastTarget = false;

        // Created after the card, as the background blocker is created before it, which puts the
        // card between the two among the root's children.
        Image foreground = Blocker.Create(root.Transform, "Foreground Blocker");
        view.foregroundBlocker = foreground.SceneObject;
    }

    private static Text Label(SceneObject parent, string name, string value, float size, Vector2 position, Color color)
    {
        SceneObject o = parent.Engine.CreateObject(name, parent.Transform);
        RectTransform rect = o.AddComponent<RectTransform>();
        // The height follows the font size, 72 giving 100.8, but the width is fixed at 760 to fit
        // the 820 wide card.
        rect.SizeDelta = new Vector2(760f, size * 1.4f);
        rect.AnchoredPosition = position;
        Text text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        // Keeps text from catching clicks. This matters for the "OK" label, whose 760 wide box
        // reaches well past its 360 wide button.
        text.RaycastTarget = false;
        return text;
    }
}
