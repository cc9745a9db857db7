namespace Platform.Services.WebView;

/// <summary>
/// A web view: loads a local page, runs its scripts in a JavaScript engine, and evaluates more scripts in it.
/// <para>
/// Contract:
/// <list type="bullet">
/// <item>Every notice and completion arrives on the main thread, in the queued-work phase of a later frame, never
/// inside the call that caused it.</item>
/// <item><see cref="Load"/> takes an app-asset address (<see cref="WebViewAddress.Asset"/>, read from the read-only
/// assets location), a <c>file:</c> address or an absolute path. The page's own scripts (its inline script elements,
/// and local ones named by <c>src</c>) run in order when it loads; then <see cref="PageFinished"/> is raised with the
/// address. A page that cannot be read, or a script of it that cannot be loaded or fails, raises
/// <see cref="PageError"/> instead. A page is never reported finished before a short load time has passed, as a real
/// view takes a moment. Loading again raises the notice again.</item>
/// <item><see cref="EvaluateJavaScript"/> runs after the page's scripts, in the same engine, in call order; its
/// completion carries a result code: <see cref="ScriptResultCodes.Success"/> ("0") or another code of
/// <see cref="ScriptResultCodes"/>.</item>
/// <item>Every script is bounded in time, memory, statements and recursion; one that breaks a bound is stopped,
/// logged, and answered with its code, and the frame loop never waits for it.</item>
/// <item>The desktop view draws no page: <see cref="Frame"/>, <see cref="Show"/> and <see cref="Hide"/> keep and report
/// the state a phone's view would have, and the transition's completion comes after its duration.</item>
/// <item>After the view is destroyed nothing more is heard from it.</item>
/// </list>
/// </para>
/// </summary>
public interface IWebView
{
    event Action<string>? PageFinished;

    /// <summary>Raised with a text saying what failed.</summary>
    event Action<string>? PageError;

    /// <summary>Where the view sits, in screen pixels from the top-left.</summary>
    WebViewFrame Frame { get; set; }

    bool IsShowing { get; }

    void Load(string address);

    /// <summary>Shows the view; false (and no completion) when it is showing already.</summary>
    bool Show(bool fade = false, WebViewEdge edge = WebViewEdge.None, float duration = 0.4f, Action? completed = null);

    /// <summary>Hides the view; false (and no completion) when it is hidden already.</summary>
    bool Hide(bool fade = false, WebViewEdge edge = WebViewEdge.None, float duration = 0.4f, Action? completed = null);

    void EvaluateJavaScript(string script, Action<ScriptResult>? completed = null);
}

/// <summary>A web view's place on the screen, in pixels from the top-left.</summary>
public readonly record struct WebViewFrame(int X, int Y, int Width, int Height);

/// <summary>The screen edge a web view slides in from or out to; none for no slide.</summary>
public enum WebViewEdge
{
    None = 0,
    Top = 1,
    Left = 2,
    Bottom = 3,
    Right = 4,
}

/// <summary>What an evaluated script answered: its result code and, on success, its value as text.</summary>
public sealed record ScriptResult(string ResultCode, string Data)
{
    public bool IsSuccess => ResultCode == ScriptResultCodes.Success;
}

/// <summary>The result codes a script's completion carries.</summary>
public static class ScriptResultCodes
{
    public const string Success = "0";

    /// <summary>The script does not parse or threw.</summary>
    public const string ScriptError = "1";

    public const string TimedOut = "2";

    public const string MemoryLimit = "3";

    public const string RecursionLimit = "4";

    public const string StatementLimit = "5";

    /// <summary>No page is loaded (none asked for, or it failed to load).</summary>
    public const string NoPage = "6";
}

/// <summary>The address forms a web view loads.</summary>
public static class WebViewAddress
{
    public const string AssetScheme = "app-asset";

    /// <summary>The address of a packaged file under the read-only assets location, by its relative path.</summary>
    public static string Asset(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        return $"{AssetScheme}:///{relativePath.TrimStart('/')}";
    }
}
