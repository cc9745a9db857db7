using Platform.Core;
using Platform.Services.WebView;

namespace Sdk.Tests.Services;

/// <summary>A web view whose notices and script answers the test gives, for orders a real view does not produce on cue.</summary>
public sealed class ScriptedWebView : Component, IWebView
{
    private readonly Queue<Action<ScriptResult>?> _pending = new();

    public event Action<string>? PageFinished;

    public event Action<string>? PageError;

    public WebViewFrame Frame { get; set; }

    public bool IsShowing { get; private set; }

    /// <summary>What the view was asked, in order: "load ADDRESS", "show", "hide" and each script.</summary>
    public List<string> Calls { get; } = [];

    public void Load(string address) => Calls.Add("load " + address);

    public bool Show(bool fade = false, WebViewEdge edge = WebViewEdge.None, float duration = 0.4f, Action? completed = null) => Turn(true, duration);

    public bool Hide(bool fade = false, WebViewEdge edge = WebViewEdge.None, float duration = 0.4f, Action? completed = null) => Turn(false, duration);

    public void EvaluateJavaScript(string script, Action<ScriptResult>? completed = null)
    {
        Calls.Add(script);
        _pending.Enqueue(completed);
    }

    public void Finish() => PageFinished?.Invoke("app-asset:///localpixel.html");

    public void Fail() => PageError?.Invoke("the page could not be read");

    /// <summary>Answers the oldest script still waiting.</summary>
    public void Answer(string code) => _pending.Dequeue()?.Invoke(new ScriptResult(code, string.Empty));

    private bool Turn(bool showing, float duration)
    {
        Calls.Add(FormattableString.Invariant($"{(showing ? "show" : "hide")} {duration}"));
        IsShowing = showing;
        return true;
    }
}
