using Harness;
using Platform.Core;
using Platform.Services.Events;
using Platform.Services.WebView;
using Platform.Tests.Preferences;

namespace Platform.Tests.Services.WebView;

/// <summary>A test world with a web view on an object, a read-only assets folder of the test's own and a journal of the view's notices.</summary>
internal sealed class WebViewWorld : IDisposable
{
    private readonly TempDirectory _assets = new();

    public WebViewWorld(WebViewSettings? settings = null, string? assetsPath = null)
    {
        World.Engine.Application.ReadOnlyAssetsPath = assetsPath ?? _assets.FullPath;
        Settings = settings ?? new WebViewSettings();
        View = World.Create("Pixel Web View").AddComponent<LocalWebView>();
        View.Environment = new WebViewEnvironment(Settings, Events);
        View.PageFinished += address => Note($"finished {address}");
        View.PageError += problem => Note($"error {problem}");
    }

    public TestWorld World { get; } = new();

    public WebViewSettings Settings { get; }

    public MemoryEventStore Events { get; } = new();

    public LocalWebView View { get; }

    /// <summary>Every notice as "finished ADDRESS" or "error PROBLEM", with the frame and phase it arrived in.</summary>
    public List<(string Notice, long Frame, FramePhase Phase)> Notices { get; } = [];

    public string AssetsPath => _assets.FullPath;

    public void WritePage(string relativePath, string html)
    {
        string path = Path.Combine(_assets.FullPath, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, html);
    }

    /// <summary>Loads the asset page and waits for its notice; returns it.</summary>
    public string Load(string relativePath)
    {
        int before = Notices.Count;
        View.Load(WebViewAddress.Asset(relativePath));
        World.StepUntil(() => Notices.Count > before, what: $"a notice for {relativePath}");
        return Notices[^1].Notice;
    }

    /// <summary>Evaluates <paramref name="script"/> and waits for its completion.</summary>
    public ScriptResult Evaluate(string script, double wallSeconds = 10)
    {
        ScriptResult? result = null;
        View.EvaluateJavaScript(script, r => result = r);
        World.StepUntil(() => result is not null, wallSeconds, $"the result of {script}");
        return result!;
    }

    public IEnumerable<EventRecord> Reports => Events.Records.Where(r => r.Kind == "pixel");

    public void Dispose()
    {
        World.Dispose();
        _assets.Dispose();
    }

    private void Note(string notice) => Notices.Add((notice, World.Frame, World.Engine.Phase));
}
