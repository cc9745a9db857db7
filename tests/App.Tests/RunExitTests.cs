using App.Hosting;

namespace App.Tests;

/// <summary>Exit 2 and the usage text are for bad arguments only; every other failure of a run exits 1 with its reason.</summary>
public sealed class RunExitTests
{
    public static TheoryData<string, Exception, int, bool, bool> Cases => new()
    {
        // case, what the run threw, exit code, usage shown, where it came from shown
        { "a level tag no level has", new BadArgumentException("No level with tag 'x'"), 2, true, false },
        { "an argument exception from inside the game", new ArgumentException("speed must be positive"), 1, false, true },
        { "a folder the run cannot write", new RunFailureException("cannot write /data"), 1, false, false },
        { "a broken content file", new Game.Scripts.Data.ContentException("levels/levels.json", "tag", "is empty"), 1, false, false },
        { "any other fault", new InvalidOperationException("no engine is running"), 1, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_run_that_throws_ends_with_the_code_its_failure_calls_for(string name, Exception thrown, int code, bool usage, bool trace)
    {
        using var error = new StringWriter();

        int exit = RunExit.Report(thrown, error);

        string text = error.ToString();
        Assert.True(code == exit, name);
        Assert.StartsWith($"app: {thrown.Message}", text, StringComparison.Ordinal);
        Assert.True(usage == text.Contains("Usage:", StringComparison.Ordinal), name);
        Assert.True(trace == text.Contains(thrown.GetType().FullName!, StringComparison.Ordinal), name);
    }
}
