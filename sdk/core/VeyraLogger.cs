/*
 * Every public method builds one finished line, through Fill for the format variants and then
 * Plain or Labelled, and passes it to Write with the level its name implies, Info or Error.
 */
using System.Globalization;
using Platform.Diagnostics;

namespace Corvane.Veyra;

/// <summary>
/// The SDK's log lines: "Veyra -> message", or "Veyra - label -> message" with a label. Formats are filled with the
/// standard composite format in the invariant culture.
/// </summary>
public static class VeyraLogger
{
    public static void Log(string message) => Write(LogLevel.Info, Plain(message));

    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Info, Plain(Fill(format, args)));

    public static void Log(string label, string message) => Write(LogLevel.Info, Labelled(label, message));

    public static void LogFormat(string label, string format, params object?[] args) => Write(LogLevel.Info, Labelled(label, Fill(format, args)));

    public static void LogError(string message) => Write(LogLevel.Error, Plain(message));

    public static void LogErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, Plain(Fill(format, args)));

    public static void LogError(string label, string message) => Write(LogLevel.Error, Labelled(label, message));

    public static void LogErrorFormat(string label, string format, params object?[] args) => Write(LogLevel.Error, Labelled(label, Fill(format, args)));

    /// <summary>
    /// The message goes in as an argument, so braces in it, or in text Fill has produced, are
    /// printed and not parsed again.
    /// </summary>
    private static string Plain(string message) => string.Format(CultureInfo.InvariantCulture, "Veyra -> {0}", message);

    private static string Labelled(string label, string message) => string.Format(CultureInfo.InvariantCulture, "Veyra - {0} -> {1}", label, message);

    /// <summary>
    /// Parses the format even with no arguments, so a literal brace must be doubled; a placeholder
    /// without an argument throws FormatException to the caller before anything is written.
    /// </summary>
    private static string Fill(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// The qualified name is needed because plain Log means this class's own methods here.
    /// </summary>
    private static void Write(LogLevel level, string line) => Platform.Diagnostics.Log.Write(level, line);
}
