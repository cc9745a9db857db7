namespace Platform.Services.Country;

/// <summary>
/// What the loopback server plays for one request: after <see cref="DelaySeconds"/>, a status with a body, a redirect,
/// a body of <see cref="StreamedBytes"/> sent without a declared length (so a client learns its size only by reading),
/// or nothing at all until the client gives up.
/// </summary>
public sealed record HttpAnswer
{
    public int Status { get; init; } = 200;

    public string ContentType { get; init; } = "text/plain; charset=utf-8";

    public string Body { get; init; } = string.Empty;

    /// <summary>The Location header, for redirects.</summary>
    public string? Location { get; init; }

    /// <summary>Wall-clock seconds before the answer starts.</summary>
    public double DelaySeconds { get; init; }

    /// <summary>Holds the connection open without a byte of answer until the client closes it or the server stops.</summary>
    public bool NeverAnswers { get; init; }

    /// <summary>When above 0, a body of this many bytes streamed in place of <see cref="Body"/>, with no Content-Length.</summary>
    public long StreamedBytes { get; init; }

    /// <summary>Declare the streamed body's length up front, so a client can refuse it before reading.</summary>
    public bool DeclareStreamedLength { get; init; }

    public static HttpAnswer Text(string body, int status = 200) => new() { Status = status, Body = body };

    public static HttpAnswer Json(string json, int status = 200) => new() { Status = status, Body = json, ContentType = "application/json; charset=utf-8" };

    public static HttpAnswer Redirect(string location) => new() { Status = 302, Location = location };

    public static HttpAnswer NotFound() => Text("not found", 404);
}

/// <summary>One request as the loopback server read it: the method and the target split at its "?".</summary>
public sealed record LoopbackRequest(string Method, string Path, string Query);
