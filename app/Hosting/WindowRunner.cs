/*
 * Runs the game in a window from start-up to exit code. WindowRunner opens the window, hands the
 * game host a renderer and a mouse pointer source, boots it, and then repeats one cycle: window
 * state in, one engine frame, picture out. MousePointerSource buffers mouse input between the
 * loop, which samples it, and the engine, which polls it. Every break out of the loop leads to the
 * save on exit, and only then is the run's result decided. DebugOverlay holds a process-wide flag
 * that the loop flips on F3.
 */
using System.Numerics;
using App.Rendering;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Input;
using Raylib_cs;

namespace App.Hosting;

/// <summary>
/// Plays in a native portrait window: 540x960 at first, resizable, letter-boxed. The left mouse button is the one
/// finger. Focus changes and minimising reach the game as focus and pause notices; closing runs the save path.
/// </summary>
public static class WindowRunner
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;

    /// <summary>
    /// Returns 0 after a normal end, 1 when no window opens, or 128 plus the signal's number; a
    /// failed save is thrown as RunFailureException instead.
    /// </summary>
    public static int Run(RunOptions options)
    {
        // Content is read and checked before the window opens.
        using var signals = new ShutdownSignals();
        // Null in an ordinary run, which then uses the system clock, vsync and the frame-rate cap.
        FrameCostRun? measured = FrameCostRun.FromEnvironment();
        using GameHost host = GameHost.Create(options, measured?.Clock ?? new SystemClock());
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("APP_TRACE") is null ? TraceLogLevel.Warning : TraceLogLevel.Info);
        // No multisampling (see RenderTarget); no vsync while a frame's cost is measured.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (measured is null ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(StartWidth, StartHeight, "Oxygen Dash");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no display?). Use --headless to run without one.");
            return 1;
        }

        Raylib.SetWindowMinSize(180, 320);
        // Raylib's default exit key is Escape, which would otherwise make WindowShouldClose true
        // and end the loop.
        Raylib.SetExitKey(KeyboardKey.Null);
        var target = new RenderTarget { KeepsLastFrame = options.ScreenshotPath is not null };
        var pointer = new MousePointerSource(target);
        try
        {
            // A refresh rate of 0 means the monitor's is unknown; 60 stands in, because raylib
            // takes a target of 0 as no cap at all.
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            host.Engine.Screen.RefreshRate = refresh > 0 ? refresh : 60;
            host.Engine.Screen.TargetFrameRate = host.Engine.Screen.RefreshRate;
            // Declared inside the try so that it is disposed before the finally block releases the
            // target it draws into.
            using var renderer = new FrameRenderer(target);
            host.Engine.AddSystem(renderer);
            host.Engine.Pointer.UseSource(pointer);

            // The screen gets its size before Boot, so the game starts with real dimensions.
            target.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            host.Engine.Screen.Width = target.Width;
            host.Engine.Screen.Height = target.Height;
            Race.RaceRecorder? recorder = host.Boot();
            if (options.Autoplay)
            {
                host.StartAutopilot();
            }

            int racesEnded = 0;
            if (recorder is not null)
            {
                recorder.RaceEnded += _ => racesEnded++;
            }

            // Starting from true means a window that opens without focus queues a focus loss on
            // the first pass.
            bool focused = true;
            bool minimised = false;
            // Differs from any real rate, so the first pass applies the cap; afterwards raylib is
            // called only when the game changes its target.
            int appliedFrameRate = -1;
            long frames = 0;
            string? failure = null;
            while (!Raylib.WindowShouldClose() && !host.Engine.Application.QuitRequested && !signals.StopRequested)
            {
                if (host.Engine.Screen.TargetFrameRate != appliedFrameRate)
                {
                    appliedFrameRate = host.Engine.Screen.TargetFrameRate;
                    Raylib.SetTargetFPS(measured is null ? appliedFrameRate : 0);
                }

                // Repeated each pass because the window can be resized, and done before the
                // pointer is sampled, since WindowToView maps through this same target.
                target.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                host.Engine.Screen.Width = target.Width;
                host.Engine.Screen.Height = target.Height;

                // Leaving: focus false, then pause true. Returning: pause false, then focus true.
                bool nowFocused = Raylib.IsWindowFocused();
                bool nowMinimised = Raylib.IsWindowMinimized();
                if (!nowFocused && focused)
                {
                    host.Engine.Application.QueueFocus(false);
                }

                if (nowMinimised != minimised)
                {
                    host.Engine.Application.QueuePause(nowMinimised);
                }

                if (nowFocused && !focused)
                {
                    host.Engine.Application.QueueFocus(true);
                }

                focused = nowFocused;
                minimised = nowMinimised;

                if (Raylib.IsKeyPressed(KeyboardKey.F3))
                {
                    DebugOverlay.Toggle();
                }

                // Ctrl+Q leaves through the same save path as closing the window; Escape stays unbound, so a stray press never ends a run.
                if (Raylib.IsKeyPressed(KeyboardKey.Q) && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)))
                {
                    break;
                }

                PlayerServiceKeys.Poll();

                // Sampled once per pass and before RunFrame, so the frame about to run can poll
                // this pass's input.
                pointer.Sample();
                measured?.BeforeFrame();
                host.RunFrame();
                frames++;
                if (host.SaveFailure is { } reason)
                {
                    failure = host.SaveFailureLine(reason);
                    break;
                }

                Raylib.BeginDrawing();
                target.Present();
                // EndDrawing also makes raylib read new input, which is what the key, mouse and
                // close checks of the next pass see.
                Raylib.EndDrawing();
                measured?.AfterPresent();

                // Tested after presenting, so the frame in which the last race ended is still
                // shown.
                if (options.Races is { } races && racesEnded >= races)
                {
                    break;
                }

                if (options.Frames is { } max && frames >= max)
                {
                    if (options.ScreenshotPath is { } path)
                    {
                        SaveScreenshot(target, path);
                    }

                    break;
                }
            }

            host.SaveOnExit();
            // Must follow the save: from here the watchdog no longer ends the process when its
            // grace period after a signal runs out.
            signals.MarkSaved();
            // A failure found in the loop keeps its own message; this catches one that arises only
            // in the exit save.
            if (failure is null && host.SaveFailure is { } lastReason)
            {
                failure = host.SaveFailureLine(lastReason);
            }

            if (failure is not null)
            {
                throw new RunFailureException(failure);
            }

            measured?.Report();
            // SIGTERM, number 15, gives 143.
            return signals.StopRequested ? signals.ExitCode : 0;
        }
        finally
        {
            // The target goes first because closing the window destroys the graphics context its
            // resources belong to.
            target.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Only I/O and access errors become a one-line run failure, such as "(permission denied)"
    /// after the full path; other exceptions pass through unchanged.
    /// </summary>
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
        /// <summary>
        /// NaN equals nothing, itself included, so the first sample always queues a Move and the
        /// game learns where the pointer is.
        /// </summary>
        private Vector2 _last = new(float.NaN);

        public void Sample()
        {
            // One position serves the whole sample, and Move is queued ahead of Down, so a press
            // lands where the pointer already is. A click shorter than a frame still gives Down
            // and then Up.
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

        /// <summary>
        /// Appends to the caller's list and empties the buffer, so each event is delivered once.
        /// </summary>
        public void Poll(List<PointerEvent> events)
        {
            events.AddRange(_pending);
            _pending.Clear();
        }
    }
}

/// <summary>
/// The developers' overlay switch (F3); the renderer draws colliders, paths and markers while it is on. It starts on
/// when APP_DEBUG_OVERLAY is 1, so scripted screenshots can show it.
/// </summary>
public static class DebugOverlay
{
    /// <summary>
    /// The variable is read once, when the type is initialised, and only the exact text 1 turns the
    /// overlay on.
    /// </summary>
    public static bool Enabled { get; private set; } = Environment.GetEnvironmentVariable("APP_DEBUG_OVERLAY") == "1";

    public static void Toggle() => Enabled = !Enabled;
}
