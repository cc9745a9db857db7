/*
 * Runs pages and scripts in a LocalWebView and checks its notices, result codes and recorded
 * reports. Each test builds its own WebViewWorld, usually writes a page into its assets folder,
 * loads it and then evaluates scripts in it. The world's Load and Evaluate step frames until the
 * notice or result arrives, while tests about ordering or closing call the view itself. What a
 * script passes to webView.report ends up as event records, read back through Reports. Tests of
 * one bound raise the others where those could stop the script first.
 */
using Harness;
using Platform.Core;
using Platform.Services.Events;
using Platform.Services.WebView;

namespace Platform.Tests.Services.WebView;

/// <summary>The web view: pages and their scripts on a script engine, evaluations, their bounds and their notices.</summary>
public sealed class WebViewTests
{
    private const string PixelPage = "<html><head><script>var calls = []; function fbq(a, b) { calls.push(b); return webView.report('fb', b, { command: a }); }</script></head><body></body></html>";

    [Fact]
    public void A_page_finishes_after_its_scripts_ran_and_not_before_the_load_time()
    {
        using var w = new WebViewWorld();
        w.WritePage("localpixel.html", PixelPage);
        double start = w.World.Engine.Time.RealNow;

        string notice = w.Load("localpixel.html");

        Assert.Equal("finished app-asset:///localpixel.html", notice);
        Assert.Equal(FramePhase.Dispatch, w.Notices[^1].Phase);
        Assert.True(w.World.Engine.Time.RealNow - start >= w.Settings.PageLoadSeconds);
        // "0" rather than an error shows that the head script had already defined calls when the
        // page finished.
        Assert.Equal("0", w.Evaluate("calls.length").Data);
    }

    [Fact]
    public void An_evaluated_script_runs_in_the_page_and_what_it_reports_is_recorded()
    {
        using var w = new WebViewWorld();
        w.WritePage("localpixel.html", PixelPage);
        w.Load("localpixel.html");

        ScriptResult result = w.Evaluate("fbq('trackCustom', 'FirstTimePlaying');");

        // Result codes are strings, and "0" is success. Data is the script's last value as text,
        // here the true that webView.report handed back through fbq.
        Assert.Equal(("0", "true"), (result.ResultCode, result.Data));
        EventRecord report = Assert.Single(w.Reports);
        Assert.Equal(("fb", "FirstTimePlaying"), (report.Client, report.Name));
        Assert.Equal([EventParameter.Text("command", "trackCustom")], report.Parameters);
    }

    [Fact]
    public void The_shipped_pixel_page_defines_both_pixels_and_reports_their_launch_events()
    {
        // The repository's content folder replaces the temporary one as assets location. WritePage
        // still writes to the temporary folder, so it has no effect on what this world loads.
        using var w = new WebViewWorld(assetsPath: RepositoryContent.Folder);

        Assert.Equal("finished app-asset:///localpixel.html", w.Load("localpixel.html"));
        Assert.Equal("0", w.Evaluate("fbq('trackCustom', 'FirstTimePlaying');").ResultCode);
        Assert.Equal("0", w.Evaluate("snaptr('track', 'CUSTOM_EVENT_1');").ResultCode);

        // The order matters: the four records made while the page loaded come first, then one for
        // each evaluated call.
        Assert.Equal(
            ["facebook-pixel init", "facebook-pixel PageView", "snap-pixel init", "snap-pixel PAGE_VIEW", "facebook-pixel FirstTimePlaying", "snap-pixel CUSTOM_EVENT_1"],
            w.Reports.Select(r => $"{r.Client} {r.Name}"));
        string page = File.ReadAllText(RepositoryContent.File("localpixel.html"));
        Assert.Contains("fbq", page, StringComparison.Ordinal);
        Assert.Contains("snaptr", page, StringComparison.Ordinal);
    }

    [Theory]
    // a page that is not there
    [InlineData("missing.html", null, "no file at")]
    // an address that climbs out of the assets folder
    [InlineData("../outside.html", null, "points outside the read-only assets location")]
    // a script that does not parse
    [InlineData("page.html", "<script>function (</script>", "the script on line 1 failed (result code 1)")]
    // a script that throws while the page loads
    [InlineData("page.html", "<p>\n</p><script>throw new Error('no pixel')</script>", "the script on line 2 failed (result code 1)")]
    // a script element that is never closed
    [InlineData("page.html", "<script>var a = 1;", "not closed")]
    // a script from another host is never fetched
    [InlineData("page.html", "<script src=\"https://pixels.example/p.js\"></script>", "not on this machine")]
    // a local script that is not there
    [InlineData("page.html", "<script src=\"js/pixel.js\"></script>", "cannot be loaded: no file at")]
    public void A_page_that_cannot_be_read_or_whose_scripts_fail_reports_a_page_error(string page, string? html, string problem)
    {
        using var w = new WebViewWorld();
        // Null html means no file is written, for the rows where the address itself is the
        // problem.
        if (html is not null)
        {
            w.WritePage(page, html);
        }

        string notice = w.Load(page);

        Assert.StartsWith("error ", notice, StringComparison.Ordinal);
        Assert.Contains(problem, notice, StringComparison.Ordinal);
        // A failed load leaves no page to evaluate in, even when the file was read and only its
        // script failed.
        Assert.Equal(ScriptResultCodes.NoPage, w.Evaluate("1").ResultCode);
    }

