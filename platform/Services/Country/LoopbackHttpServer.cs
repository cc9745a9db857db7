/*
 * Plays canned answers over real sockets: the constructor binds the port and starts the background
 * accept loop, which hands each connection to a task of its own, so a slow answer holds up only
 * its own client. That task reads the head, asks the router for an answer, writes it and closes
 * the connection. The slot count links the two halves, taken by the accept loop and given back by
 * the serving task. One lock guards the list of requests, and one cancellation source, tripped by
 * Dispose, ends the reads, writes and delays still in progress.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Diagnostics;

namespace Platform.Services.Country;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1, on a port the system picks. Each connection carries one request: the server
/// reads its head (at most <see cref="MaxRequestHeadBytes"/>, within <see cref="RequestHeadSeconds"/>), asks the
/// router what to answer, plays the <see cref="HttpAnswer"/> and closes. It takes GET only, holds at most
/// <see cref="MaxConnections"/> connections at once (more are closed at once), never listens beyond this machine, and
/// stops, ending every connection, when disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public const int MaxRequestHeadBytes = 16 * 1024;
    public const int MaxConnections = 64;
    public const double RequestHeadSeconds = 10;

    private readonly TcpListener _listener;
    private readonly Func<LoopbackRequest, HttpAnswer> _router;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Counts free places rather than guarding data: one is taken for each connection handed to
    /// ServeAsync and must come back exactly once.
    /// </summary>
    private readonly SemaphoreSlim _slots = new(MaxConnections, MaxConnections);
    private readonly List<string> _requests = [];
    private readonly object _gate = new();
    /// <summary>
    /// An int rather than a bool so that Interlocked can swap it: 0 while running, 1 once disposed.
    /// </summary>
    private int _disposed;

    public LoopbackHttpServer(Func<LoopbackRequest, HttpAnswer> router)
    {
        ArgumentNullException.ThrowIfNull(router);
        _router = router;
        // Port 0 lets the system choose, so the real number can be read only after Start has bound
        // the socket.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Started last, so the router and the port are set before the first request can arrive.
        // Nothing awaits the task; the loop handles the exceptions that stopping brings.
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseAddress => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}");

    /// <summary>The paths asked for so far (with their query), in arrival order.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            // Serving tasks add to the list at the same time, so callers get a copy that later
            // requests do not change.
            lock (_gate)
            {
                return [.. _requests];
            }
        }
    }

    public void Dispose()
    {
        // Exchange returns the previous value: the first caller sees 0 and goes on, and a repeated
        // or simultaneous call sees 1 and leaves.
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        _stopping.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // A zero wait never blocks the loop. With 64 connections in service the 65th is closed
            // without an answer, and accepting goes on.
            if (!_slots.Wait(0))
            {
                client.Dispose();
                continue;
            }

            // The slot now belongs to ServeAsync. Task.Run gets no token on purpose of that: a
            // task cancelled before it started would never reach the finally that releases the
            // slot.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            using (client)
            {
                NetworkStream stream = client.GetStream();
                LoopbackRequest? request;
                // Fires on the time limit or on stopping, whichever comes first. It covers the
                // head alone, so an answer may be delayed for longer than the head is allowed to
                // take.
                using (var headBound = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token))
                {
                    headBound.CancelAfter(TimeSpan.FromSeconds(RequestHeadSeconds));
                    request = await ReadHeadAsync(stream, headBound.Token).ConfigureAwait(false);
                }

                HttpAnswer answer;
                if (request is null)
                {
                    answer = HttpAnswer.Text("bad request", 400);
                }
                else
                {
                    lock (_gate)
                    {
                        // Noted before the method is checked, so a refused POST is listed too,
                        // while an unreadable head is not. Path "/a" with query "x=1" is listed as
                        // "/a?x=1".
                        _requests.Add(request.Query.Length == 0 ? request.Path : $"{request.Path}?{request.Query}");
                    }

                    answer = request.Method == "GET" ? Route(request) : HttpAnswer.Text("only GET is served here", 405);
                }

                await PlayAsync(stream, answer, _stopping.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the server is stopping: nothing to answer to.
        }
        finally
        {
            _slots.Release();
        }
    }

    /// <summary>
    /// Turns a router exception into a 500 for this one request; uncaught, it would end the serving
    /// task and the client would see a closed connection with no answer.
    /// </summary>
    private HttpAnswer Route(LoopbackRequest request)
    {
        try
        {
            return _router(request);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return HttpAnswer.Text("the server failed", 500);
        }
    }

    /// <summary>The request line of a head ending in a blank line; null when the head is malformed, too long or late.</summary>
    private static async Task<LoopbackRequest?> ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        byte[] head = new byte[MaxRequestHeadBytes];
        int length = 0;
        try
        {
            // TCP may split the head anywhere, so reads are appended and the search covers all
            // bytes so far; a blank line cut across two reads is still found. Bytes after it are
            // ignored.
            while (length < head.Length)
            {
                int read = await stream.ReadAsync(head.AsMemory(length), token).ConfigureAwait(false);
                if (read == 0)
                {
                    // The client closed its side before finishing the head.
                    return null;
                }

                length += read;
                int end = head.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
                if (end >= 0)
                {
                    return ParseRequestLine(Encoding.ASCII.GetString(head, 0, end));
                }
            }
        }
        catch (OperationCanceledException)
        {
            return null;
        }

        // The buffer filled up without a blank line, so the head is over the limit.
        return null;
    }

    /// <summary>
    /// For example, "GET /service1/json/?a=1 HTTP/1.1" gives method "GET", path "/service1/json/"
    /// and query "a=1". Only the first "?" splits, nothing is percent-decoded, and a doubled space
    /// makes four parts and so yields null.
    /// </summary>
    private static LoopbackRequest? ParseRequestLine(string head)
    {
        // The caller has cut off the blank line, so a request without headers has no line break
        // left and the whole text is the request line.
        int lineEnd = head.IndexOf("\r\n", StringComparison.Ordinal);
        string[] parts = (lineEnd < 0 ? head : head[..lineEnd]).Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal) || !parts[1].StartsWith('/'))
        {
            return null;
        }

        int q = parts[1].IndexOf('?', StringComparison.Ordinal);
        return q < 0 ? new LoopbackRequest(parts[0], parts[1], string.Empty) : new LoopbackRequest(parts[0], parts[1][..q], parts[1][(q + 1)..]);
    }

    /// <summary>
    /// The order sets which setting wins: the delay comes first, then NeverAnswers overrides the
    /// rest, and a positive StreamedBytes replaces Body.
    /// </summary>
    private static async Task PlayAsync(NetworkStream stream, HttpAnswer answer, CancellationToken token)
    {
        if (answer.DelaySeconds > 0)
        {
            await Task.Delay(TimeSpan.FromSeconds(answer.DelaySeconds), token).ConfigureAwait(false);
        }

        if (answer.NeverAnswers)
        {
            // Read until the client hangs up, so its time-out frees the connection.
            byte[] sink = new byte[256];
            while (await stream.ReadAsync(sink, token).ConfigureAwait(false) > 0)
            {
            }

            return;
        }

        byte[] body = Encoding.UTF8.GetBytes(answer.Body);
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Type: {answer.ContentType}\r\nConnection: close\r\n");
        if (answer.Location is { } location)
        {
            head.Append(CultureInfo.InvariantCulture, $"Location: {location}\r\n");
        }

        // The length counts UTF-8 bytes, not characters: "é" is one character but two bytes. A
        // streamed body with no declared length is ended by closing the connection, as the
        // "Connection: close" header announces.
        if (answer.StreamedBytes <= 0)
        {
            head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
        }
        else if (answer.DeclareStreamedLength)
        {
            head.Append(CultureInfo.InvariantCulture, $"Content-Length: {answer.StreamedBytes}\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token).ConfigureAwait(false);
        if (answer.StreamedBytes <= 0)
        {
            await stream.WriteAsync(body, token).ConfigureAwait(false);
            return;
        }

        // One chunk sent over and over: a huge answer costs the server no memory either.
        byte[] chunk = new byte[64 * 1024];
        chunk.AsSpan().Fill((byte)'x');
        // The last write is cut to what remains: 150,000 bytes go out as 65,536, 65,536 and
        // 18,928. The count is a long, so bodies beyond the int range work, and the cast is
        // applied only to values up to the chunk size.
        for (long left = answer.StreamedBytes; left > 0; left -= chunk.Length)
        {
            await stream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)), token).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// A status not listed still gets a word, so the status line keeps its three-part form; clients
    /// go by the number.
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
