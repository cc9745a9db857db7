using System.Globalization;
using Jint;
using Jint.Native;
using Jint.Runtime;
using Platform.Diagnostics;

namespace Platform.Services.WebView;

/// <summary>
/// One page's JavaScript engine: every script it runs is bounded in wall time, allocated memory, statements and call
/// depth, and a script that breaks a bound is stopped with its result code and one log line. Used from one thread
/// only (the view's worker): the engine is not safe to share.
/// </summary>
internal sealed class ScriptSandbox : IDisposable
{
    private const int MaxDataLength = 4096;

    private readonly Engine _engine;
    private readonly PageBridge _bridge;
    private readonly string _page;
    private readonly WebViewSettings _settings;

    public ScriptSandbox(WebViewEnvironment environment, string page, CancellationToken closing)
    {
        _settings = environment.Settings;
        _page = page;
        TimeSpan timeout = TimeSpan.FromSeconds(_settings.ScriptTimeoutSeconds);
        _engine = new Engine(options =>
        {
            options.LimitMemory(_settings.MemoryLimitBytes);
            options.TimeoutInterval(timeout);
            options.MaxStatements(_settings.MaxStatements);
            options.LimitRecursion(_settings.MaxRecursionDepth);
            options.Constraints.StackOverflowGuard = true;
            options.Constraints.RegexTimeout = timeout;
            options.CancellationToken(closing);
            options.Culture = CultureInfo.InvariantCulture;
        });
        _bridge = new PageBridge(environment, page);
        _bridge.Install(_engine);
    }

    /// <summary>Runs <paramref name="code"/>; <paramref name="what"/> names it in the log line of a failure.</summary>
    public ScriptResult Run(string code, string what)
    {
        _bridge.BeginScript();
        try
        {
            JsValue value = _engine.Evaluate(code, what);
            return new ScriptResult(ScriptResultCodes.Success, Describe(value));
        }
        catch (Exception e)
        {
            string stopped = Code(e);
            string ended = stopped == ScriptResultCodes.ScriptError ? "failed" : "was stopped";
            Log.Warning($"Web view {_page}: {what} {ended} ({Reason(e)}); result code {stopped}");
            return new ScriptResult(stopped, string.Empty);
        }
        finally
        {
            _bridge.EndScript();
        }
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>The result code for what ended a script; anything unforeseen counts as a script error, so the caller still hears.</summary>
    private static string Code(Exception e) => e switch
    {
        TimeoutException => ScriptResultCodes.TimedOut,
        MemoryLimitExceededException => ScriptResultCodes.MemoryLimit,
        RecursionDepthOverflowException or InsufficientExecutionStackException => ScriptResultCodes.RecursionLimit,
        StatementsCountOverflowException => ScriptResultCodes.StatementLimit,
        ExecutionCanceledException or OperationCanceledException => ScriptResultCodes.NoPage,
        _ => ScriptResultCodes.ScriptError,
    };

    private string Reason(Exception e) => e switch
    {
        TimeoutException => string.Create(CultureInfo.InvariantCulture, $"it ran past {_settings.ScriptTimeoutSeconds} s"),
        MemoryLimitExceededException => string.Create(CultureInfo.InvariantCulture, $"it allocated more than {_settings.MemoryLimitBytes} bytes"),
        RecursionDepthOverflowException or InsufficientExecutionStackException => string.Create(CultureInfo.InvariantCulture,
            $"its calls nested deeper than {_settings.MaxRecursionDepth}"),
        StatementsCountOverflowException => string.Create(CultureInfo.InvariantCulture, $"it ran more than {_settings.MaxStatements} statements"),
        ExecutionCanceledException or OperationCanceledException => "the view was closed",
        _ => e.Message,
    };

    /// <summary>
    /// The value as text. An object is only named: its own toString would run the page's code outside every bound,
    /// now that the script has ended.
    /// </summary>
    private static string Describe(JsValue value)
    {
        string text = value switch
        {
            _ when value.IsUndefined() => string.Empty,
            JsArray => "[object Array]",
            Jint.Native.Function.Function => "[object Function]",
            Jint.Native.Object.ObjectInstance => "[object Object]",
            _ => value.ToString(),
        };
        return text.Length <= MaxDataLength ? text : text[..MaxDataLength];
    }
}
