/*
 * Run drives the comparison: it has one game process write a recording, then starts three child
 * processes per round, one after another. The game is played anew from the seed each round, while
 * both bare runs read the recording, so the recording has to be complete before the first round.
 * RunGame and RunBare only build command lines; RunMeasured starts the child and takes its figures
 * from a JSON line on standard output. The recording and the game's data directories live in one
 * temporary directory, deleted at the end even when a run fails.
 */
using System.Globalization;
using System.Text.Json;
using App.Rendering.Measurement;

namespace Bench.WindowCost;

/// <summary>
/// Records one autopilot race in the game's window, then measures, round after round, the game's window replaying
/// that same run (same seed, one sixtieth of a second per frame, so the very same frames) beside the bare program
/// replaying its recorded draws, and prints CPU time per frame for both and their ratio with its spread. Every
/// program runs in its own virtual X server when there is no display.
/// </summary>
internal static class CostComparison
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    /// <summary>
    /// Frames counts measured frames only, so a game run lasts WarmUp + Frames: 1500 with the
    /// defaults of 300 and 1200.
    /// </summary>
    private sealed record Settings(int Repeat, int Frames, int WarmUp, int Seed);

    /// <summary>
    /// Averages per frame as the child reports them; only CpuMs goes into the table and the ratios.
    /// </summary>
    private sealed record Figures(double CpuMs, double WallMs, double AllocatedBytes);

    public static int Run(string[] args)
    {
        Settings settings = Parse(args);
        string appDll = BuiltGame.Locate();

        string work = Path.Combine(Path.GetTempPath(), "window-cost-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string recording = Path.Combine(work, "draws.odr.gz");
            Console.Out.WriteLine($"recording {settings.WarmUp + settings.Frames} frames of an autopilot race (seed {settings.Seed})");
            // The figures of this run are dropped, because it also writes the recording and the
            // rounds do not.
            RunGame(appDll, settings, Path.Combine(work, "record"), recording);
            List<RecordedFrame> frames = DrawRecording.Read(recording);
            (double submitted, double drawn) = MeshCounts(frames, settings.WarmUp);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"per measured frame: {submitted:0} meshes submitted, {drawn:0} drawn after culling; {settings.Frames} frames after {settings.WarmUp} of warm-up"));
            Console.Out.WriteLine();
            Console.Out.WriteLine("round | game ms | bare ms | ratio | bare culled ms | ratio");
            Console.Out.WriteLine("------|---------|---------|-------|----------------|------");

            var ratios = new List<double>();
            var culledRatios = new List<double>();
            for (int round = 1; round <= settings.Repeat; round++)
            {
                // Alternate who goes first, so a machine that slows down over the run does not favour one side.
                Figures game = default!;
                Figures bare = default!;
                Figures culled = default!;
                // Each local function stores its result in its own captured variable, so the steps
                // can run in either order and the ratios below still read the right figures.
                void Game() => game = RunGame(appDll, settings, Path.Combine(work, $"round-{round}"), null);
                void Bare() => bare = RunBare(recording, settings, culled: false);
                void Culled() => culled = RunBare(recording, settings, culled: true);
                // Odd rounds start with the game and even rounds end with it; the full bare run
                // stays in the middle. Both orders must hold all three steps, or a figure would
                // still be null below.
                Action[] order = round % 2 == 1 ? [Game, Bare, Culled] : [Culled, Bare, Game];
                foreach (Action step in order)
                {
                    step();
                }

                // Dividing within a round compares runs made close together in time: 3.00 ms
                // against 1.50 ms gives 2.00.
                ratios.Add(game.CpuMs / bare.CpuMs);
                culledRatios.Add(game.CpuMs / culled.CpuMs);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{round,5} | {game.CpuMs,7:0.00} | {bare.CpuMs,7:0.00} | {ratios[^1],5:0.00} | {culled.CpuMs,14:0.00} | {culledRatios[^1],5:0.00}"));
            }

            Console.Out.WriteLine();
            Console.Out.WriteLine($"game / bare: {Spread.Describe(ratios, "x")}");
            Console.Out.WriteLine($"game / bare drawing only what the game drew: {Spread.Describe(culledRatios, "x")}");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Averages over the frames after the warm-up: two frames with 10 and 20 draws give 15
    /// submitted. A recording no longer than the warm-up leaves nothing to count and gives zeros
    /// instead of dividing by zero.
    /// </summary>
    private static (double Submitted, double Drawn) MeshCounts(List<RecordedFrame> frames, int warmUp)
    {
        long submitted = 0;
        long drawn = 0;
        int counted = 0;
        foreach (RecordedFrame f in frames.Skip(warmUp))
        {
            submitted += f.Draws.Length;
            drawn += f.Draws.Count(d => d.Drawn);
            counted++;
        }

        return counted == 0 ? (0, 0) : (submitted / (double)counted, drawn / (double)counted);
    }

    private static Figures RunGame(string appDll, Settings s, string dataDirectory, string? recording)
    {
        string[] args =
        [
            appDll, "--autoplay", "--seed", s.Seed.ToString(CultureInfo.InvariantCulture),
            "--frames", (s.WarmUp + s.Frames).ToString(CultureInfo.InvariantCulture), "--data-dir", dataDirectory,
        ];
        // The game gets the warm-up count through this variable and the bare program through
        // --warmup; both must carry the same number for the figures to cover the same frames.
        var environment = new Dictionary<string, string> { ["APP_FRAME_COST"] = s.WarmUp.ToString(CultureInfo.InvariantCulture) };
        if (recording is not null)
        {
            environment["APP_RECORD_DRAWS"] = recording;
        }

        return RunMeasured(args, environment);
    }

    private static Figures RunBare(string recording, Settings s, bool culled)
    {
        // Starts this same assembly again with the replay command, which leads to BareReplay. No
        // frame count is passed, since the length comes from the recording.
        List<string> args = [typeof(CostComparison).Assembly.Location, "replay", recording, "--warmup", s.WarmUp.ToString(CultureInfo.InvariantCulture)];
        if (culled)
        {
            args.Add("--culled");
        }

        return RunMeasured(args, []);
    }

    // Runs "dotnet ARGS" in a window and reads its frame-cost line.
    private static Figures RunMeasured(IReadOnlyList<string> dotnetArgs, Dictionary<string, string> environment)
    {
        WindowProcess.Output output = WindowProcess.Run(dotnetArgs, environment, TimeSpan.FromMinutes(10));
        // Other output is skipped by matching the start of the line, and the last match wins.
        string? line = output.StandardOutput.LastOrDefault(l => l.Text.StartsWith("{\"frameCost\"", StringComparison.Ordinal))?.Text;
        // A clean exit is not enough: a replay that has nothing to report prints no line yet
        // returns 0, and it fails here too.
        if (output.ExitCode != 0 || line is null)
        {
            throw new InvalidOperationException($"{string.Join(' ', dotnetArgs)} exited {output.ExitCode} without its figures:\n{output.ErrorText}");
        }

        using JsonDocument json = JsonDocument.Parse(line);
        JsonElement r = json.RootElement;
        // These names must match what both the game and the bare program print, as GetProperty
        // throws on a missing one.
        return new Figures(r.GetProperty("cpuMsPerFrame").GetDouble(), r.GetProperty("wallMsPerFrame").GetDouble(), r.GetProperty("allocatedBytesPerFrame").GetDouble());
    }

    /// <summary>
    /// Reads name and value pairs over the defaults; a repeated name keeps its last value.
    /// </summary>
    private static Settings Parse(string[] args)
    {
        var s = new Settings(Repeat: 5, Frames: 1200, WarmUp: 300, Seed: 1);
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length)
            {
                throw new ArgumentException($"'{args[i]}' needs a value");
            }

            if (!int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                throw new ArgumentException($"'{args[i]}' needs a whole number, not '{args[i + 1]}'");
            }

            // A value that fails its guard falls through to the last arm, so "--frames 0" is
            // rejected while "--warmup 0" and a negative seed pass.
            s = args[i] switch
            {
                "--repeat" when value > 0 => s with { Repeat = value },
                "--frames" when value > 0 => s with { Frames = value },
                "--warmup" when value >= 0 => s with { WarmUp = value },
                "--seed" => s with { Seed = value },
                _ => throw new ArgumentException($"unknown or bad argument '{args[i]} {args[i + 1]}' (--repeat N, --frames N, --warmup N, --seed S)"),
            };
            // Steps over the value; the loop's own increment then reaches the next name.
            i++;
        }

        return s;
    }
}
