using Platform.Core;

namespace Platform.Services.Web;

/// <summary>
/// One GET request and, once <see cref="IsDone"/>, its answer. Every flag and text is set at once, on the main thread,
/// when the answer arrives; before that the request reads as not done with nothing received.
/// </summary>
public sealed class WebFetch : IAsyncOperation
{
    internal WebFetch(string address)
    {
        Address = address;
    }

    public string Address { get; }

    public bool IsDone { get; private set; }

    /// <summary>No answer came: unreachable or refused host, time-out, a bound broken, a missing file.</summary>
    public bool HasNetworkError { get; private set; }

    /// <summary>The server answered with a status of 400 or more.</summary>
    public bool HasErrorStatus { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when there was none, and for files.</summary>
    public int StatusCode { get; private set; }

    /// <summary>What went wrong, for a log line; empty when nothing did.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>The body as text; empty until done and after a network error.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>The whole body was received (also with an error status); false after a network error.</summary>
    public bool IsDownloadComplete { get; private set; }

    /// <summary>Raised on the main thread when the answer has been set; a listener added afterwards is not called.</summary>
    public event Action<WebFetch>? Completed;

    internal void Complete(WebAnswer answer)
    {
        if (IsDone)
        {
            return;
        }

        HasNetworkError = answer.NetworkError;
        HasErrorStatus = !answer.NetworkError && answer.StatusCode >= 400;
        StatusCode = answer.StatusCode;
        Error = answer.Error;
        Text = answer.Text;
        IsDownloadComplete = !answer.NetworkError;
        IsDone = true;
        Completed?.Invoke(this);
    }

    public override string ToString() => IsDone ? $"GET {Address} ({(HasNetworkError || HasErrorStatus ? Error : "done")})" : $"GET {Address} (waiting)";
}

/// <summary>What a request's worker found, handed to the main thread in one piece.</summary>
internal readonly record struct WebAnswer(bool NetworkError, int StatusCode, string Error, string Text)
{
    public static WebAnswer Failed(string error) => new(true, 0, error, string.Empty);
}
