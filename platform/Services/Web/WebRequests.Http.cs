/*
 * Fetches a web address on the thread pool and turns whatever happens into one WebAnswer.
 * FetchAsync sets the time bound and maps failures to texts, FollowAsync sends one request per
 * hop, and ReadAnswerAsync gathers the last response's body into a BoundedBody. ConnectAsync runs
 * beneath them, when the handler opens a new connection. The fetches share the client and the
 * _closing source, which Dispose cancels; the request object is changed only on the main thread,
 * through Answer.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Platform.Services.Web;

/// <summary>
/// Requests over HTTP. Redirects are followed here rather than by the handler, so each hop is counted and checked
/// like the first; a host off this machine is refused before any look-up unless the settings allow it, and the
/// connection itself only ever goes to a loopback address then, whatever a name resolves to. No proxy is used, so
/// nothing is handed to another machine.
/// </summary>
public sealed partial class WebRequests
{
    private readonly HttpClient _client;

    /// <summary>
    /// Cookies are off so that requests sharing the client carry no state into each other, and with
    /// no decompression the body bound counts the bytes as they were sent.
    /// </summary>
    private static HttpClient CreateClient(bool allowRemoteHosts)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseProxy = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectCallback = (context, token) => ConnectAsync(context.DnsEndPoint, allowRemoteHosts, token),
        };

        // Our own bound covers the whole request; the client's default of 100 s would only cut it short differently.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static async ValueTask<Stream> ConnectAsync(DnsEndPoint endPoint, bool allowRemoteHosts, CancellationToken token)
    {
        IPAddress[] addresses = IPAddress.TryParse(endPoint.Host, out IPAddress? literal)
            ? [literal]
            : await Dns.GetHostAddressesAsync(endPoint.Host, token).ConfigureAwait(false);
        if (!allowRemoteHosts)
        {
            addresses = Array.FindAll(addresses, IPAddress.IsLoopback);
        }

        if (addresses.Length == 0)
        {
            throw new HttpRequestException($"{endPoint.Host} has no address on this machine");
        }

        // The socket is this method's to dispose until the NetworkStream owns it, so a failed or
        // cancelled connect must release it here.
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(addresses, endPoint.Port, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Get discards this task, so an exception escaping it would go unseen and leave the request
    /// waiting; each path therefore ends in Answer.
    /// </summary>
    private async Task FetchAsync(WebFetch request, Uri uri)
    {
        WebAnswer answer;
        try
        {
            // Linking stays inside the outer try because it throws if Dispose has already run; the
            // _disposed handler then answers.
            using var bound = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            bound.CancelAfter(Settings.Timeout);
            try
            {
                answer = await FollowAsync(uri, bound.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!_closing.IsCancellationRequested)
            {
                answer = WebAnswer.Failed(string.Create(CultureInfo.InvariantCulture,
                    $"no answer from {uri.Authority} within {Settings.TimeoutSeconds} s"));
            }
        }
        catch (Exception e) when (_disposed)
        {
            answer = WebAnswer.Failed($"the web client was closed ({e.GetType().Name})");
        }
        catch (HttpRequestException e)
        {
            answer = WebAnswer.Failed($"cannot reach {uri.Authority}: {e.Message}");
        }
        catch (IOException e)
        {
            answer = WebAnswer.Failed($"the answer from {uri.Authority} broke off: {e.Message}");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request must still end: a caller may be waiting on it.
            answer = WebAnswer.Failed($"the request to {uri.Authority} failed: {e.Message}");
        }

        Answer(request, answer);
    }

    private async Task<WebAnswer> FollowAsync(Uri start, CancellationToken token)
    {
        Uri current = start;
        // With MaxRedirects 5, hops 0 to 4 may redirect and a redirect from hop 5 fails, so at
        // most six requests are sent; with 0 the first redirect fails.
        for (int redirects = 0; ; redirects++)
        {
            if (!Settings.AllowRemoteHosts && !current.IsLoopback)
            {
                return WebAnswer.Failed($"{current.Host} is not on this machine, and the web settings keep requests to this machine");
            }

            using var message = new HttpRequestMessage(HttpMethod.Get, current);
            using HttpResponseMessage response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            // A redirect status without a Location falls through and is returned as an ordinary
            // answer.
            if (status is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
            {
                if (redirects >= Settings.MaxRedirects)
                {
                    return WebAnswer.Failed(string.Create(CultureInfo.InvariantCulture,
                        $"more than {Settings.MaxRedirects} redirects from {start}"));
                }

                Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (next.Scheme is not ("http" or "https"))
                {
                    return WebAnswer.Failed($"{current} redirects to {next}, which is not a web address");
                }

                current = next;
                continue;
            }

            return await ReadAnswerAsync(response, token).ConfigureAwait(false);
        }
    }

    private async Task<WebAnswer> ReadAnswerAsync(HttpResponseMessage response, CancellationToken token)
    {
        HttpContent content = response.Content;
        long? declared = content.Headers.ContentLength;
        // An undeclared length is null and compares false, leaving the bound to the Append check
        // below.
        if (declared > Settings.MaxResponseBytes)
        {
            return WebAnswer.Failed(BoundedFile.TooLarge("the answer", Settings.MaxResponseBytes, declared));
        }

        var body = new BoundedBody(Settings.MaxResponseBytes, declared);
        Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            byte[] chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (!body.Append(chunk.AsSpan(0, read)))
                {
                    return WebAnswer.Failed(BoundedFile.TooLarge("the answer", Settings.MaxResponseBytes, null));
                }
            }
        }

        int status = (int)response.StatusCode;
        // A 404 gives "HTTP/1.1 404 Not Found"; TrimEnd drops the space left by an empty reason.
        string error = status >= 400
            ? string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version} {status} {response.ReasonPhrase}").TrimEnd()
            : string.Empty;
        return new WebAnswer(false, status, error, body.Decode(content.Headers.ContentType?.CharSet));
    }
}
