/*
 * Drives PixelWebView through a launch in two ways. Launch builds a world whose assets folder
 * holds the page under test and sets up the first-launch preference; StartPixel then creates the
 * component and initialises it. Some tests let the page's scripts run and read their reports from
 * clients.Events. The others put a ScriptedWebView on the same object first, call Finish, Fail and
 * Answer by hand, and compare the calls it recorded. Each test disposes the world it was given,
 * which also deletes the temporary folder.
 */
using Corvane.Veyra.Analytics;
using Harness;
using Platform.Core;
using Platform.Preferences;
using Platform.Services.WebView;

namespace Sdk.Tests.Services;

/// <summary>The pixel page: which launch it reports to which pixel, when it closes, and what it does with failures.</summary>
public sealed class PixelPageTests
{
    /// <summary>
    /// These four are compared character for character with the calls a ScriptedWebView records, so
    /// even a changed quote or space in what PixelWebView sends fails the tests.
    /// </summary>
    private const string FacebookFirst = "fbq('trackCustom', 'FirstTimePlaying');";
    private const string SnapFirst = "snaptr('track', 'CUSTOM_EVENT_1');";
    private const string FacebookLater = "fbq('trackCustom', 'NotFirstTimePlaying');";
    private const string SnapLater = "snaptr('track', 'CUSTOM_EVENT_2');";

    /// <summary>
    /// The scripts share one script element, joined by line breaks. Page("// fbq snaptr") therefore
    /// mentions both pixel functions without defining either, which is enough for the tests that
    /// answer by hand.
    /// </summary>
    private static string Page(params string[] scripts) => $"<html><head><script>{string.Join('\n', scripts)}</script></head><body></body></html>";

    /// <summary>A pixel that reports through the view's bridge, as the shipped page's do.</summary>
    private static string Pixel(string function, string pixel) =>
        $"function {function}(command, name) {{ return webView.report('{pixel}', String(name), {{ command: String(command) }}); }}";

    /// <summary>A world whose read-only assets folder holds <paramref name="page"/> (the shipped one when null).</summary>
    private static (TestWorld World, PlayerClients Clients) Launch(string? page, bool firstLaunch, WebViewSettings? settings = null)
    {
        TestWorld w = SdkWorld.Create();
        string assets = Directory.CreateTempSubdirectory("pixel-assets-").FullName;
        // Tied to the world's disposal because the page is read from this folder only after Launch
        // has returned.
        w.OnDispose(() => Directory.Delete(assets, recursive: true));
        File.WriteAllText(Path.Combine(assets, PixelWebView.PageName), page ?? File.ReadAllText(Path.Combine(RepositoryContent.Folder, PixelWebView.PageName)));
        w.Engine.Application.ReadOnlyAssetsPath = assets;
        // A stored 0 marks a later launch. For a first launch the key is left unset rather than
        // written as 1, as on a fresh install.
        if (!firstLaunch)
        {
            Preferences.SetInt(PixelWebView.FIRST_TIME_OPENED_KEY, 0);
        }

        return (w, PlayerClients.Install(w, webView: settings));
    }

    private static PixelWebView StartPixel(TestWorld w, Action<SceneObject>? arrange = null)
    {
        // The arrange step runs before PixelWebView is added and initialised, so a view it puts on
        // the object is already there to be used.
        SceneObject o = w.Create(nameof(PixelWebView));
        arrange?.Invoke(o);
        PixelWebView pixel = o.AddComponent<PixelWebView>();
        pixel.Initialize();
        return pixel;
    }

    /// <summary>
    /// The start-up reports (init and the page views) are dropped, leaving only launch events as
    /// "client name", for example "snap-pixel CUSTOM_EVENT_1", in the order recorded.
    /// </summary>
    private static IEnumerable<string> Reported(PlayerClients clients, params string[] pixels) =>
        clients.Events.Records.Where(r => r.Kind == "pixel" && pixels.Contains(r.Client) && r.Name is not ("init" or "PageView" or "PAGE_VIEW")).Select(r => $"{r.Client} {r.Name}");

