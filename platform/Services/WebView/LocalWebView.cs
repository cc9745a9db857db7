using Platform.Core;
using Platform.Services.Web;

namespace Platform.Services.WebView;

/// <summary>
/// The desktop web view (see <see cref="IWebView"/> for the contract). Pages load and scripts run on the view's own
/// worker; every answer is handed to the main-thread queue and delivered only while the view is alive and, for a
/// page, only for the latest load.
/// </summary>
public sealed class LocalWebView : Component, IWebView
{
    private WebViewEnvironment? _environment;
    private ScriptWorker? _worker;
    private int _loads;

    // Read and written on the worker only.
    private ScriptSandbox? _sandbox;

    public event Action<string>? PageFinished;

    public event Action<string>? PageError;

    public WebViewFrame Frame { get; set; }

    public bool IsShowing { get; private set; }

    /// <summary>The address of the latest load; empty before any.</summary>
    public string Address { get; private set; } = string.Empty;

    /// <summary>What the view works with; the current player services' unless set before the first load.</summary>
    public WebViewEnvironment Environment
    {
        get => _environment ??= Player.PlayerServiceClients.Current.WebViews;
        set => _environment = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void Load(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!IsAlive)
        {
            return;
        }

        int load = ++_loads;
        Address = address;
        WebViewEnvironment environment = Environment;
        string assets = Engine.Application.ReadOnlyAssetsPath;
        double due = Engine.Time.RealNow + environment.Settings.PageLoadSeconds;
        MainThreadQueue mainThread = Engine.MainThread;
        ScriptWorker worker = Worker();
        worker.Post(() =>
        {
            string? problem;
            try
            {
                problem = LoadPage(address, assets, environment, worker.Closing);
            }
            catch (Exception e)
            {
                // The page must still be reported on, or whoever waits for it waits for ever.
                problem = $"{e.GetType().Name}: {e.Message}";
            }

            mainThread.Post(() => PageLoaded(load, address, problem, due));
        });
    }

    public void EvaluateJavaScript(string script, Action<ScriptResult>? completed = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (!IsAlive)
        {
            return;
        }

        MainThreadQueue mainThread = Engine.MainThread;
        Worker().Post(() =>
        {
            ScriptResult result = _sandbox is { } sandbox
                ? sandbox.Run(script, $"the script \"{Excerpt(script)}\"")
                : new ScriptResult(ScriptResultCodes.NoPage, string.Empty);
            mainThread.Post(() =>
            {
                if (IsAlive && completed is not null)
                {
                    Engine.Invoke(() => completed(result), this);
                }
            });
        });
    }

    public bool Show(bool fade = false, WebViewEdge edge = WebViewEdge.None, float duration = 0.4f, Action? completed = null) =>
        Transition(showing: true, duration, completed);

    public bool Hide(bool fade = false, WebViewEdge edge = WebViewEdge.None, float duration = 0.4f, Action? completed = null) =>
        Transition(showing: false, duration, completed);

    protected internal override void OnDestroyed() => _worker?.Dispose();

    private ScriptWorker Worker() => _worker ??= new ScriptWorker($"web view {SceneObject.Name}", DropPage);

    /// <summary>On the worker: lets go of the page's engine.</summary>
    private void DropPage()
    {
        _sandbox?.Dispose();
        _sandbox = null;
    }

    private bool Transition(bool showing, float duration, Action? completed)
    {
        if (!IsAlive || IsShowing == showing)
        {
            return false;
        }

        IsShowing = showing;
        if (completed is not null)
        {
            // A duration that is not a number would make the completion wait for ever.
            double seconds = float.IsFinite(duration) && duration > 0 ? duration : 0;
            ServiceTimers.For(Engine).After(seconds, () =>
            {
                if (IsAlive)
                {
                    completed();
                }
            });
        }

        return true;
    }

    /// <summary>On the worker: reads the page and runs its scripts in a fresh engine; the problem, or null when it loaded.</summary>
    private string? LoadPage(string address, string assets, WebViewEnvironment environment, CancellationToken closing)
    {
        DropPage();
        if (PageAddress.Resolve(address, assets, out string problem) is not { } page)
        {
            return problem;
        }

        int max = environment.Settings.MaxPageBytes;
        if (BoundedFile.Read(page.File, max, out string error) is not { } html)
        {
            return error;
        }

        List<PageScript> scripts;
        try
        {
            scripts = PageScripts.Find(html);
        }
        catch (FormatException e)
        {
            return e.Message;
        }

        var sandbox = new ScriptSandbox(environment, Path.GetFileName(page.File), closing);
        string? failure = RunPageScripts(sandbox, page, scripts, max);
        if (failure is null)
        {
            _sandbox = sandbox;
        }
        else
        {
            sandbox.Dispose();
        }

        return failure;
    }

    private static string? RunPageScripts(ScriptSandbox sandbox, PageAddress page, List<PageScript> scripts, int max)
    {
        foreach (PageScript script in scripts)
        {
            string code = script.Code;
            string what = $"the script on line {script.Line}";
            if (script.Source is { } source)
            {
                if (page.Script(source, out string problem) is not { } file)
                {
                    return problem;
                }

                if (BoundedFile.Read(file, max, out string error) is not { } text)
                {
                    return $"the script {source} cannot be loaded: {error}";
                }

                (code, what) = (text, $"the script {source}");
            }

            ScriptResult result = sandbox.Run(code, what);
            if (!result.IsSuccess)
            {
                return $"{what} failed (result code {result.ResultCode})";
            }
        }

        return null;
    }

    private void PageLoaded(int load, string address, string? problem, double due)
    {
        if (!IsAlive || load != _loads)
        {
            return;
        }

        double wait = due - Engine.Time.RealNow;
        if (wait > 0)
        {
            ServiceTimers.For(Engine).After(wait, () => PageLoaded(load, address, problem, due: double.NegativeInfinity));
            return;
        }

        if (problem is null)
        {
            Raise(PageFinished, address);
        }
        else
        {
            Diagnostics.Log.Warning($"Web view: the page {address} did not load: {problem}", this);
            Raise(PageError, problem);
        }
    }

    /// <summary>Each listener on its own, so one that throws is logged and the others still hear it.</summary>
    private void Raise(Action<string>? handlers, string argument)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action<string> handler in handlers.GetInvocationList().Cast<Action<string>>())
        {
            Engine.Invoke(() => handler(argument), this);
        }
    }

    private static string Excerpt(string script)
    {
        string line = script.ReplaceLineEndings(" ").Trim();
        return line.Length <= 60 ? line : line[..57] + "...";
    }
}
