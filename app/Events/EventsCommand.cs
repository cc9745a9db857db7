/*
 * Runs the event listing from arguments to exit code: parse, answer a help request, open the
 * store, then print either counts or records. The public Run supplies the console and a detected
 * style, and the internal one does the work on whatever writers it is given. Results and help go
 * to the output writer and problems to the error writer, so piped output holds no error text. The
 * code is 2 for bad arguments, 1 for a store that cannot be read and 0 otherwise, even when
 * nothing matches.
 */
using Platform.Services;
using Platform.Services.Events;

namespace App.Events;

/// <summary>
/// <c>app events</c>: the SDK integrator's view of what the local services recorded, read from the data directory's
/// event store without starting the game (and without changing the store, which a running game may be writing).
/// </summary>
public static class EventsCommand
{
    /// <summary>Runs the command on the arguments after "events"; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args) =>
        Run(args, Console.Out, Console.Error, DetectTerminal());

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, TerminalStyle style)
    {
        ArgumentNullException.ThrowIfNull(args);
        (EventsArguments? arguments, string? problem) = EventsArguments.Parse(args);
        if (arguments is null)
        {
            error.WriteLine($"app events: {problem}");
            error.WriteLine(EventsArguments.Usage);
            return 2;
        }

        if (arguments.Help)
        {
            output.WriteLine(EventsArguments.Usage);
            return 0;
        }

        // Made absolute so that the error messages below name the full path even when a relative
        // directory was given.
        string dataDirectory = Path.GetFullPath(arguments.DataDirectory ?? CommandLine.DefaultDataDirectory());
        string path = Path.Combine(dataDirectory, LocalServices.EventStoreFileName);
        try
        {
            using EventStoreReader reader = EventStoreReader.Open(path);
            if (arguments.Summary)
            {
                IReadOnlyList<EventCount> counts = reader.Count(arguments.Query);
                // JSON is chosen before the empty check, so the "No records match." sentence never
                // lands among lines a program will parse.
                if (arguments.Json)
                {
                    EventOutput.SummaryJsonLines(output, counts);
                }
                else if (counts.Count == 0)
                {
                    output.WriteLine("No records match.");
                }
                else
                {
                    EventOutput.SummaryTable(output, counts, style);
                }

                return 0;
            }

            IReadOnlyList<StoredEvent> events = reader.Read(arguments.Query);
            if (arguments.Json)
            {
                EventOutput.JsonLines(output, events);
            }
            else if (events.Count == 0)
            {
                output.WriteLine("No records match.");
            }
            else
            {
                EventOutput.Table(output, events, style);
            }

            return 0;
        }
        catch (FileNotFoundException)
        {
            // This catch has to stay ahead of the next one: FileNotFoundException is an
            // IOException, and would otherwise be reported as an unreadable store.
            error.WriteLine($"app events: no event store at {path}; nothing has been recorded in {dataDirectory} yet.");
            return 1;
        }
        catch (Exception e) when (e is InvalidDataException or Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // The message's own full stop is trimmed so the line does not end in two.
            error.WriteLine($"app events: cannot read {path}: {e.Message.TrimEnd('.')}.");
            return 1;
        }
    }

    /// <summary>Colours and the width only for a terminal; NO_COLOR and a dumb terminal switch colours off.</summary>
    private static TerminalStyle DetectTerminal()
    {
        // Plain has no width, so redirected tables are neither cut nor wrapped.
        if (Console.IsOutputRedirected)
        {
            return TerminalStyle.Plain;
        }

        int width;
        try
        {
            // A console that reports a width of 0, or throws when asked, is treated as 120 columns
            // wide.
            width = Console.WindowWidth > 0 ? Console.WindowWidth : 120;
        }
        catch (IOException)
        {
            width = 120;
        }

        // An empty NO_COLOR counts as unset; any other value, even "0", turns colours off.
        bool color = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
            && Environment.GetEnvironmentVariable("TERM") is not "dumb";
        return new TerminalStyle(width, color);
    }
}
