using System.Globalization;

namespace Bench.WindowCost;

/// <summary>
/// How long the game takes from launch to its first frame of the race, cold each time (a new process, nothing
/// compiled yet), over several launches: when the content is read and checked, and when the world is first drawn,
/// which is the race's first frame (the SDK's first scene before it draws only its splash). Run under one virtual X server (xvfb-run around this program) so that starting
/// the server is not counted; without a display each launch gets a server of its own, and its start is counted too.
/// </summary>
internal static class StartupTime
{
    // The lines the game logs at each step; the last one is the world renderer's.
    private static readonly (string Name, string Line)[] Steps =
    [
        ("content read", "Data directory:"),
        ("first race frame", "First frame of the world drawn"),
    ];

    // Once frames run, a log line says its frame and game time between its level and its message.
    private static readonly System.Text.RegularExpressions.Regex InfoLine =
        new(@"^\[info\] (frame \d+ at [0-9.]+s: )?", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static bool Says(string line, string message)
    {
        var prefix = InfoLine.Match(line);
        return prefix.Success && line.AsSpan(prefix.Length).StartsWith(message, StringComparison.Ordinal);
    }

    public static int Run(string[] args)
    {
        int repeat = 10;
        string app = BuiltGame.Locate();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--repeat" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    repeat = n;
                    break;
                case "--app":
                    app = Path.GetFullPath(args[i + 1]);
                    break;
                default:
                    throw new ArgumentException($"unknown or bad startup argument '{args[i]} {args[i + 1]}' (--repeat N, --app PATH/app.dll)");
            }
        }

        Console.Out.WriteLine($"{app}, {repeat} launches, {(WindowProcess.HasDisplay ? "on the display " + Environment.GetEnvironmentVariable("DISPLAY") : "each in a virtual X server of its own (its start counted)")}");
        Console.Out.WriteLine(string.Join(" | ", Steps.Select(s => s.Name + " ms")));
        string work = Path.Combine(Path.GetTempPath(), "startup-time-" + Guid.NewGuid().ToString("N"));
        var times = Steps.Select(_ => new List<double>()).ToArray();
        try
        {
            for (int round = 0; round < repeat; round++)
            {
                WindowProcess.Output output = WindowProcess.Run(
                    [app, "--data-dir", Path.Combine(work, round.ToString(CultureInfo.InvariantCulture))],
                    new Dictionary<string, string>(),
                    TimeSpan.FromMinutes(2),
                    endAtError: line => Says(line, Steps[^1].Line));
                var row = new List<string>();
                for (int s = 0; s < Steps.Length; s++)
                {
                    WindowProcess.Line? seen = output.StandardError.FirstOrDefault(l => Says(l.Text, Steps[s].Line));
                    if (output.ExitCode != 0 || seen is null)
                    {
                        throw new InvalidOperationException($"launch {round + 1} exited {output.ExitCode} without '{Steps[s].Line}':\n{output.ErrorText}");
                    }

                    times[s].Add(seen.At.TotalMilliseconds);
                    row.Add(seen.At.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
                }

                Console.Out.WriteLine(string.Join(" | ", row));
            }
        }
        finally
        {
            if (Directory.Exists(work))
            {
                Directory.Delete(work, recursive: true);
            }
        }

        Console.Out.WriteLine();
        for (int s = 0; s < Steps.Length; s++)
        {
            Console.Out.WriteLine($"{Steps[s].Name}: {Spread.Describe(times[s], " ms", "0")}");
        }

        return 0;
    }
}
