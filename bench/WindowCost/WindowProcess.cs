using System.Diagnostics;

namespace Bench.WindowCost;

/// <summary>
/// Runs "dotnet ARGS" in a window: straight on the display when there is one, otherwise in a virtual X server of its
/// own. Every line it writes is kept with the time since it was started; a run can be ended at a line it writes.
/// </summary>
internal static class WindowProcess
{
    public sealed record Line(TimeSpan At, string Text);

    public sealed record Output(int ExitCode, IReadOnlyList<Line> StandardOutput, IReadOnlyList<Line> StandardError)
    {
        public string ErrorText => string.Join('\n', StandardError.Select(l => l.Text));
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <param name="endAtError">When given, the run is ended (killed) once it writes a matching line on standard error.</param>
    public static Output Run(
        IReadOnlyList<string> dotnetArgs, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, Func<string, bool>? endAtError = null)
    {
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            info.FileName = "dotnet";
        }
        else
        {
            info.FileName = "xvfb-run";
            foreach (string a in (string[])["-a", "-s", "-screen 0 1280x1024x24", "dotnet"])
            {
                info.ArgumentList.Add(a);
            }
        }

        foreach (string a in dotnetArgs)
        {
            info.ArgumentList.Add(a);
        }

        foreach ((string key, string value) in environment)
        {
            info.Environment[key] = value;
        }

        var stdout = new List<Line>();
        var stderr = new List<Line>();
        using var process = new Process { StartInfo = info };
        using var ended = new ManualResetEventSlim();
        var clock = new Stopwatch();
        process.OutputDataReceived += (_, e) => Keep(stdout, clock, e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            Keep(stderr, clock, e.Data);
            if (e.Data is { } line && endAtError?.Invoke(line) == true)
            {
                ended.Set();
            }
        };
        process.Exited += (_, _) => ended.Set();
        process.EnableRaisingEvents = true;
        clock.Start();
        if (!process.Start())
        {
            throw new InvalidOperationException($"could not start {info.FileName}");
        }

        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!ended.Wait(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', dotnetArgs)} did not finish within {timeout.TotalMinutes:0} minutes");
        }

        bool endedEarly = !process.HasExited;
        if (endedEarly)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit(); // the last lines
        int exitCode = endedEarly ? 0 : process.ExitCode;
        lock (stdout)
        {
            lock (stderr)
            {
                return new Output(exitCode, [.. stdout], [.. stderr]);
            }
        }
    }

    private static void Keep(List<Line> lines, Stopwatch clock, string? text)
    {
        if (text is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(new Line(clock.Elapsed, text));
        }
    }
}
