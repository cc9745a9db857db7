/*
 * Turns a gathered CrashReport into indented JSON text, without touching the disk or any shared
 * state. ToJson writes the properties in a fixed order and hands the exception to WriteException,
 * which calls itself for each cause, so the nesting in the JSON mirrors that of the exceptions.
 * LocalCrashReporter calls it with copied lists and saves the text.
 */
using System.Text;
using System.Text.Json;

namespace Platform.Services.Crashes;

/// <summary>One line of the log that goes with a report.</summary>
internal readonly record struct CrashLogLine(DateTime Utc, string Text);

/// <summary>Everything one report says, gathered at the moment of the exception.</summary>
internal sealed record CrashReport(
    DateTime Utc,
    bool IsFatal,
    Exception Exception,
    IReadOnlyList<CrashLogLine> Log,
    IReadOnlyList<KeyValuePair<string, string>> CustomKeys,
    string? UserId,
    string InstallId,
    string AppVersion,
    long Frame);

/// <summary>A report as JSON: the exception with its stack and causes, the log, the keys, the ids.</summary>
internal static class CrashReportWriter
{
    public const int FormatVersion = 1;

    /// <summary>Causes deeper than this are left out: a chain that loops must not hang the reporter.</summary>
    private const int MaxDepth = 16;

    public static string ToJson(CrashReport report)
    {
        using var buffer = new MemoryStream();
        // This inner block must close before the buffer is read, because disposing the writer
        // flushes its pending output into the stream.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteString("time", UtcText.Of(report.Utc));
            json.WriteString("kind", report.IsFatal ? "fatal" : "non-fatal");
            json.WriteString("appVersion", report.AppVersion);
            json.WriteString("installId", report.InstallId);
            json.WriteNumber("frame", report.Frame);
            // The property is written even without a user, as null, so each report has the same
            // set of top-level names.
            if (report.UserId is null)
            {
                json.WriteNull("userId");
            }
            else
            {
                json.WriteString("userId", report.UserId);
            }

            json.WritePropertyName("exception");
            WriteException(json, report.Exception, 0);
            json.WriteStartObject("customKeys");
            foreach ((string key, string value) in report.CustomKeys)
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteStartArray("log");
            foreach (CrashLogLine line in report.Log)
            {
                json.WriteStartObject();
                json.WriteString("time", UtcText.Of(line.Utc));
                json.WriteString("line", line.Text);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Depth is 0 for the reported exception and grows by one per cause, so a single chain shows at
    /// most 17 exceptions, depths 0 to 16.
    /// </summary>
    private static void WriteException(Utf8JsonWriter json, Exception e, int depth)
    {
        json.WriteStartObject();
        json.WriteString("type", e.GetType().FullName);
        json.WriteString("message", e.Message);
        json.WriteStartArray("stack");
        // An exception that was never thrown has a null stack trace and gets an empty array.
        // Trimming also removes the "\r" left by Windows line ends.
        foreach (string frame in (e.StackTrace ?? string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            json.WriteStringValue(frame);
        }

        json.WriteEndArray();
        // The aggregate case is tested first because its InnerException is only the first of its
        // InnerExceptions; the other order would lose the rest.
        IReadOnlyList<Exception> causes = e is AggregateException aggregate ? aggregate.InnerExceptions
            : e.InnerException is { } inner ? [inner]
            : [];
        json.WriteStartArray("inner");
        // At the limit the array is still opened and closed, so "inner" is empty rather than
        // missing.
        if (depth < MaxDepth)
        {
            foreach (Exception cause in causes)
            {
                WriteException(json, cause, depth + 1);
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
