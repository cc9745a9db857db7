using System.Numerics;
using App.Race;
using App.Rendering;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Input;
using Raylib_cs;

namespace App.Hosting;

/// <summary>
/// A run in a native portrait window: 540x960 at first, resizable, letter-boxed, on the machine's clock (or, for a
/// measured run, the simulated one of <see cref="FrameCostRun"/>). The left mouse button is the one finger. Focus
/// changes and minimising reach the game as focus and pause notices; closing the window or Ctrl+Q ends the run
/// through the save path. Every frame is drawn and shown; with --screenshot the last one is saved.
/// </summary>
internal sealed class WindowHost : IRunHost
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;

    private readonly RunOptions _options;
    private readonly FrameCostRun? _measured = FrameCostRun.FromEnvironment();
    private long _framesPresented;
    private RenderTarget? _target;
    private MousePointerSource? _pointer;
    private FrameRenderer? _renderer;
    private bool _windowOpen;
    private bool _focused = true;
    private bool _minimised;
    private int _appliedFrameRate = -1;

    public WindowHost(RunOptions options)
    {
        _options = options;
        Clock = _measured?.Clock ?? new SystemClock();
    }

    public IClock Clock { get; }

    public bool PersonAtTheControls => true;

    public void Attach(GameHost game)
    {
        // The game host has read and checked the content before the window opens.
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("APP_TRACE") is null ? TraceLogLevel.Warning : TraceLogLevel.Info);

        // No multisampling (see RenderTarget); no vsync while a frame's cost is measured.
        // Without a display the native window library fails inside InitWindow and takes the process down with it.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new RunFailureException(
                "no display to open the window on (DISPLAY is not set); use --headless, or run under xvfb-run");
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_measured is null ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(StartWidth, StartHeight, "Oxygen Dash");
        _windowOpen = true;
        if (!Raylib.IsWindowReady())
        {
            throw new RunFailureException("the window could not be opened (no display?); use --headless to run without one");
        }

        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        _target = new RenderTarget();
        _pointer = new MousePointerSource(_target);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        game.Engine.Screen.RefreshRate = refresh > 0 ? refresh : 60;
        game.Engine.Screen.TargetFrameRate = game.Engine.Screen.RefreshRate;
        _renderer = new FrameRenderer(_target);
        game.Engine.AddSystem(_renderer);
        game.Engine.Pointer.UseSource(_pointer);
        FitScreen(game);
    }

    public bool BeginFrame(GameHost game)
    {
        if (Raylib.WindowShouldClose())
        {
            return false;
        }

        if (game.Engine.Screen.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = game.Engine.Screen.TargetFrameRate;
            Raylib.SetTargetFPS(_measured is null ? _appliedFrameRate : 0);
        }

        FitScreen(game);

        // Leaving: focus false, then pause true. Returning: pause false, then focus true.
        bool nowFocused = Raylib.IsWindowFocused();
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (!nowFocused && _focused)
        {
            game.Engine.Application.QueueFocus(false);
        }

        if (nowMinimised != _minimised)
        {
            game.Engine.Application.QueuePause(nowMinimised);
        }

        if (nowFocused && !_focused)
        {
            game.Engine.Application.QueueFocus(true);
        }

        _focused = nowFocused;
        _minimised = nowMinimised;

        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            DebugOverlay.Toggle();
        }

        // Ctrl+Q leaves through the same save path as closing the window; Escape stays unbound, so a stray press never ends a run.
        if (Raylib.IsKeyPressed(KeyboardKey.Q) && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)))
        {
            return false;
        }

        PlayerServiceKeys.Poll();
        _pointer!.Sample();
        _measured?.BeforeFrame();
        return true;
    }

    public void EndFrame(GameHost game)
    {
        // A screenshot is of the run's last frame; only that one is read back.
        _framesPresented++;
        _target!.KeepsLastFrame = _options.ScreenshotPath is not null && _framesPresented == _options.Frames;
        Raylib.BeginDrawing();
        _target.Present();
        Raylib.EndDrawing();
        _measured?.AfterPresent();
    }

    public void RaceEnded(RaceReport report)
    {
    }

    public void Stopping(GameHost game, bool framesDone)
    {
        if (framesDone && _options.ScreenshotPath is { } path && _target is not null)
        {
            SaveScreenshot(_target, path);
        }
    }

    public void Report(RunOutcome outcome) => _measured?.Report();

    public void Dispose()
    {
        _renderer?.Dispose();
        _target?.Dispose();
        if (_windowOpen)
        {
            Raylib.CloseWindow();
        }
    }

    private void FitScreen(GameHost game)
    {
        _target!.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        game.Engine.Screen.Width = _target.Width;
        game.Engine.Screen.Height = _target.Height;
    }

    private static void SaveScreenshot(RenderTarget target, string path)
    {
        try
        {
            target.SavePng(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunFailureException($"cannot save the screenshot to {Path.GetFullPath(path)} ({RunFailureException.Reason(e)})", e);
        }

        Log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
    }

    /// <summary>The mouse as the game's one finger, in view pixels from the bottom-left.</summary>
    private sealed class MousePointerSource(RenderTarget target) : IPointerSource
    {
        private readonly List<PointerEvent> _pending = [];
        private Vector2 _last = new(float.NaN);

        public void Sample()
        {
            Vector2 position = target.WindowToView(Raylib.GetMousePosition());
            if (position != _last)
            {
                _pending.Add(new PointerEvent(PointerEventKind.Move, position));
                _last = position;
            }

            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                _pending.Add(new PointerEvent(PointerEventKind.Down, position));
            }

            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                _pending.Add(new PointerEvent(PointerEventKind.Up, position));
            }

            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0f)
            {
                _pending.Add(new PointerEvent(PointerEventKind.Scroll, position, wheel));
            }
        }

        public void Poll(List<PointerEvent> events)
        {
            events.AddRange(_pending);
            _pending.Clear();
        }
    }
}