    [Fact]
    public void Local_scripts_run_in_document_order_and_other_script_types_are_left_alone()
    {
        using var w = new WebViewWorld();
        w.WritePage("js/first.js", "var order = ['first'];");
        // Running the commented-out script would fail the page, since order does not exist yet,
        // and the JSON block would not parse as code. The last element checks that upper-case tags
        // and a space in the closing tag are accepted.
        w.WritePage("page.html",
            "<!-- <script>order.push('comment')</script> -->"
            + "<script src=\"js/first.js\"></script>"
            + "<script type=\"application/json\">{\"not\": \"code\"}</script>"
            + "<SCRIPT type='text/javascript'>order.push('second')</SCRIPT >");

        Assert.StartsWith("finished", w.Load("page.html"), StringComparison.Ordinal);
        Assert.Equal("first,second", w.Evaluate("order.join()").Data);
    }

    [Theory]
    // a plain value
    [InlineData("1 + 1", "0", "2", null)]
    // an object is named, never asked for its text (its toString would run unbounded)
    [InlineData("({ toString: function () { while (true) {} } })", "0", "[object Object]", null)]
    // a script that throws
    [InlineData("throw new Error('boom')", "1", "", "failed (boom)")]
    // a script that does not parse
    [InlineData("fbq('track'", "1", "", null)]
    // a loop that never ends, stopped by the time bound
    [InlineData("while (true) {}", "2", "", "it ran past 0.2 s")]
    // allocating without end, stopped by the memory bound
    [InlineData("var a = []; while (true) { a.push('x' + a.length); }", "3", "", "it allocated more than")]
    // a recursion without end, stopped by the call-depth bound
    [InlineData("function f(n) { return f(n + 1); } f(0);", "4", "", "its calls nested deeper than 200")]
    public void Evaluations_answer_their_result_code_and_a_stopped_script_leaves_a_log_line(string script, string code, string data, string? logged)
    {
        // Two billion statements is out of reach within 0.2 s, so the endless loop meets the time
        // bound first. The 2 MB limit is small enough for the growing array to hit it before the
        // time runs out.
        using var w = new WebViewWorld(new WebViewSettings { ScriptTimeoutSeconds = 0.2, MaxStatements = 2_000_000_000, MemoryLimitBytes = 2 * 1024 * 1024 });
        w.WritePage("page.html", "<html></html>");
        w.Load("page.html");
        long before = w.World.Frame;

        ScriptResult result = w.Evaluate(script);

        // A script that fails or is stopped answers with empty data, never with a partial value.
        Assert.Equal((code, data), (result.ResultCode, result.Data));

        // Null means the row does not check the log, not that the log must be empty.
        if (logged is not null)
        {
            Assert.Contains(w.World.LogCapture.Warnings, l => l.Contains(logged, StringComparison.Ordinal));
        }

        // The frame loop went on while the script ran: it answered in a later frame, after frames ran meanwhile.
        Assert.True(w.World.Frame > before);
    }

    [Fact]
    public void A_script_past_the_statement_bound_is_stopped_and_the_engine_still_answers_afterwards()
    {
        using var w = new WebViewWorld(new WebViewSettings { MaxStatements = 10_000 });
        w.WritePage("page.html", "<script>var kept = 'yes';</script>");
        w.Load("page.html");

        // Only the statement bound is lowered here, so an empty endless loop passes 10000
        // statements and ends with that code instead of the time-out's.
        Assert.Equal(ScriptResultCodes.StatementLimit, w.Evaluate("for (;;) {}").ResultCode);
        // The page's variables survive the stopped script. Both evaluations succeed, so the
        // statement count is not carried over from the run that used it up.
        Assert.Equal(("0", "yes"), (w.Evaluate("kept").ResultCode, w.Evaluate("kept").Data));
    }

    [Fact]
    public void A_page_script_that_loops_for_ever_is_stopped_and_reported_as_a_page_error()
    {
        using var w = new WebViewWorld(new WebViewSettings { ScriptTimeoutSeconds = 0.2, MaxStatements = 2_000_000_000 });
        w.WritePage("page.html", "<script>while (true) {}</script>");

        string notice = w.Load("page.html");

        // The time bound also holds while a page loads, and gives the same code 2 as a timed-out
        // evaluation.
        Assert.Equal("error the script on line 1 failed (result code 2)", notice);
    }

