/*
 * Turns the words after "app events" into one immutable settings record, or into a single error
 * text. Parse walks the list once, copying the record with each option it accepts, and stops at
 * the first word it cannot use. Of the returned pair exactly one side is null, so the caller tests
 * the record and prints the error when it is missing. Filters gather in Query, which goes to the
 * store reader as it is, while the other settings steer the command itself.
 */
using System.Globalization;
using Platform.Services.Events;

namespace App.Events;

/// <summary>What <c>app events</c> was asked for.</summary>
internal sealed record EventsArguments
{
    public const string Usage = """
        Usage: app events [--kind K] [--client C] [--name N] [--last N] [--json] [--summary] [--data-dir DIR]

        Prints what the local services recorded (DIR/events.db), newest last, without starting the game.

          --kind K         only records of kind K: event, user_property, collection, session, attribution,
                           attribution_event, ad_revenue, ad, remote_config, crash, pixel, social, or another
                           service's own
          --client C       only records of client C: gameanalytics, firebase, facebook, attribution, mediation,
                           remote_config, crash_reporter, or another service's own
          --name N         only records named N; '*' stands for any text (quote it for the shell)
          --last N         only the newest N records
          --json           one JSON object per line instead of the table
          --summary        count the records per name and client instead of listing them
          --data-dir DIR   the data directory, as for the game
                           (default: $XDG_DATA_HOME/oxygen-dash or ~/.local/share/oxygen-dash)
          --help           print this text

        Exit codes: 0 success, 2 bad arguments, 1 no readable store (the reason goes to standard error).
        """;

    public EventQuery Query { get; init; } = new();

    public bool Json { get; init; }

    public bool Summary { get; init; }

    public bool Help { get; init; }

    /// <summary>
    /// Null when the option was not given; EventsCommand then falls back to the default directory.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>The arguments after "events", or an error for the usage line.</summary>
    public static (EventsArguments? Arguments, string? Error) Parse(IReadOnlyList<string> args)
    {
        var a = new EventsArguments();
        // A repeated option overwrites its earlier value, so "--last 5 --last 9" keeps 9. Help
        // does not end the loop: "--help --foo" still returns the error for --foo.
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            switch (option)
            {
                case "--json":
                    a = a with { Json = true };
                    break;
                case "--summary":
                    a = a with { Summary = true };
                    break;
                case "--help":
                case "-h":
                    a = a with { Help = true };
                    break;
                // Options that take a value share this case, so the check for a missing value is
                // written once and the inner switch only stores it.
                case "--kind" or "--client" or "--name" or "--data-dir" or "--last":
                    // A following option is not swallowed as a value: "--name --json" reports that
                    // --name needs one. A single dash passes, so "--last -5" gets as far as the
                    // number check.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    {
                        return (null, $"{option} needs a value");
                    }

                    // Moving i past the value keeps the loop from reading it as an option of its
                    // own.
                    string value = args[++i];
                    switch (option)
                    {
                        case "--kind":
                            a = a with { Query = a.Query with { Kind = value } };
                            break;
                        case "--client":
                            a = a with { Query = a.Query with { Client = value } };
                            break;
                        case "--name":
                            a = a with { Query = a.Query with { Name = value } };
                            break;
                        case "--data-dir":
                            a = a with { DataDirectory = value };
                            break;
                        default:
                            // Only --last reaches this default, so a value option added to the
                            // outer case needs its own case here. NumberStyles.None admits digits
                            // alone: "+5", " 5" and "1,000" fail, as does a number too large for
                            // an int; 0 parses but falls to the range test.
                            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int last) || last < 1)
                            {
                                return (null, $"--last takes a whole number of 1 or more, not '{value}'");
                            }

                            a = a with { Query = a.Query with { Last = last } };
                            break;
                    }

                    break;
                default:
                    return (null, $"unknown argument '{option}'");
            }
        }

        // Checked after the loop so that the order of the two options does not matter.
        if (a.Summary && a.Query.Last is not null)
        {
            return (null, "--last lists records; --summary counts them all");
        }

        return (a, null);
    }
}
