using System.Globalization;
using System.Text;

namespace App.Balance;

/// <summary>
/// The report's two tables of the same rows: Markdown for people (rates in percent, seconds to a tenth) and CSV for
/// spreadsheets (plain invariant numbers, a blank where there is no value).
/// </summary>
internal static class BalanceReport
{
    public const string MarkdownFile = "report.md";
    public const string CsvFile = "report.csv";

    public const string CsvHeader =
        "level,upgrade,races,wins,win_rate,median_race_s,median_won_race_s,bots_finished_per_race,bots_died_per_race,money_per_race,wall_s";

    /// <param name="notes">Paragraphs printed under the title: how the run was made and what to bear in mind.</param>
    /// <param name="plots">The plot files, named relative to the report.</param>
    public static string Markdown(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> notes, IReadOnlyList<string> plots)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentNullException.ThrowIfNull(plots);
        var md = new StringBuilder();
        md.Append("# Balance report\n\n");
        foreach (string note in notes)
        {
            md.Append(note).Append("\n\n");
        }

        md.Append(Table(rows));
        if (plots.Count > 0)
        {
            md.Append('\n');
            foreach (string plot in plots)
            {
                md.Append(CultureInfo.InvariantCulture, $"![{Path.GetFileNameWithoutExtension(plot)}]({plot})\n");
            }
        }

        return md.ToString();
    }

    /// <summary>The Markdown table alone, as the command also prints it.</summary>
    public static string Table(IReadOnlyList<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var md = new StringBuilder();
        md.Append("| level | upgrade | races | win rate | median race (s) | median won race (s) | bots finished / race | bots died / race | money / race | wall (s) |\n");
        md.Append("|---|--:|--:|--:|--:|--:|--:|--:|--:|--:|\n");
        foreach (BalanceRow r in rows)
        {
            md.Append(CultureInfo.InvariantCulture,
                $"| {r.LevelTag} | {r.Upgrade} | {r.Races} | {r.WinRate * 100:0}% | {r.MedianRaceSeconds:0.0} | {(r.MedianWonRaceSeconds is { } won ? won.ToString("0.0", CultureInfo.InvariantCulture) : "–")} | {r.BotsFinishedPerRace:0.00} | {r.BotsDiedPerRace:0.00} | {r.MoneyPerRace:0} | {r.WallSeconds:0.0} |\n");
        }

        return md.ToString();
    }

    public static string Csv(IReadOnlyList<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var csv = new StringBuilder(CsvHeader).Append('\n');
        foreach (BalanceRow r in rows)
        {
            csv.Append(CultureInfo.InvariantCulture,
                $"{CsvField(r.LevelTag)},{r.Upgrade},{r.Races},{r.Wins},{r.WinRate:0.####},{r.MedianRaceSeconds:0.###},{r.MedianWonRaceSeconds:0.###},{r.BotsFinishedPerRace:0.####},{r.BotsDiedPerRace:0.####},{r.MoneyPerRace:0.##},{r.WallSeconds:0.###}\n");
        }

        return csv.ToString();
    }

    /// <summary>A field quoted only when it must be: a comma, a quote or a line break in it.</summary>
    private static string CsvField(string text) =>
        text.AsSpan().IndexOfAny(",\"\n\r") < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