    [Fact]
    public void Completions_come_in_call_order_on_the_main_thread_and_never_inside_the_call()
    {
        using var w = new WebViewWorld();
        w.WritePage("page.html", PixelPage);
        var answers = new List<(string Data, FramePhase Phase, int Thread)>();
        int main = Environment.CurrentManagedThreadId;

        // The load is not awaited, so the three scripts are queued behind it. They must run in the
        // page once it is there, not answer that there is none.
        w.View.Load(WebViewAddress.Asset("page.html"));
        foreach (string script in new[] { "'a'", "'b'", "'c'" })
        {
            w.View.EvaluateJavaScript(script, r => answers.Add((r.Data, w.World.Engine.Phase, Environment.CurrentManagedThreadId)));
        }

        Assert.Empty(answers);
        w.World.StepUntil(() => answers.Count == 3);
        Assert.Equal(["a", "b", "c"], answers.Select(a => a.Data));
        Assert.All(answers, a => Assert.Equal((FramePhase.Dispatch, main), (a.Phase, a.Thread)));
    }

    [Fact]
    public void Before_any_page_a_script_answers_no_page()
    {
        using var w = new WebViewWorld();

        // The callback still gets a result when nothing was ever loaded, with the same code as
        // after a failed load.
        Assert.Equal(ScriptResultCodes.NoPage, w.Evaluate("1").ResultCode);
    }

    [Fact]
    public void A_destroyed_view_stops_its_running_script_and_is_heard_from_no_more()
    {
        // Both bounds lie far beyond the 5 second waits below, so only destroying the view can end
        // the loop in time.
        using var w = new WebViewWorld(new WebViewSettings { ScriptTimeoutSeconds = 30, MaxStatements = 2_000_000_000 });
        w.WritePage("page.html", PixelPage);
        w.Load("page.html");
        bool answered = false;
        // The report comes before the loop, so its record tells the test that the script is
        // running and can be interrupted. The second evaluation waits behind it and must not be
        // answered either.
        w.View.EvaluateJavaScript("webView.report('test', 'running', {}); while (true) {}", _ => answered = true);
        w.View.EvaluateJavaScript("1", _ => answered = true);
        w.World.StepUntil(() => w.Reports.Any(r => r.Name == "running"), 5, "the script to run");

        w.World.Engine.Destroy(w.View.SceneObject);
        w.World.StepUntil(() => w.World.LogCapture.Warnings.Any(l => l.Contains("the view was closed", StringComparison.Ordinal)), 5, "the script to stop");
        // A few more frames give a late completion the chance to arrive before the check that none
        // did.
        w.World.Step(5);

        Assert.False(answered);
    }

    [Fact]
    public void Show_and_hide_keep_the_state_and_complete_after_their_duration()
    {
        using var w = new WebViewWorld();
        w.View.Frame = new WebViewFrame(0, 0, 1, 1);
        long shownAt = 0;

        // The state changes at once and only the callback waits for the 0.4 s: it has not come
        // after 0.3 s but has after 0.5 s. Showing a view that is already showing returns false.
        Assert.True(w.View.Show(fade: false, WebViewEdge.None, 0.4f, () => shownAt = w.World.Frame));
        Assert.False(w.View.Show());
        Assert.True(w.View.IsShowing);
        w.World.RunFor(0.3f);
        Assert.Equal(0, shownAt);
        w.World.RunFor(0.2f);
        Assert.NotEqual(0, shownAt);

        // A NaN duration and a null callback are accepted. Hiding takes effect at once, and a
        // second Hide returns false.
        Assert.True(w.View.Hide(fade: false, WebViewEdge.None, float.NaN, null));
        Assert.False(w.View.IsShowing);
        Assert.False(w.View.Hide());
        Assert.Equal(new WebViewFrame(0, 0, 1, 1), w.View.Frame);
    }

    [Fact]
    public void A_report_flood_is_cut_at_the_bound_with_one_warning()
    {
        using var w = new WebViewWorld(new WebViewSettings { MaxReports = 3 });
        w.WritePage("page.html", PixelPage);
        w.Load("page.html");

        // Reports past the bound are dropped without an error in the script, so the loop finishes
        // with code "0".
        Assert.Equal("0", w.Evaluate("for (var i = 0; i < 100; i++) { fbq('track', 'Flood' + i); }").ResultCode);

        Assert.Equal(["Flood0", "Flood1", "Flood2"], w.Reports.Select(r => r.Name));
        // The other 97 calls share a single warning, so a flooding page cannot flood the log as
        // well.
        Assert.Single(w.World.LogCapture.Warnings, l => l.Contains("may record 3 reports", StringComparison.Ordinal));
    }
}
