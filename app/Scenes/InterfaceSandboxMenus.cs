using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Scripts.Enums;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Views.Popups;
using Game.Scripts.Utilities.Tutorials;
using Orvel.UIModule;
using Orvel.UIModule.Controllers;
using Platform.Core;
using Platform.Diagnostics;
using Platform.UI;
using Utilities;

namespace App.Scenes;

/// <summary>
/// The menus of the interface sandbox: the settings button and the leaderboard button in the top-right corner, and
/// on request one piece shown from the start (APP_SANDBOX_SHOW = "settings", "leaderboard", "tutorial-tap",
/// "tutorial-hold", "tutorial-drag" or "tutorial-hint"), a dark cover with a hole cut into it by a mask ("cutout"),
/// or the leaderboard scrolled end to end as fast as a wild fling ("scroll"), which logs the list's live cells and the
/// frame's work after each pass.
/// </summary>
public sealed class InterfaceSandboxMenus : Component
{
    public const string ShowVariable = "APP_SANDBOX_SHOW";

    /// <summary>Where the cut-out cover's hole sits, from the screen's centre, and its size, in canvas units: over the middle marker.</summary>
    public static readonly Vector2 HolePosition = new(0f, 130f);

    public static readonly Vector2 HoleSize = new(420f, 360f);

    /// <summary>List units per second in the scroll run: about eleven rows a frame at 60 frames a second.</summary>
    public const float ScrollSpeed = 42000f;

    private readonly List<double> _frameMs = [];
    private LeaderboardScreenView? _leaderboard;
    private float _direction = 1f;
    private int _passes;
    private int _mostLiveCells;
    private long _lastWorkTicks = -1;

    /// <summary>What APP_SANDBOX_SHOW asked for, or none.</summary>
    public static string? Requested => Environment.GetEnvironmentVariable(ShowVariable) is { Length: > 0 } show ? show : null;

    public bool Scrolling => Requested == "scroll";

    public int Passes => _passes;

    protected override void OnFirstFrame()
    {
        UISystem.Mount<SettingsButtonController>(Open);
        UISystem.Mount<LeaderboardButtonController>(Open);
        switch (Requested)
        {
            case null:
                break;
            case "settings":
                UISystem.Mount<SettingsPopupController>(Open);
                break;
            case "leaderboard" or "scroll":
                UISystem.Mount<LeaderboardScreenController>(screen =>
                {
                    Open(screen);
                    _leaderboard = screen.view;
                });
                break;
            case "cutout":
                CutOut(Engine);
                break;
            case { } tutorial when tutorial.StartsWith("tutorial-", StringComparison.Ordinal):
                PlayTutorial(tutorial["tutorial-".Length..]);
                break;
            default:
                Log.Warning($"{ShowVariable}={Requested} is not a piece of the interface sandbox");
                break;
        }

        if (Scrolling)
        {
            Engine.PhaseTicks ??= new long[Enum.GetValues<FramePhase>().Length];
        }
    }

    protected override void OnFrame()
    {
        if (!Scrolling || _leaderboard?.board?._scroller is not { CellCount: > 0 } list || !_leaderboard.Opened)
        {
            return;
        }

        SampleFrameWork();
        list.ScrollPosition += _direction * ScrollSpeed * Engine.Time.UnscaledDelta;
        _mostLiveCells = Math.Max(_mostLiveCells, list.ActiveCells.Count);
        bool atEnd = _direction > 0f ? list.ScrollPosition >= list.MaxScrollPosition : list.ScrollPosition <= 0f;
        if (atEnd)
        {
            _direction = -_direction;
            _passes++;
            Report(list);
        }
    }

    private static void Open(UiController piece)
    {
        piece.Initialize();
        piece.Open();
    }

    private static void PlayTutorial(string kind)
    {
        if (!Enum.TryParse(kind, ignoreCase: true, out TutorialType type) || type == TutorialType.None)
        {
            Log.Warning($"No tutorial '{kind}' in the interface sandbox");
            return;
        }

        TutorialParams play = type == TutorialType.Hint
            ? new HintTutorialParams([new Vector3(-260f, 180f, 0f), new Vector3(220f, -320f, 0f)])
            : new TutorialParams(type);
        TutorialController.Instance?.Play(play);
    }

    /// <summary>
    /// A dark cover over the whole sandbox but for a hole over the middle marker: the cover is a cut-out image under a
    /// mask that only marks, so it is drawn everywhere the mask is not.
    /// </summary>
    private static void CutOut(Engine engine)
    {
        SceneObject root = engine.CreateObject("Cut-Out Cover");
        root.AddComponent<Canvas>().SortingOrder = 50;
        Vector2 centre = new(0.5f, 0.5f);
        RectTransform hole = RectTransform.CreateChild(root.Transform, "Hole", centre, centre, centre, HolePosition, HoleSize);
        hole.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;

        // Three screens every way, so the cover reaches past any window's edges from wherever the hole is.
        Vector2 screens = Canvas.DefaultReferenceResolution * 3f;
        RectTransform cover = RectTransform.CreateChild(hole.Transform, "Cover", centre, centre, centre, -HolePosition, screens);
        CutoutMaskImage image = cover.SceneObject.AddComponent<CutoutMaskImage>();
        image.Color = new Platform.Mathematics.Color(0.02f, 0.03f, 0.06f, 0.78f);
        image.RaycastTarget = false;
    }

    /// <summary>The frame's work (every phase but the wait between frames), from this point of one frame to the next.</summary>
    private void SampleFrameWork()
    {
        if (Engine.PhaseTicks is not { } ticks)
        {
            return;
        }

        long work = 0;
        for (int i = 0; i < ticks.Length; i++)
        {
            work += i == (int)FramePhase.Idle ? 0 : ticks[i];
        }

        if (_lastWorkTicks >= 0)
        {
            _frameMs.Add((work - _lastWorkTicks) * 1000.0 / Stopwatch.Frequency);
        }

        _lastWorkTicks = work;
    }

    private void Report(RecyclingListView list)
    {
        if (_frameMs.Count == 0)
        {
            return;
        }

        _frameMs.Sort();
        double mean = _frameMs.Average();
        double p95 = _frameMs[(int)Math.Min(_frameMs.Count - 1, Math.Ceiling(_frameMs.Count * 0.95) - 1)];
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Leaderboard scroll pass {_passes}: {list.CellCount} rows, {_mostLiveCells} live cells at most, {list.CreatedCellCount} cells built; frame work over {_frameMs.Count} frames: mean {mean:0.00} ms, p95 {p95:0.00} ms, max {_frameMs[^1]:0.00} ms"));
        _frameMs.Clear();
    }
}
