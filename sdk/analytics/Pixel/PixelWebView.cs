using System.Collections;
using Corvane.Veyra.Scripts.Utilities;
using Platform.Core;
using Platform.Preferences;
using Platform.Services.Player;
using Platform.Services.Web;
using Platform.Services.WebView;

namespace Corvane.Veyra.Analytics;

/// <summary>
/// Reports the launch to the advertising pixels of the packaged page "localpixel.html": it loads the page in a
/// one-pixel web view, reads the page's text to see which pixels it carries, and once the page has finished loading
/// calls each present pixel with the first-time or the later-launch event. When every present pixel has answered, the
/// view is hidden and this object destroyed; a page error does the same at once. A web view already on the object
/// (one its author set up) is used in place of a new one.
/// <para>
/// The page's text arrives on its own, so the page may in principle finish loading before it: such an early finish
/// is kept and handled when the text is in, rather than lost with the launch it should report.
/// </para>
/// </summary>
public sealed class PixelWebView : Component
{
    public const string PageName = "localpixel.html";
    public const string FIRST_TIME_OPENED_KEY = "FirstTimeOpened";

    private const float TransitionSeconds = 0.4f;

    private static readonly PixelCall Facebook = new(
        "fbq('trackCustom', 'FirstTimePlaying');",
        "fbq('trackCustom', 'NotFirstTimePlaying');",
        "[Pixel] An error occured while sending Pixel page Facebook \"FirstTimePlaying\" event with error code: ",
        "[Pixel] An error occured while sending Pixel page Facebook \"NotFirstTimePlaying\" event with error code: ");

    private static readonly PixelCall Snap = new(
        "snaptr('track', 'CUSTOM_EVENT_1');",
        "snaptr('track', 'CUSTOM_EVENT_2');",
        "[Pixel] An error occured while sending Pixel page Snap \"FirstTimePlaying\" event with error code: ",
        "[Pixel] An error occured while sending Pixel page Snap \"NotFirstTimePlaying\" event with error code: ");

    private IWebView? webView;
    private bool _facebookPixelFinished;
    private bool _snapPixelFinished;
    private bool _hasFacebook;
    private bool _hasSnapchat;
    private string? _finishedBeforeText;

    /// <summary>True on the first read after install; every read stores false.</summary>
    public static bool FirstTimeOpened
    {
        get
        {
            bool first = Preferences.GetInt(FIRST_TIME_OPENED_KEY, 1) == 1;
            Preferences.SetInt(FIRST_TIME_OPENED_KEY, 0);
            return first;
        }
    }

    /// <summary>The view this page is shown in, once <see cref="Initialize"/> has made it.</summary>
    public IWebView? WebView => webView;

    /// <summary>Once per launch, after analytics have started.</summary>
    public void Initialize()
    {
        if (webView is not null)
        {
            return;
        }

        webView = GetComponent<IWebView>() ?? SceneObject.AddComponent<LocalWebView>();
        webView.PageError += OnPageError;
        webView.PageFinished += KeepEarlyFinish;
        webView.Frame = new WebViewFrame(0, 0, 1, 1);
        webView.Load(WebViewAddress.Asset(PageName));
        StartRoutine(RetrievePageText());
    }

    /// <summary>Notes which pixels the page carries, listens for the page's finish and shows the view.</summary>
    public void HandlePixelTypes(string htmlFile)
    {
        ArgumentNullException.ThrowIfNull(htmlFile);
        if (webView is null)
        {
            return;
        }

        _hasFacebook = htmlFile.Contains("fbq", StringComparison.Ordinal);
        _hasSnapchat = htmlFile.Contains("snaptr", StringComparison.Ordinal);
        webView.PageFinished -= KeepEarlyFinish;
        webView.PageFinished += OnPageFinished;
        webView.Show(fade: false, WebViewEdge.None, TransitionSeconds);
        if (_finishedBeforeText is { } address)
        {
            _finishedBeforeText = null;
            OnPageFinished(address);
        }
    }

    /// <summary>Closes the page once every pixel it carries has answered.</summary>
    public void OnAnyPixelComplete()
    {
        if ((_hasFacebook && !_facebookPixelFinished) || (_hasSnapchat && !_snapPixelFinished))
        {
            return;
        }

        Close();
    }

    /// <summary>Runs <paramref name="action"/> on the first frame after this one on which <paramref name="condition"/> holds.</summary>
    public void DoAfterCondition(Func<bool> condition, Action? action) => RoutineUtilities.DoAfterCondition(this, condition, action);

    private IEnumerator RetrievePageText()
    {
        WebFetch request = PlayerServiceClients.Web.Get(Engine.Application.ReadOnlyAssetsPath + "/" + PageName);
        yield return Wait.For(request);
        if (request.HasNetworkError || request.HasErrorStatus)
        {
            VeyraLogger.LogError("[Pixel Android] Errored : " + request.Error);
        }

        if (!request.IsDownloadComplete)
        {
            VeyraLogger.LogError("Could Not Complete Retrieving HTML text");
            yield break;
        }

        HandlePixelTypes(request.Text);
    }

    private void KeepEarlyFinish(string address) => _finishedBeforeText ??= address;

    private void OnPageFinished(string address)
    {
        if (webView is null || !IsAlive)
        {
            return;
        }

        bool first = FirstTimeOpened;
        if (_hasFacebook)
        {
            Evaluate(Facebook, first, () => _facebookPixelFinished = true);
        }

        if (_hasSnapchat)
        {
            Evaluate(Snap, first, () => _snapPixelFinished = true);
        }
    }

    private void Evaluate(PixelCall pixel, bool first, Action markFinished) =>
        webView!.EvaluateJavaScript(first ? pixel.FirstLaunch : pixel.LaterLaunch, result =>
        {
            if (result.ResultCode != ScriptResultCodes.Success)
            {
                VeyraLogger.LogError((first ? pixel.FirstLaunchError : pixel.LaterLaunchError) + result.ResultCode);
            }

            markFinished();
            OnAnyPixelComplete();
        });

    private void OnPageError(string problem) => Close();

    private void Close()
    {
        if (!IsAlive)
        {
            return;
        }

        webView?.Hide(fade: false, WebViewEdge.None, TransitionSeconds);
        SceneObject.Destroy();
    }

    /// <summary>One pixel's two scripts and the error texts that go with them.</summary>
    private sealed record PixelCall(string FirstLaunch, string LaterLaunch, string FirstLaunchError, string LaterLaunchError);
}
