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
    internal static string? LocalPath(string address)
    {
        if (Path.IsPathRooted(address) && !address.Contains("://", StringComparison.Ordinal))
        {
            return address;
        }

        return Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && uri.IsFile ? uri.LocalPath : null;
    }

    private WebAnswer ReadFile(string path) =>
        BoundedFile.Read(path, Settings.MaxResponseBytes, out string error) is { } text
            ? new WebAnswer(false, 0, string.Empty, text)
            : WebAnswer.Failed(error);
}
