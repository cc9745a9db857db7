/*
 * Turns the words after the subcommand into one immutable record of settings for a balance run.
 * Parse starts from a record holding the defaults and reads left to right, replacing it with a
 * changed copy for each option it accepts. The first word it can't accept ends the parse with a
 * message and no record, so a caller gets exactly one of the two. Nothing is printed or run here.
 */
using System.Globalization;

namespace App.Balance;

/// <summary>What <c>app balance</c> was asked for. Level tags are checked against the content later.</summary>
internal sealed record BalanceArguments
{
    /// <summary>
    /// The defaults quoted in this text are typed by hand, so a changed property initialiser needs
    /// the same change here.
    /// </summary>
    public const string Usage = """
        Usage: app balance [--races N] [--levels TAGS] [--upgrades LEVELS] [--out DIR] [--seed S] [--workers K]

        Plays seeded headless autopilot races of every level at every upgrade level, in worker processes on every
        core, and writes the designers' report: report.md, report.csv and PNG plots under DIR.

          --races N          races per level and upgrade level (default 20)
          --levels TAGS      comma-separated level tags (default: every level, in list order)
          --upgrades LEVELS  comma-separated upgrade levels, each given to earning, speed and oxygen alike
                             (default 0,10,20)
          --out DIR          where the report goes (default: balance-report)
          --seed S           the run's seed: the same seed gives the same tables (default 1)
          --workers K        worker processes at a time (default: the processor count)
          --help             print this text

        Exit codes: 0 success, 2 bad arguments, 1 a worker failed (its last lines go to standard error).
        """;

    public int Races { get; init; } = 20;

    /// <summary>Null for every level of the content.</summary>
    public IReadOnlyList<string>? Levels { get; init; }

    public IReadOnlyList<int> Upgrades { get; init; } = [0, 10, 20];

    public string OutputDirectory { get; init; } = "balance-report";

    public int Seed { get; init; } = 1;

    /// <summary>
    /// Read from the machine when the record is created, so the default differs between computers.
    /// </summary>
    public int Workers { get; init; } = Environment.ProcessorCount;

    public bool Help { get; init; }

    /// <summary>The arguments after "balance", or an error for the usage line.</summary>
    public static (BalanceArguments? Arguments, string? Error) Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var a = new BalanceArguments();
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            if (option is "--help" or "-h")
            {
                // Parsing goes on after the help flag, so a bad argument later in the list still
                // yields an error instead of a record with Help set.
                a = a with { Help = true };
                continue;
            }

            if (option is not ("--races" or "--levels" or "--upgrades" or "--out" or "--seed" or "--workers"))
            {
                return (null, $"unknown argument '{option}'");
            }

            // Only a double dash marks the next word as another option: "--races --out x" reports
            // that --races needs a value, while "--seed -5" passes -5 on as the value.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
            {
                return (null, $"{option} needs a value");
            }

            // Advancing the index here makes the loop step over the value. An option given twice
            // keeps its last value.
            string value = args[++i];
            switch (option)
            {
                case "--races":
                    if (!TryPositive(value, out int races))
                    {
                        return (null, $"--races takes a whole number of 1 or more, not '{value}'");
                    }

                    a = a with { Races = races };
                    break;
                case "--workers":
                    if (!TryPositive(value, out int workers))
                    {
                        return (null, $"--workers takes a whole number of 1 or more, not '{value}'");
                    }

                    a = a with { Workers = workers };
                    break;
                case "--seed":
                    // A leading sign is allowed, so negative seeds work; a number outside the int
                    // range fails to parse and is reported.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        return (null, $"--seed takes a whole number, not '{value}'");
                    }

                    a = a with { Seed = seed };
                    break;
                case "--out":
                    a = a with { OutputDirectory = value };
                    break;
                case "--levels":
                    string[] tags = value.Split(',', StringSplitOptions.TrimEntries);
                    // Empty entries are kept by the split, so "a,,b" is refused here. The
                    // comparison is ordinal, so "a" and "A" count as two tags.
                    if (tags.Any(t => t.Length == 0) || tags.Distinct(StringComparer.Ordinal).Count() != tags.Length)
                    {
                        return (null, $"--levels takes level tags separated by commas, each once, not '{value}'");
                    }

                    a = a with { Levels = tags };
                    break;
                // Only --upgrades gets here, because the name check above admits just the six
                // options; a new option needs both an entry there and a case here.
                default:
                    var levels = new List<int>();
                    foreach (string item in value.Split(',', StringSplitOptions.TrimEntries))
                    {
                        // Duplicates are compared as numbers, so "1,01" is refused; a sign or an
                        // empty entry fails to parse.
                        if (!int.TryParse(item, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || levels.Contains(level))
                        {
                            return (null, $"--upgrades takes upgrade levels of 0 or more separated by commas, each once, not '{value}'");
                        }

                        levels.Add(level);
                    }

                    a = a with { Upgrades = levels };
                    break;
            }
        }

        return (a, null);
    }

    /// <summary>
    /// No style flags means digits only: "+5", "1.0" and " 5" fail, as does a number too large for
    /// an int. "0" parses but fails the lower bound.
    /// </summary>
    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
}
