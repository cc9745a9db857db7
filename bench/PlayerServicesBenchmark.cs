using BenchmarkDotNet.Attributes;
using Harness;
using Platform.Core;
using Platform.Services.Country;
using Platform.Services.Events;
using Platform.Services.Web;
using Platform.Services.WebView;

namespace Bench;

/// <summary>
/// What the player services' round trips take from the call to the answer on the main thread, frames running
/// meanwhile: one country request to the local server with its field read, loading the pixel page (a fresh script
/// engine and the page's scripts), and one pixel call evaluated in the loaded page.
/// </summary>
[MemoryDiagnoser]
public class PlayerServicesBenchmark
{
    private readonly SimulatedClock _clock = new();
    private Engine _engine = null!;
    private WebRequests _web = null!;
    private LocalCountryServices _country = null!;
    private LocalWebView _view = null!;
    private int _pages;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(_clock);
        _engine.Application.ReadOnlyAssetsPath = RepositoryContent.Folder;
        _web = new WebRequests(_engine.MainThread, new WebRequestSettings());
        _country = new LocalCountryServices(new CountrySettings());
        _view = _engine.CreateObject("Pixel Web View").AddComponent<LocalWebView>();
        _view.Environment = new WebViewEnvironment(new WebViewSettings { PageLoadSeconds = 0 }, new MemoryEventStore());
        _view.PageFinished += _ => _pages++;
        LoadPixelPage();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _web.Dispose();
        _country.Dispose();
        _engine.Dispose();
    }

    [Benchmark]
    public string? CountryRequest()
    {
        WebFetch fetch = _web.Get(_country.Hosts[1] + "/json/");
        StepUntil(() => fetch.IsDone);
        return JsonText.TopLevelString(fetch.Text, "countryCode");
    }

    [Benchmark]
    public void LoadPixelPage()
    {
        int before = _pages;
        _view.Load(WebViewAddress.Asset("localpixel.html"));
        StepUntil(() => _pages > before);
    }

    [Benchmark]
    public string EvaluatePixelCall()
    {
        ScriptResult? result = null;
        _view.EvaluateJavaScript("fbq('trackCustom', 'NotFirstTimePlaying');", r => result = r);
        StepUntil(() => result is not null);
        return result!.ResultCode;
    }

    private void StepUntil(Func<bool> done)
    {
        while (!done())
        {
            _clock.Advance(1.0 / 60.0);
            _engine.RunFrame();
        }
    }
}
