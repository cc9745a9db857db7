using System.Text;

namespace App.Events;

/// <summary>How output should look: the terminal's width (null: not a terminal, nothing is cut or wrapped) and whether colours are on.</summary>
internal sealed record TerminalStyle(int? Width, bool Color)
{
    public static readonly TerminalStyle Plain = new(null, false);
}

/// <summary>One column: its header, how wide it may grow in a terminal, its alignment and its colour (an ANSI code).</summary>
internal sealed record Column(string Header, int TerminalMax, bool RightAligned = false, string? Color = null);

/// <summary>
/// Aligned columns with a last, free column of words (the parameters) that wraps under itself in a terminal. Outside
/// a terminal nothing is cut or wrapped, so each record stays one line for grep and diff.
/// </summary>
internal sealed class TextTable(IReadOnlyList<Column> columns, string? tailHeader)
{
    private const string Gap = "  ";
    private const string Bold = "1";

    /// <summary>Narrower than this, wrapping the last column would help nobody: lines then run on.</summary>
    private const int MinimumTail = 24;

    private readonly List<(string[] Cells, IReadOnlyList<string> Tail)> _rows = [];

    public void Add(string[] cells, IReadOnlyList<string>? tail = null) => _rows.Add((cells, tail ?? []));

    public void Write(TextWriter output, TerminalStyle style)
    {
        int[] widths = new int[columns.Count];
        for (int c = 0; c < columns.Count; c++)
        {
            widths[c] = Math.Max(columns[c].Header.Length, _rows.Count == 0 ? 0 : _rows.Max(r => r.Cells[c].Length));
            if (style.Width is not null)
            {
                widths[c] = Math.Min(widths[c], Math.Max(columns[c].Header.Length, columns[c].TerminalMax));
            }
        }

        int tailStart = widths.Sum() + (Gap.Length * columns.Count);
        int? tailWidth = style.Width is { } w && w - tailStart >= MinimumTail ? w - tailStart : null;

        var header = columns.Select(c => c.Header).ToArray();
        WriteLine(output, style, header, tailHeader is null ? [] : [tailHeader], widths, tailStart, tailWidth, isHeader: true);
        foreach ((string[] cells, IReadOnlyList<string> tail) in _rows)
        {
            WriteLine(output, style, cells, tail, widths, tailStart, tailWidth, isHeader: false);
        }
    }

    private void WriteLine(TextWriter output, TerminalStyle style, string[] cells, IReadOnlyList<string> tail, int[] widths, int tailStart, int? tailWidth, bool isHeader)
    {
        var line = new StringBuilder();
        for (int c = 0; c < columns.Count; c++)
        {
            string cell = Fit(cells[c], widths[c]);
            string padded = columns[c].RightAligned ? cell.PadLeft(widths[c]) : cell.PadRight(widths[c]);
            line.Append(Paint(padded, isHeader ? Bold : columns[c].Color, style));
            if (c < columns.Count - 1 || tail.Count > 0)
            {
                line.Append(Gap);
            }
        }

        List<string> tailLines = Wrap(tail, tailWidth);
        for (int i = 0; i < tailLines.Count; i++)
        {
            if (i > 0)
            {
                output.WriteLine(line.ToString().TrimEnd());
                line.Clear().Append(' ', tailStart);
            }

            line.Append(Paint(tailLines[i], isHeader ? Bold : null, style));
        }

        output.WriteLine(line.ToString().TrimEnd());
    }

    private static List<string> Wrap(IReadOnlyList<string> words, int? width)
    {
        if (words.Count == 0)
        {
            return [];
        }

        if (width is not { } w)
        {
            return [string.Join(' ', words)];
        }

        var lines = new List<string>();
        var current = new StringBuilder();
        foreach (string word in words)
        {
            if (current.Length > 0 && current.Length + 1 + word.Length > w)
            {
                lines.Add(current.ToString());
                current.Clear();
            }

            current.Append(current.Length > 0 ? " " : "").Append(word);
        }

        lines.Add(current.ToString());
        return lines;
    }

    private static string Fit(string cell, int width) => cell.Length <= width ? cell : cell[..Math.Max(0, width - 1)] + "…";

    private static string Paint(string text, string? color, TerminalStyle style) =>
        style.Color && color is not null && text.Length > 0 ? $"\u001b[{color}m{text}\u001b[0m" : text;
}
