using System.Globalization;
using Game.Scripts.Behaviours;
using ScottPlot;

namespace App.Balance;

/// <summary>
/// The report's pictures. Text is drawn with the game's own font from the content folder: without one installed
/// on the machine the plotting library would have nothing to draw letters with.
/// </summary>
internal static class BalancePlots
{
    public const string WinRateFile = "win-rate.png";
    public const string MedianRaceFile = "median-race.png";
    public const int Width = 900;
    public const int Height = 560;

    private const string FontName = "DejaVu Sans";
    private static readonly Lock FontGate = new();
    private static bool _fontsAdded;

    public static string OxygenFile(string levelTag) => "oxygen-" + SafeName(levelTag) + ".png";

    public static string OxygenTraceFile(string levelTag) => "oxygen-" + SafeName(levelTag) + ".csv";

    /// <summary>Win rate in percent along the levels, one line per upgrade level.</summary>
    public static void WinRate(BalancePlan plan, IReadOnlyList<BalanceRow> rows, string contentDirectory, string path) =>
        ByLevel(plan, rows, contentDirectory, path, "Win rate by level", "win rate (%)", r => r.WinRate * 100, 0, 102);

    /// <summary>The median race length along the levels, one line per upgrade level.</summary>
    public static void MedianRace(BalancePlan plan, IReadOnlyList<BalanceRow> rows, string contentDirectory, string path) =>
        ByLevel(plan, rows, contentDirectory, path, "Median race by level (all races)", "median race (s of game time)", r => r.MedianRaceSeconds, 0, null);

    /// <summary>
    /// Every racer's oxygen through one race: the player drawn bold, the bots thin, the sweating line dashed. A line
    /// that stops early is a racer that died or crossed the finish.
    /// </summary>
    public static void Oxygen(string title, IReadOnlyList<OxygenSample> samples, string contentDirectory, string path)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Plot plot = NewPlot(contentDirectory);
        plot.Title(title);
        plot.XLabel("seconds since the start");
        plot.YLabel("oxygen");
        foreach (IGrouping<string, OxygenSample> racer in samples.GroupBy(s => s.Racer).OrderBy(g => g.Key == OxygenTrace.PlayerName ? 0 : 1))
        {
            bool player = racer.Key == OxygenTrace.PlayerName;
            var line = plot.Add.Scatter(racer.Select(s => s.Time).ToArray(), racer.Select(s => s.Oxygen).ToArray());
            line.LegendText = player ? "player" : "bot " + racer.Key;
            line.LineWidth = player ? 3 : 1.5f;
            line.MarkerSize = 0;
        }

        var critical = plot.Add.HorizontalLine(CharacterBehaviour.CriticOxygenLevel);
        critical.LinePattern = LinePattern.Dashed;
        critical.Color = Colors.Gray;
        critical.LegendText = string.Create(CultureInfo.InvariantCulture, $"sweating below {CharacterBehaviour.CriticOxygenLevel:0}");
        plot.Axes.SetLimitsY(0, 105);
        plot.ShowLegend(Edge.Right);
        plot.SavePng(path, Width, Height);
    }

    private static void ByLevel(BalancePlan plan, IReadOnlyList<BalanceRow> rows, string contentDirectory, string path, string title, string yLabel,
        Func<BalanceRow, double> value, double bottom, double? top)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(rows);
        Plot plot = NewPlot(contentDirectory);
        plot.Title(title);
        plot.XLabel("level");
        plot.YLabel(yLabel);
        double[] positions = [.. Enumerable.Range(0, plan.Levels.Count).Select(i => (double)i)];
        foreach (int upgrade in plan.Upgrades)
        {
            double[] values = [.. plan.Levels.Select(level => value(rows.Single(r => r.LevelTag == level && r.Upgrade == upgrade)))];
            var line = plot.Add.Scatter(positions, values);
            line.LegendText = string.Create(CultureInfo.InvariantCulture, $"upgrade {upgrade}");
            line.LineWidth = 2;
            line.MarkerSize = 7;
        }

        plot.Axes.Bottom.SetTicks(positions, [.. plan.Levels]);
        double highest = rows.Count == 0 ? 1 : rows.Max(value);
        plot.Axes.SetLimitsY(bottom, top ?? Math.Max(1, highest * 1.15));
        plot.Axes.SetLimitsX(-0.3, plan.Levels.Count - 0.7);
        plot.ShowLegend(Edge.Right);
        plot.SavePng(path, Width, Height);
    }

    private static Plot NewPlot(string contentDirectory)
    {
        lock (FontGate)
        {
            if (!_fontsAdded)
            {
                string fonts = Path.Combine(contentDirectory, "fonts");
                Fonts.AddFontFile(FontName, Path.Combine(fonts, "DejaVuSans.ttf"), bold: false);
                Fonts.AddFontFile(FontName, Path.Combine(fonts, "DejaVuSans-Bold.ttf"), bold: true);
                Fonts.Default = FontName;
                _fontsAdded = true;
            }
        }

        var plot = new Plot();
        plot.Font.Set(FontName);
        return plot;
    }

    /// <summary>A level tag as a piece of a file name: anything but letters, digits, dots and dashes becomes '_'.</summary>
    private static string SafeName(string levelTag) =>
        string.Concat(levelTag.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' ? c : '_'));
}