    [Theory]
    // a fresh install reports its first launch to both pixels
    [InlineData(true, "facebook-pixel FirstTimePlaying", "snap-pixel CUSTOM_EVENT_1")]
    // every later launch reports a later launch
    [InlineData(false, "facebook-pixel NotFirstTimePlaying", "snap-pixel CUSTOM_EVENT_2")]
    public void The_shipped_page_reports_the_launch_to_both_pixels_and_closes_once_both_answered(bool firstLaunch, string facebook, string snap)
    {
        (TestWorld w, PlayerClients clients) = Launch(null, firstLaunch);
        using (w)
        {
            PixelWebView pixel = StartPixel(w);
            // Kept in a local because the component is gone by the time the view is checked again.
            IWebView view = pixel.WebView!;
            Assert.Equal(new WebViewFrame(0, 0, 1, 1), view.Frame);

            w.StepUntil(() => !pixel.IsAlive, what: "the page to close");

            Assert.Equal([facebook, snap], Reported(clients, "facebook-pixel", "snap-pixel"));
            Assert.False(view.IsShowing);
            // The fallback of 1 makes a key that was never written fail here; only a stored 0
            // passes.
            Assert.Equal(0, Preferences.GetInt(PixelWebView.FIRST_TIME_OPENED_KEY, 1));
            Assert.Empty(w.Errors);
        }
    }

    [Fact]
    public void A_page_with_only_the_facebook_pixel_closes_when_that_pixel_has_answered()
    {
        (TestWorld w, PlayerClients clients) = Launch(Page(Pixel("fbq", "facebook-pixel")), firstLaunch: true);
        using (w)
        {
            PixelWebView pixel = StartPixel(w);

            w.StepUntil(() => !pixel.IsAlive, what: "the page to close");

            // Both pixels are asked for, so an unexpected report from the Snap pixel would show up
            // in the list and fail.
            Assert.Equal(["facebook-pixel FirstTimePlaying"], Reported(clients, "facebook-pixel", "snap-pixel"));
        }
    }

    [Theory]
    // a pixel that loops for ever is stopped at the time bound
    [InlineData("function fbq() { while (true) { } }", "Facebook", ScriptResultCodes.TimedOut, 0.3)]
    // a pixel that allocates without end is stopped at the memory bound, well before the time bound
    [InlineData("function snaptr() { var kept = []; while (true) { kept.push(new Array(10000).join('x')); } }", "Snap", ScriptResultCodes.MemoryLimit, 5.0)]
    public void A_runaway_pixel_is_stopped_and_logged_the_other_reports_and_the_frames_go_on(string runaway, string which, string code, double timeoutSeconds)
    {
        // The healthy pixel is the one that does not run away; it must still get its event through
        // after the other was stopped.
        string other = which == "Facebook" ? Pixel("snaptr", "snap-pixel") : Pixel("fbq", "facebook-pixel");
        // The statement limit is set practically out of reach so that it cannot end the loop
        // first. With 0.3 s the endless loop hits the time bound; with 5 s the growing array
        // reaches 4 MB long before it.
        var settings = new WebViewSettings { ScriptTimeoutSeconds = timeoutSeconds, MemoryLimitBytes = 4L * 1024 * 1024, MaxStatements = int.MaxValue - 1 };
        (TestWorld w, PlayerClients clients) = Launch(Page(runaway, other), firstLaunch: true, settings);
        using (w)
        {
            PixelWebView pixel = StartPixel(w);
            // Counting frames from here shows that the main loop kept stepping while the script
            // was still running; a script blocking it would leave the difference near zero.
            long start = w.Frame;

            w.StepUntil(() => !pixel.IsAlive, what: "the page to close");

            Assert.Contains($"Veyra -> [Pixel] An error occured while sending Pixel page {which} \"FirstTimePlaying\" event with error code: {code}", w.Errors);
            Assert.Single(Reported(clients, "facebook-pixel", "snap-pixel"));
            Assert.True(w.Frame - start > 10, $"only {w.Frame - start} frames ran while the script was stopped");
        }
    }

