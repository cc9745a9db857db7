using App.Balance;

namespace App.Tests.Balance;

public sealed class BalanceArgumentsTests
{
    [Theory]
    // nothing given: the defaults
    [InlineData("", 20, null, "0,10,20", "balance-report", 1, null)]
    // every option once
    [InlineData("--races 3 --levels dunes-01,summit-01 --upgrades 5 --out o --seed -4 --workers 2", 3, "dunes-01,summit-01", "5", "o", -4, 2)]
    // the upgrade levels keep the order asked
    [InlineData("--upgrades 20,0", 20, null, "20,0", "balance-report", 1, null)]
    public void Good_lines_are_read(string line, int races, string? levels, string upgrades, string output, int seed, int? workers)
    {
        (BalanceArguments? a, string? error) = BalanceArguments.Parse(Split(line));

        Assert.True(a is not null, error);
        Assert.Equal(races, a.Races);
        Assert.Equal(levels, a.Levels is null ? null : string.Join(",", a.Levels));
        Assert.Equal(upgrades, string.Join(",", a.Upgrades));
        Assert.Equal(output, a.OutputDirectory);
        Assert.Equal(seed, a.Seed);
        Assert.Equal(workers ?? Environment.ProcessorCount, a.Workers);
    }

    [Theory]
    // an option this command does not have
    [InlineData("--frames 10", "unknown argument")]
    // a value missing at the end, or taken by the next option
    [InlineData("--races", "--races needs a value")]
    [InlineData("--out --seed 2", "--out needs a value")]
    // counts must be whole and positive
    [InlineData("--races 0", "--races takes")]
    [InlineData("--races 2.5", "--races takes")]
    [InlineData("--workers -1", "--workers takes")]
    [InlineData("--workers x", "--workers takes")]
    [InlineData("--seed 1e3", "--seed takes")]
    // lists: no empty item, no repeat, no negative or fractional level
    [InlineData("--levels dunes-01,,summit-01", "--levels takes")]
    [InlineData("--levels dunes-01,dunes-01", "--levels takes")]
    [InlineData("--upgrades 0,-5", "--upgrades takes")]
    [InlineData("--upgrades 10,10", "--upgrades takes")]
    [InlineData("--upgrades 1.5", "--upgrades takes")]
    public void Bad_lines_are_refused_with_a_reason(string line, string reason)
    {
        (BalanceArguments? a, string? error) = BalanceArguments.Parse(Split(line));

        Assert.Null(a);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Theory]
    // refused by the parser
    [InlineData("--races 0", "--races takes")]
    // a tag the content does not have
    [InlineData("--levels dunes-01,moon-01", "no level with tag 'moon-01'; the levels are: dunes-01")]
    // speed and oxygen stop at 30: a higher level could never be played
    [InlineData("--upgrades 10,31", "--upgrades: 31 is above 30, the highest level of")]
    public void A_bad_line_exits_2_with_the_usage_and_starts_no_worker(string line, string reason)
    {
        string output = Path.Combine(AppProcess.TempDirectory(), "report");
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        int exit = BalanceCommand.Run([.. Split(line), "--out", output], stdout, stderr, terminal: false,
            new WorkerCommand("/nonexistent/worker", []));

        Assert.Equal(2, exit);
        Assert.Contains(reason, stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage: app balance", stderr.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(output));
    }

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
