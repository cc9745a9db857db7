/*
 * Tests the command that lists stored events, mostly by calling EventsCommand.Run in-process with
 * string writers and a given TerminalStyle. The private Run helper adds the data directory of an
 * EventStoreFixture, whose ten known records are the basis for the golden texts, the filters and
 * the wrapping checks. xUnit creates a new instance of the class for each test case, so each has
 * its own store, deleted in Dispose. One test launches the program itself to check that it hands
 * "events" to this command.
 */
using System.Runtime.CompilerServices;
using App.Events;

namespace App.Tests.Events;

public sealed class EventsCommandTests : IDisposable
{
    private readonly EventStoreFixture _store = new();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// The data directory goes after the test's own arguments, and a null style means Plain. An
    /// option left without its value at the end would be followed by --data-dir here, so the
    /// bad-argument test calls EventsCommand.Run directly.
    /// </summary>
    private (int Exit, string Output, string Error) Run(TerminalStyle? style, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int exit = EventsCommand.Run([.. args, "--data-dir", _store.DataDirectory], output, error, style ?? TerminalStyle.Plain);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The compiler fills in caller with the path of this source file, so the texts are read from
    /// the golden folder beside the source, not from the build output. The source tree must
    /// therefore still be at the path it was compiled from.
    /// </summary>
    private static string Golden(string name, [CallerFilePath] string caller = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(caller)!, "golden", name));

    [Theory]
    [InlineData("table.txt")]
    [InlineData("json.txt", "--json")]
    [InlineData("summary.txt", "--summary")]
    [InlineData("summary-json.txt", "--summary", "--json")]
    public void The_output_matches_its_golden_text(string golden, params string[] args)
    {
        (int exit, string output, string error) = Run(null, args);

        // Checked before the exit code, so a failure shows the error text first.
        Assert.Equal("", error);
        Assert.Equal(0, exit);
        Assert.Equal(Golden(golden), output);
    }

    /// <summary>
    /// The pattern ad_* finds one ad_impression in each of the fixture's runs, and --last 2 gives
    /// the two newest events with the older one first. A filter that matches nothing is no error:
    /// the output is empty and the exit code is still 0.
    /// </summary>
    [Theory]
    [InlineData("ad_impression,ad_impression", "--kind", "event", "--name", "ad_*")]
    [InlineData("GD_LevelComplete", "--client", "gameanalytics")]
    [InlineData("RC_ResponseTime,GD_LevelComplete", "--kind", "event", "--last", "2")]
    [InlineData("", "--name", "nothing by this name")]
    public void Filters_pick_the_records_and_keep_them_oldest_first(string names, params string[] args)
    {
        (int exit, string output, _) = Run(null, [.. args, "--json"]);

        Assert.Equal(0, exit);
        // Joining the names in output order checks selection and order at once; no lines at all
        // join to an empty string.
        Assert.Equal(names, string.Join(",", output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("name").GetString())));
    }

    [Fact]
    public void In_a_narrow_terminal_parameters_wrap_under_their_column_and_colours_are_on()
    {
        (int exit, string output, _) = Run(new TerminalStyle(120, Color: true));
        (_, string plain, _) = Run(new TerminalStyle(120, Color: false));

        Assert.Equal(0, exit);
        // This escape sequence switches the foreground to cyan.
        Assert.Contains("\u001b[36mfirebase", output, StringComparison.Ordinal);
        string[] lines = plain.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Width and columns are measured on the run without colour, since escape sequences add to
        // a string's length but take no room on screen.
        Assert.All(lines, line => Assert.True(line.Length <= 120, line));
        int column = lines[0].IndexOf("parameters", StringComparison.Ordinal);
        // The first ad_impression has four parameters, which at this width take three lines: the
        // row itself and two continuation lines that must be blank up to the parameters column.
        string[] wrapped = lines.SkipWhile(l => !l.Contains("ad_impression", StringComparison.Ordinal)).Take(3).ToArray();
        Assert.Equal(["ad_platform=AppLovin", "ad_source=\"Mock Network\"", "value=0.0125 currency=USD"], wrapped.Select(l => l[column..]));
        Assert.All(wrapped.Skip(1), l => Assert.Equal(new string(' ', column), l[..column]));
    }

    /// <summary>
    /// No data directory is given, so each case must be refused on its arguments. In "--name
    /// --json" the second option must not be taken as the name, and --summary with --last is
    /// refused although each is accepted alone.
    /// </summary>
    [Theory]
    [InlineData("--last", "0")]
    [InlineData("--last", "many")]
    [InlineData("--kind")]
    [InlineData("--name", "--json")]
    [InlineData("--colour")]
    [InlineData("--summary", "--last", "3")]
    public void Bad_arguments_exit_2_with_the_usage(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        int exit = EventsCommand.Run(args, output, error, TerminalStyle.Plain);

        Assert.Equal(2, exit);
        Assert.Equal("", output.ToString());
        Assert.StartsWith("app events: ", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage: app events", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_or_unreadable_store_exits_1_and_is_left_as_it_is()
    {
        string empty = AppProcess.TempDirectory();
        string damaged = AppProcess.TempDirectory();
        // An SQLite file begins with a fixed header, which this text lacks, so the file exists but
        // cannot be read as a database.
        File.WriteAllText(Path.Combine(damaged, "events.db"), "not a database, only some text that fills a page of it");
        using var output = new StringWriter();
        using var error = new StringWriter();

        int missing = EventsCommand.Run(["--data-dir", empty], output, error, TerminalStyle.Plain);
        int unreadable = EventsCommand.Run(["--data-dir", damaged], output, error, TerminalStyle.Plain);

        Assert.Equal((1, 1), (missing, unreadable));
        // Both calls wrote to the same error writer, so each message is searched for in the
        // combined text.
        Assert.Contains($"no event store at {Path.Combine(empty, "events.db")}", error.ToString(), StringComparison.Ordinal);
        Assert.Contains($"cannot read {Path.Combine(damaged, "events.db")}", error.ToString(), StringComparison.Ordinal);
        // With events.db still the only file, the failed read has left no journal or other side
        // file beside it.
        Assert.Equal(["events.db"], Directory.GetFiles(damaged).Select(Path.GetFileName));
        Directory.Delete(empty, recursive: true);
        Directory.Delete(damaged, recursive: true);
    }

    [Fact]
    public void The_program_dispatches_events_without_starting_the_game()
    {
        AppProcess.Result result = AppProcess.Run(["events", "--data-dir", _store.DataDirectory, "--last", "1"]);

        Assert.Equal(0, result.ExitCode);
        Assert.Matches("^time \\(UTC\\) +client +kind +name +value +parameters$", result.StandardOutput.Split('\n')[0]);
        Assert.Contains("LevelTag=dunes-01", result.StandardOutput, StringComparison.Ordinal);
        // One header line and one record; LevelTag=dunes-01 above identifies it as the fixture's
        // last.
        Assert.Equal(2, result.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
