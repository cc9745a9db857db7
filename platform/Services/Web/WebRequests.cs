using System.Buffers;
using System.Globalization;
using System.Text;
using Platform.Core;

namespace Platform.Services.Web;

/// <summary>
/// The GET client: HTTP through one <see cref="HttpClient"/> on the thread pool, local files in the call; every
/// answer is handed to the main-thread queue (see <see cref="IWebRequests"/> for the contract). Dispose ends the
/// requests in flight, which then fail as closed.
/// </summary>
public sealed partial class WebRequests : IWebRequests, IDisposable
{
    private readonly MainThreadQueue _mainThread;
    private readonly CancellationTokenSource _closing = new();
    private bool _disposed;

    public WebRequests(MainThreadQueue mainThread, WebRequestSettings settings)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(settings);
        _mainThread = mainThread;
        Settings = settings;
        _client = CreateClient(settings.AllowRemoteHosts);
    }

    public WebRequestSettings Settings { get; }

    public WebFetch Get(string address)
    {
        var request = new WebFetch(address ?? string.Empty);
        if (_disposed)
        {
            Answer(request, WebAnswer.Failed("the web client is closed"));
        }
        else if (string.IsNullOrWhiteSpace(address))
        {
            Answer(request, WebAnswer.Failed("no address given"));
        }
        else if (LocalPath(address) is { } path)
        {
            Answer(request, ReadFile(path));
        }
        else if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https")
        {
            _ = Task.Run(() => FetchAsync(request, uri));
        }
        else
        {
            Answer(request, WebAnswer.Failed($"{address} is not an http, https or file address"));
        }

        return request;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _closing.Cancel();
        _client.Dispose();
        _closing.Dispose();
    }

    private void Answer(WebFetch request, WebAnswer answer) => _mainThread.Post(() => request.Complete(answer));

    /// <summary>The file an address names: an absolute path or a file: address; null for anything else.</summary>
    private static string? LocalPath(string address)
    {
        if (Path.IsPathRooted(address) && !address.Contains("://", StringComparison.Ordinal))
        {
            return address;
        }

        return Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && uri.IsFile ? uri.LocalPath : null;
    }

    private WebAnswer ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return WebAnswer.Failed($"no file at {path}");
            }

            if (info.Length > Settings.MaxResponseBytes)
            {
                return WebAnswer.Failed(TooLarge(info.Length));
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            var body = new BoundedBody(Settings.MaxResponseBytes, info.Length);
            Span<byte> chunk = stackalloc byte[4096];
            int read;
            while ((read = stream.Read(chunk)) > 0)
            {
                // A file can grow between the size check and the read, or report no size at all.
                if (!body.Append(chunk[..read]))
                {
                    return WebAnswer.Failed(TooLarge(null));
                }
            }

            return new WebAnswer(false, 0, string.Empty, body.Decode(null));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return WebAnswer.Failed($"cannot read {path}: {e.Message}");
        }
    }

    private string TooLarge(long? length) => length is { } n
        ? string.Create(CultureInfo.InvariantCulture, $"the answer is {n} bytes, more than the {Settings.MaxResponseBytes} allowed")
        : string.Create(CultureInfo.InvariantCulture, $"the answer is larger than the {Settings.MaxResponseBytes} bytes allowed");

    /// <summary>A body gathered up to a bound; what goes past it is refused, never kept.</summary>
    private sealed class BoundedBody(int max, long? expected)
    {
        private readonly ArrayBufferWriter<byte> _bytes = new((int)Math.Clamp(expected ?? 4096, 1, max));

        public bool Append(ReadOnlySpan<byte> chunk)
        {
            if ((long)_bytes.WrittenCount + chunk.Length > max)
            {
                return false;
            }

            _bytes.Write(chunk);
            return true;
        }

        public string Decode(string? charset)
        {
            ReadOnlySpan<byte> bytes = _bytes.WrittenSpan;
            Encoding encoding = Encoding.UTF8;
            if (!string.IsNullOrEmpty(charset))
            {
                try
                {
                    encoding = Encoding.GetEncoding(charset.Trim('"'));
                }
                catch (ArgumentException)
                {
                    // An unknown charset is read as UTF-8, as browsers do for most of them.
                }
            }

            ReadOnlySpan<byte> preamble = encoding.Preamble;
            if (!preamble.IsEmpty && bytes.StartsWith(preamble))
            {
                bytes = bytes[preamble.Length..];
            }

            return encoding.GetString(bytes);
        }
    }
}
