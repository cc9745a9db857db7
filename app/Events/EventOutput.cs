/*
 * Prints stored events, or counts of them, to a writer in one of two forms: a styled text table
 * for reading, or one JSON object per line for other programs. The table methods fill a TextTable
 * row by row and write it at the end, while the JSON methods pass each record's fields as a
 * callback to Json, which wraps them in an object. Nothing is kept between calls, and rows come
 * out in the order of the list received. Numbers and table times are formatted with the invariant
 * culture, so output does not vary with the machine's locale.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Services.Events;

namespace App.Events;

/// <summary>The records and counts as a table or as JSON lines.</summary>
internal static class EventOutput
{
    private const string Dim = "2";
    private const string Cyan = "36";
    private const string Bold = "1";

    public static void Table(TextWriter output, IReadOnlyList<StoredEvent> events, TerminalStyle style)
    {
        // The cells added below are matched to these columns by position, so a column added or
        // moved here needs the same change in the row. The parameters are not a column but go in
        // separately as tokens.
        var table = new TextTable(
        [
            new Column("time (UTC)", 23, Color: Dim),
            new Column("client", 14, Color: Cyan),
            new Column("kind", 17),
            new Column("name", 28, Color: Bold),
            new Column("value", 16, RightAligned: true),
        ], "parameters");
        foreach (StoredEvent e in events)
        {
            table.Add([TableTime(e.Utc), e.Client, e.Kind, e.Name, ParameterText.RecordValue(e)], ParameterText.Tokens(e));
        }

        table.Write(output, style);
    }

    public static void SummaryTable(TextWriter output, IReadOnlyList<EventCount> counts, TerminalStyle style)
    {
        var table = new TextTable(
        [
            new Column("count", 8, RightAligned: true),
            new Column("client", 14, Color: Cyan),
            new Column("kind", 17),
            new Column("name", 40, Color: Bold),
            new Column("first (UTC)", 23, Color: Dim),
            new Column("last (UTC)", 23, Color: Dim),
        ], null);
        foreach (EventCount c in counts)
        {
            // Six cells in the order of the six columns; no tokens are passed, in line with the
            // null given above in place of a heading.
            table.Add([c.Count.ToString(CultureInfo.InvariantCulture), c.Client, c.Kind, c.Name, TableTime(c.First), TableTime(c.Last)]);
        }

        table.Write(output, style);
    }

    public static void JsonLines(TextWriter output, IReadOnlyList<StoredEvent> events)
    {
        foreach (StoredEvent e in events)
        {
            output.WriteLine(Json(json =>
            {
                json.WriteNumber("id", e.Id);
                json.WriteNumber("run", e.Run);
                json.WriteString("time", JsonTime(e.Utc));
                json.WriteNumber("frame", e.Frame);
                json.WriteString("client", e.Client);
                json.WriteString("kind", e.Kind);
                json.WriteString("name", e.Name);
                // A missing value is written as an explicit null, so the "value" key is present on
                // each line and a reader need not test for it.
                if (e.Value is { } value)
                {
                    json.WriteNumber("value", value);
                }
                else
                {
                    json.WriteNull("value");
                }

                json.WriteString("currency", e.Currency);
                // "parameters" is written even when empty, as [], but "callback" and "partner"
                // appear only when they hold something. An event with two ordinary parameters and
                // no others gets just the one array.
                foreach ((EventSection section, string name) in new[] { (EventSection.Parameter, "parameters"), (EventSection.Callback, "callback"), (EventSection.Partner, "partner") })
                {
                    List<EventParameter> list = e.Parameters.Where(p => p.Section == section).ToList();
                    if (list.Count == 0 && section != EventSection.Parameter)
                    {
                        continue;
                    }

                    // An array of objects rather than one object keyed by name, so repeated keys
                    // and the stored order both survive.
                    json.WriteStartArray(name);
                    foreach (EventParameter p in list)
                    {
                        json.WriteStartObject();
                        json.WriteString("key", p.Key);
                        json.WriteString("type", p.Value.Type switch { EventValueType.Integer => "integer", EventValueType.Floating => "floating", _ => "text" });
                        switch (p.Value.Type)
                        {
                            case EventValueType.Integer:
                                json.WriteNumber("value", p.Value.Integer);
                                break;
                            // Utf8JsonWriter throws on NaN and infinity, which JSON numbers cannot
                            // express. Such a value falls to the default case and is written as a
                            // string, while its "type" still says "floating", so readers must
                            // accept both forms there.
                            case EventValueType.Floating when double.IsFinite(p.Value.Floating):
                                json.WriteNumber("value", p.Value.Floating);
                                break;
                            default:
                                json.WriteString("value", p.Value.ToString());
                                break;
                        }

                        json.WriteEndObject();
                    }

                    json.WriteEndArray();
                }
            }));
        }
    }

    public static void SummaryJsonLines(TextWriter output, IReadOnlyList<EventCount> counts)
    {
        foreach (EventCount c in counts)
        {
            output.WriteLine(Json(json =>
            {
                json.WriteString("client", c.Client);
                json.WriteString("kind", c.Kind);
                json.WriteString("name", c.Name);
                json.WriteNumber("count", c.Count);
                json.WriteString("first", JsonTime(c.First));
                json.WriteString("last", JsonTime(c.Last));
            }));
        }
    }

    /// <summary>
    /// The writer does not indent, and line breaks inside strings are escaped, so the result is
    /// always a single line, as the JSON-lines form requires. The body writes properties only; the
    /// enclosing braces are added here.
    /// </summary>
    private static string Json(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Gives exactly 23 characters, 10 for the date, 1 space and 12 for the time, which is the
    /// width of the time columns. No zone conversion happens, so the argument must already be UTC.
    /// </summary>
    private static string TableTime(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    private static string JsonTime(DateTime utc) => Platform.Services.UtcText.Of(utc);
}
