/*
 * Sends GET requests through one WebRequests client and checks what each WebFetch holds once it is
 * done. The constructor starts a loopback server that answers by path through Route, and a client
 * tied to the test world's main thread. Answers land only while the world is stepped, so Fetch
 * starts a request and steps until it is done. Tests that care about the exact frame, or about
 * closing the client, call it directly and step themselves. xUnit builds a new instance for each
 * test, so server, client and world start fresh every time.
 */
using System.Net;
using System.Net.Sockets;
using Harness;
using Platform.Core;
using Platform.Services.Country;
using Platform.Services.Web;

namespace Platform.Tests.Services.Web;

/// <summary>GET requests against a loopback server of the test's own, and against files.</summary>
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// 50 * 1024 * 1024 is 52428800, the number the "/huge-declared" case expects in its error
    /// text, so the two must change together.
    /// </summary>
    private const int FiftyMegabytes = 50 * 1024 * 1024;

    private readonly TestWorld _world = new();
    private readonly LoopbackHttpServer _server;
    private readonly WebRequests _web;

    public WebRequestTests()
    {
        _server = new LoopbackHttpServer(Route);
        // Half a second keeps the "/silent" case short. The other settings stay at their defaults,
        // and the expected texts about 1048576 bytes and 5 redirects rest on those defaults.
        _web = new WebRequests(_world.Engine.MainThread, new WebRequestSettings { TimeoutSeconds = 0.5 });
    }

    public void Dispose()
    {
        // The client closes first, while the server it talks to and the world whose main thread it
        // was given still exist.
        _web.Dispose();
        _server.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// "/huge" and "/huge-declared" send the same body and differ only in announcing its length,
    /// which separates the check while reading from the check before it. "/loop" redirects to
    /// itself, while "/moved" needs a single hop to "/text". An unlisted path answers not found.
    /// </summary>
    private static HttpAnswer Route(LoopbackRequest request) => request.Path switch
    {
        "/text" => HttpAnswer.Text("TR"),
        "/json" => HttpAnswer.Json("{\"ip\":\"127.0.0.1\",\"countryCode\":\"DE\"}"),
        "/unavailable" => HttpAnswer.Text("down for maintenance", 503),
        "/silent" => new HttpAnswer { NeverAnswers = true },
        "/huge" => new HttpAnswer { StreamedBytes = FiftyMegabytes },
        "/huge-declared" => new HttpAnswer { StreamedBytes = FiftyMegabytes, DeclareStreamedLength = true },
        "/loop" => HttpAnswer.Redirect("/loop"),
        "/moved" => HttpAnswer.Redirect("/text"),
        _ => HttpAnswer.NotFound(),
    };

    private WebFetch Fetch(string address)
    {
        WebFetch request = _web.Get(address);
        _world.StepUntil(() => request.IsDone, what: $"an answer for {address}");
        return request;
    }

    [Theory]
    // a plain-text answer
    [InlineData("/text", 200, "TR")]
    // a JSON object, taken as text
    [InlineData("/json", 200, "{\"ip\":\"127.0.0.1\",\"countryCode\":\"DE\"}")]
    // a redirect within the bound is followed to its answer
    [InlineData("/moved", 200, "TR")]
    // an error status still reads its body
    [InlineData("/unavailable", 503, "down for maintenance")]
    public void An_answer_sets_its_status_text_and_flags(string path, int status, string text)
    {
        WebFetch request = Fetch(_server.BaseAddress + path);

        Assert.False(request.HasNetworkError);
        // An error status is not a network error: 503 sets HasErrorStatus and leaves
        // HasNetworkError false, and the body still counts as completely downloaded.
        Assert.Equal(status >= 400, request.HasErrorStatus);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(text, request.Text);
        Assert.True(request.IsDownloadComplete);
        // 503 is the only error status among the rows, so its status line is written out here. A
        // row with another error status needs its own expected text.
        Assert.Equal(status >= 400 ? "HTTP/1.1 503 Service Unavailable" : string.Empty, request.Error);
    }

    [Theory]
    // a service that never answers is cut at the time-out
    [InlineData("/silent", "no answer from")]
    // a body streamed past the bound is refused while reading
    [InlineData("/huge", "larger than the 1048576 bytes allowed")]
    // a declared length past the bound is refused before reading
    [InlineData("/huge-declared", "52428800 bytes, more than the 1048576 allowed")]
    // a redirect loop stops at the bound
    [InlineData("/loop", "more than 5 redirects")]
    public void A_broken_bound_is_a_network_error_saying_which(string path, string error)
    {
        WebFetch request = Fetch(_server.BaseAddress + path);

        Assert.True(request.HasNetworkError);
        Assert.False(request.HasErrorStatus);
        Assert.False(request.IsDownloadComplete);
        Assert.Contains(error, request.Error, StringComparison.Ordinal);
        // Whatever arrived before the bound was hit is dropped, so a caller cannot mistake part of
        // a body for an answer.
        Assert.Equal(string.Empty, request.Text);
    }

    [Fact]
    public void A_fifty_megabyte_body_is_never_held_in_memory()
    {
        // The counter covers allocations of the whole process on all threads and never goes down,
        // so the difference includes the server's share and memory already collected.
        long before = GC.GetTotalAllocatedBytes(precise: true);

        WebFetch request = Fetch(_server.BaseAddress + "/huge");

        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.True(request.HasNetworkError);
        // The limit is 10485760 bytes, ten times the 1048576 the client may read. That leaves room
        // for the server and the frames, yet buffering the whole body would exceed it.
        Assert.True(allocated < FiftyMegabytes / 5, $"{allocated} bytes were allocated for a refused 50 MB body");
    }

    [Fact]
    public void An_unreachable_port_is_a_network_error()
    {
        // Port 0 lets the system pick a free port. The number is known only while the listener is
        // active, so it is read before Stop; after that nothing listens there and the connection
        // fails.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        WebFetch request = Fetch($"http://127.0.0.1:{port}/json/");

        Assert.True(request.HasNetworkError);
        Assert.Contains("cannot reach 127.0.0.1:", request.Error, StringComparison.Ordinal);
    }

    [Theory]
    // an address off this machine, by number
    [InlineData("http://192.0.2.1/json/")]
    // and by name: refused before any look-up
    [InlineData("https://countries.example/json/")]
    public void Hosts_off_this_machine_are_refused_unless_allowed(string address)
    {
        WebFetch request = Fetch(address);

        Assert.True(request.HasNetworkError);
        Assert.Contains("is not on this machine", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_redirect_off_this_machine_is_refused_like_a_first_request()
    {
        // The first address is on this machine and passes, so the refusal can only come from
        // checking the redirect's target. The host named in the error confirms it.
        using var server = new LoopbackHttpServer(_ => HttpAnswer.Redirect("http://192.0.2.1/json/"));

        WebFetch request = Fetch(server.BaseAddress + "/json/");

        Assert.True(request.HasNetworkError);
        Assert.Contains("192.0.2.1 is not on this machine", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Answers_land_on_the_main_thread_in_the_queued_work_phase_of_a_later_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var landed = new List<(FramePhase Phase, int Thread)>();
        string file = Path.Combine(Path.GetTempPath(), $"web-{Guid.NewGuid():N}.html");
        File.WriteAllText(file, "<html></html>");
        try
        {
            // One address for each way to an answer: over the network, from a file, and a failure
            // known from the address alone. Even the last must not complete inside Get.
            foreach (string address in new[] { _server.BaseAddress + "/text", file, "not an address" })
            {
                WebFetch request = _web.Get(address);
                // Subscribing after Get misses nothing, because an answer lands only in a later
                // step. The next assertion holds that rule.
                request.Completed += _ => landed.Add((_world.Engine.Phase, Environment.CurrentManagedThreadId));
                Assert.False(request.IsDone);
                _world.StepUntil(() => request.IsDone);
            }
        }
        finally
        {
            File.Delete(file);
        }

        Assert.Equal(3, landed.Count);
        Assert.All(landed, l => Assert.Equal((FramePhase.Dispatch, mainThread), l));
    }

    [Fact]
    public void A_routine_waiting_on_a_request_resumes_in_the_frame_of_its_answer()
    {
        long answeredIn = 0;
        long resumedIn = 0;
        // The handler is attached and the routine started before any step, so both are waiting
        // when the answer lands. Zero in either variable means "not yet".
        WebFetch request = _web.Get(_server.BaseAddress + "/text");
        request.Completed += _ => answeredIn = _world.Frame;
        Platform.Tests.Core.Host host = _world.Add<Platform.Tests.Core.Host>("host");
        _world.Engine.Routines.Start(host, Wait());

        _world.StepUntil(() => resumedIn != 0);

        Assert.Equal(answeredIn, resumedIn);

        System.Collections.IEnumerator Wait()
        {
            // The full name is needed because the local function Wait hides the type of that name.
            yield return Platform.Core.Wait.For(request);
            resumedIn = _world.Frame;
        }
    }

    [Fact]
    public void Files_are_read_by_path_and_by_file_address_and_answered_in_the_next_frame()
    {
        string file = Path.Combine(Path.GetTempPath(), $"web-{Guid.NewGuid():N}.html");
        File.WriteAllText(file, "\uFEFF<script>fbq</script>");
        try
        {
            foreach (string address in new[] { file, new Uri(file).AbsoluteUri })
            {
                WebFetch request = _web.Get(address);
                // A single step, not StepUntil: a file answer that took two frames would fail
                // here.
                _world.Step();

                Assert.True(request.IsDone);
                Assert.False(request.HasNetworkError);
                Assert.True(request.IsDownloadComplete);
                Assert.Equal("<script>fbq</script>", request.Text);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    // a file that is not there
    [InlineData("/no/such/folder/localpixel.html", "no file at /no/such/folder/localpixel.html")]
    // neither web nor file
    [InlineData("ftp://127.0.0.1/x", "is not an http, https or file address")]
    // nothing at all
    [InlineData("", "no address given")]
    public void Addresses_that_cannot_be_fetched_fail_as_network_errors(string address, string error)
    {
        // A bad address does not throw, not even an empty one. The failure comes through the
        // request after one step, like any other answer.
        WebFetch request = _web.Get(address);
        _world.Step();

        Assert.True(request.IsDone);
        Assert.True(request.HasNetworkError);
        Assert.False(request.IsDownloadComplete);
        Assert.Contains(error, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Requests_in_flight_when_the_client_closes_fail_as_closed()
    {
        WebFetch request = _web.Get(_server.BaseAddress + "/silent");
        // Gives the request time to get under way without stepping the world. 50 ms is well below
        // the 0.5 s time-out, so closing is what ends it.
        Thread.Sleep(50);
        // The test class's own Dispose closes the client again afterwards, so a second call must
        // be harmless.
        _web.Dispose();
        _world.StepUntil(() => request.IsDone);

        Assert.True(request.HasNetworkError);
        Assert.Contains("closed", request.Error, StringComparison.Ordinal);
    }
}
