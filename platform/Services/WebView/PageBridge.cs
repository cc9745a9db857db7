/*
 * Puts two host objects into a page's Jint engine and turns what scripts hand them into log lines
 * and event records. ScriptSandbox calls Install once, when it builds the engine, then brackets
 * each evaluation with BeginScript and EndScript. The callbacks run inside that evaluation, on its
 * thread, so the counters they share need no lock. Values from the script are cut or converted to
 * plain .NET values before they are logged or recorded.
 */
using System.Globalization;
using Jint;
using Jint.Native;
using Jint.Native.Json;
using Jint.Native.Object;
using Jint.Runtime.Interop;
using Platform.Diagnostics;
using Platform.Services.Events;

namespace Platform.Services.WebView;

/// <summary>
/// What a page's scripts can reach of the host: <c>console</c> (its lines go to the engine log) and
/// <c>webView.report(pixel, event, params)</c>, which records the call in the event store in place of sending it and
/// answers true when it was recorded. Both are bounded per script, so a loop cannot flood the log or the store.
/// </summary>
internal sealed class PageBridge(WebViewEnvironment environment, string page)
{
    /// <summary>The kind of record a page's report makes.</summary>
    public const string ReportKind = "pixel";

    public const int MaxParameters = 25;
    /// <summary>
    /// Used in two ways: a longer pixel or event name is refused, while a longer parameter name is
    /// cut to fit.
    /// </summary>
    public const int MaxNameLength = 64;
    public const int MaxTextLength = 256;

    /// <summary>
    /// Goes on counting past the bound, because EndScript works out the dropped lines from the
    /// excess.
    /// </summary>
    private int _consoleLines;
    private int _reports;
    private bool _toldReports;

    public void Install(Engine engine)
    {
        var console = new JsObject(engine);
        foreach ((string name, LogLevel level) in new[] { ("log", LogLevel.Info), ("info", LogLevel.Info), ("debug", LogLevel.Debug), ("warn", LogLevel.Warning), ("error", LogLevel.Warning) })
        {
            console.FastSetDataProperty(name, new ClrFunction(engine, name, (_, args) => Console(level, args)));
        }

        engine.SetValue("console", console);
        var host = new JsObject(engine);
        host.FastSetDataProperty("report", new ClrFunction(engine, "report", (_, args) => Report(engine, args)));
        engine.SetValue("webView", host);
    }

    /// <summary>Starts the bounds afresh for the next script.</summary>
    public void BeginScript()
    {
        _consoleLines = 0;
        _reports = 0;
        _toldReports = false;
    }

    /// <summary>Counts the console lines a script wrote past its bound, in one line.</summary>
    public void EndScript()
    {
        // With a bound of 50, 53 calls leave 3 to tell of; 50 or fewer give zero or less, and
        // nothing is logged.
        int dropped = _consoleLines - environment.Settings.MaxConsoleLines;
        if (dropped > 0)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Web view {page}: {dropped} more console lines were left out"));
        }
    }

    private JsValue Console(LogLevel level, JsValue[] args)
    {
        if (++_consoleLines <= environment.Settings.MaxConsoleLines)
        {
            // Arguments become text only for lines within the bound, and while the script still
            // runs, so a page's own toString stays under the engine's limits.
            Log.Write(level, $"Web view {page}: {Cut(string.Join(' ', args.Select(a => a.ToString())), 1000)}");
        }

        return JsValue.Undefined;
    }

    private JsBoolean Report(Engine engine, JsValue[] args)
    {
        // Only JavaScript strings pass: a number here gives null and is refused, not converted.
        string? pixel = args.Length > 0 && args[0].IsString() ? args[0].AsString() : null;
        string? name = args.Length > 1 && args[1].IsString() ? args[1].AsString() : null;
        if (string.IsNullOrWhiteSpace(pixel) || string.IsNullOrWhiteSpace(name) || pixel.Length > MaxNameLength || name.Length > MaxNameLength)
        {
            Log.Warning($"Web view {page}: a report needs a pixel and an event name of 1 to {MaxNameLength} characters; it was not recorded");
            return JsBoolean.False;
        }

        // With a bound of 50, the 51st well-formed report is the first refused; a bound of 0
        // refuses them all.
        if (++_reports > environment.Settings.MaxReports)
        {
            if (!_toldReports)
            {
                _toldReports = true;
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"Web view {page}: a script may record {environment.Settings.MaxReports} reports; the rest are dropped"));
            }

            return JsBoolean.False;
        }

        // A missing or non-object third argument does not refuse the report; it is recorded
        // without parameters.
        IReadOnlyList<EventParameter> parameters = args.Length > 2 && args[2] is ObjectInstance o ? Parameters(engine, o) : [];
        environment.Events.Record(new EventRecord(ReportKind, pixel, name) { Parameters = parameters });
        return JsBoolean.True;
    }

    private static List<EventParameter> Parameters(Engine engine, ObjectInstance o)
    {
        var parameters = new List<EventParameter>();
        foreach (JsValue key in o.GetOwnPropertyKeys(Jint.Runtime.Types.String))
        {
            // Counts the entries kept, so null and undefined values use up none of the 25.
            if (parameters.Count == MaxParameters)
            {
                break;
            }

            string name = Cut(key.ToString(), MaxNameLength);
            // Looks up by the whole key, since the cut name may match no property.
            JsValue value = o.Get(key);
            if (value.IsNull() || value.IsUndefined())
            {
                continue;
            }

            if (value.IsNumber())
            {
                double d = value.AsNumber();
                // Below 2^53 a double holds whole numbers exactly, so the cast to long loses
                // nothing: 3.0 is recorded as the integer 3, while 2.5, NaN, infinities and 2^53
                // itself stay floating.
                parameters.Add(double.IsInteger(d) && Math.Abs(d) < 9.007199254740992E15 ? EventParameter.Integer(name, (long)d) : EventParameter.Floating(name, d));
            }
            else
            {
                parameters.Add(EventParameter.Text(name, Cut(Text(engine, value), MaxTextLength)));
            }
        }

        return parameters;
    }

    private static string Text(Engine engine, JsValue value)
    {
        // Primitives keep their plain form, so a string gains no JSON quotes; an object such as
        // {a: 1} goes on to become {"a":1}.
        if (value.IsString() || value.IsBoolean() || value is not ObjectInstance)
        {
            return value.ToString();
        }

        try
        {
            // Only errors raised as JavaScript exceptions fall back to plain text; a broken time
            // or memory bound passes through and ends the script.
            return new JsonSerializer(engine).Serialize(value).ToString();
        }
        catch (Jint.Runtime.JavaScriptException)
        {
            // A cycle, say: its plain text form says enough.
            return value.ToString();
        }
    }

    private static string Cut(string text, int length) => text.Length <= length ? text : text[..length];
}
