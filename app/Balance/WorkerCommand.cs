namespace App.Balance;

/// <summary>How to start this very program again as a worker: its own host, or the dotnet host with its assembly.</summary>
internal sealed record WorkerCommand(string FileName, IReadOnlyList<string> LeadingArguments)
{
    public static WorkerCommand ThisProgram()
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        return Path.GetFileNameWithoutExtension(host) == "dotnet"
            ? new WorkerCommand(host, [Path.Combine(AppContext.BaseDirectory, "app.dll")])
            : new WorkerCommand(host, []);
    }

    /// <summary>The worker's command line for one chunk: a seeded headless preview of its level, played by the autopilot.</summary>
    public IReadOnlyList<string> Arguments(RaceChunk chunk, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        return
        [
            .. LeadingArguments,
            "--headless",
            "--level", chunk.Job.LevelTag,
            "--autoplay",
            "--races", chunk.Races.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", chunk.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataDirectory,
        ];
    }
}