    [Fact]
    public void A_second_page_finished_notice_counts_as_a_later_launch()
    {
        (TestWorld w, _) = Launch(Page("// fbq snaptr"), firstLaunch: true);
        using (w)
        {
            ScriptedWebView view = null!;
            PixelWebView pixel = StartPixel(w, o => view = o.AddComponent<ScriptedWebView>());
            // Waiting for the page to be shown means its text has been read, so each Finish below
            // sends its scripts at once.
            w.RunUntil(() => view.IsShowing, 1f, "the page shown");

            view.Finish();
            view.Finish();

            Assert.Equal(["load app-asset:///localpixel.html", "show 0.4", FacebookFirst, SnapFirst, FacebookLater, SnapLater], view.Calls);
            // Four scripts went out, but two answers close the page: the first leaves it open and
            // the second hides it.
            view.Answer("0");
            Assert.True(pixel.IsAlive);
            view.Answer("0");
            Assert.False(pixel.IsAlive);
            Assert.Equal("hide 0.4", view.Calls[^1]);
        }
    }

    [Fact]
    public void A_page_that_finished_before_its_text_was_read_still_reports_the_launch()
    {
        (TestWorld w, _) = Launch(Page("// fbq"), firstLaunch: false);
        using (w)
        {
            ScriptedWebView view = null!;
            StartPixel(w, o => view = o.AddComponent<ScriptedWebView>());

            // Finish comes before any frame has run, so nothing can be sent yet; the launch event
            // has to follow once the text is there and the page is shown.
            view.Finish();
            w.RunUntil(() => view.IsShowing, 1f, "the page shown");

            // Only the Facebook script is expected because the page's text mentions fbq and not
            // snaptr.
            Assert.Equal(["load app-asset:///localpixel.html", "show 0.4", FacebookLater], view.Calls);
        }
    }

    [Fact]
    public void A_page_error_closes_the_page_without_a_word_to_the_pixels()
    {
        (TestWorld w, _) = Launch(Page("// fbq snaptr"), firstLaunch: true);
        using (w)
        {
            ScriptedWebView view = null!;
            PixelWebView pixel = StartPixel(w, o => view = o.AddComponent<ScriptedWebView>());

            view.Fail();

            Assert.False(pixel.IsAlive);
            Assert.DoesNotContain(view.Calls, c => c.Contains("fbq", StringComparison.Ordinal));
            // Still reading the fallback 1 means the failed launch was not used up: the next one
            // counts as the first again.
            Assert.Equal(1, Preferences.GetInt(PixelWebView.FIRST_TIME_OPENED_KEY, 1));
        }
    }

    [Fact]
    public void A_page_whose_text_cannot_be_read_stays_loaded_and_is_never_shown()
    {
        (TestWorld w, _) = Launch(Page("// fbq"), firstLaunch: true);
        using (w)
        {
            // Deleted after Launch wrote it and before the component starts, so the view is still
            // told to load the page while reading its text fails.
            File.Delete(Path.Combine(w.Engine.Application.ReadOnlyAssetsPath, PixelWebView.PageName));
            ScriptedWebView view = null!;
            PixelWebView pixel = StartPixel(w, o => view = o.AddComponent<ScriptedWebView>());

            // These frames let the failed read come to its end before the page reports that it
            // finished, so the Finish below meets a page without text.
            w.Step(3);
            view.Finish();

            Assert.True(pixel.IsAlive);
            Assert.Equal(["load app-asset:///localpixel.html"], view.Calls);
            Assert.Contains(w.Errors, e => e.StartsWith("Veyra -> [Pixel Android] Errored : no file at ", StringComparison.Ordinal));
            Assert.Contains("Veyra -> Could Not Complete Retrieving HTML text", w.Errors);
        }
    }
}
