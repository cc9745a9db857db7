using System.Globalization;
using App.Rendering;
using App.Rendering.Measurement;
using Raylib_cs;

namespace Bench.WindowCost;

/// <summary>
/// The baseline: the drawing library alone, in a window of the game's size, drawing a recorded run frame by frame
/// the plain way (sky, then each mesh with the game's shader), with no frame cap and no vsync. By default it draws
/// every shape the game submitted, as a program without culling would; with --culled only those the game drew.
/// </summary>
internal static class BareReplay
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            throw new ArgumentException("replay needs a recording file");
        }

        string file = args[0];
        int warmUp = 0;
        bool culled = false;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--culled":
                    culled = true;
                    break;
                case "--warmup" when i + 1 < args.Length:
                    warmUp = int.Parse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture);
                    break;
                default:
                    throw new ArgumentException($"unknown replay argument '{args[i]}'");
            }
        }

        List<RecordedFrame> frames = DrawRecording.Read(file);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(CostComparison.WindowWidth, CostComparison.WindowHeight, "bare replay");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("WindowCost: no window (no display?)");
            return 1;
        }

        Raylib.SetTargetFPS(0);
        var shader = new LitShader();
        var meshes = new PrimitiveMeshes();
        shader.Load();
        meshes.Load();
        var meter = new FrameCostMeter(culled ? "bare-culled" : "bare", warmUp);
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        foreach (RecordedFrame frame in frames)
        {
            if (Raylib.WindowShouldClose())
            {
                break;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawRectangleGradientV(0, 0, width, height, frame.Look.SkyTop, frame.Look.SkyBottom);
            if (frame.Camera is { } camera)
            {
                Raylib.BeginMode3D(camera);
                shader.Begin(frame.Look, camera.Position);
                Rlgl.DisableBackfaceCulling();
                foreach (RecordedDraw d in frame.Draws)
                {
                    if (d.Drawn || !culled)
                    {
                        shader.SetLit(d.Lit);
                        shader.Draw(meshes[d.Mesh], d.Colour, d.Transform);
                    }
                }

                Rlgl.EnableBackfaceCulling();
                Raylib.EndMode3D();
            }

            Raylib.EndDrawing();
            meter.FrameDone();
        }

        meshes.Dispose();
        shader.Dispose();
        Raylib.CloseWindow();
        if (meter.Report() is { } line)
        {
            Console.Out.WriteLine(line);
        }

        return 0;
    }
}
