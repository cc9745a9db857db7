namespace Platform.Services.Country;

/// <summary>What one of the local country services answers.</summary>
public enum CountryAnswerKind
{
    /// <summary>The country code: bare text for the plain-text service, the named field of a JSON object for the others.</summary>
    Code = 0,

    /// <summary>An error status (<see cref="CountryAnswerSettings.Status"/>) with a short text.</summary>
    ErrorStatus = 1,

    /// <summary>An HTML page, as a rate-limited service sends.</summary>
    NotJson = 2,

    /// <summary>The field present but empty (an empty body for the plain-text service).</summary>
    EmptyField = 3,

    /// <summary>A JSON object without the field.</summary>
    MissingField = 4,

    /// <summary>Holds the connection without a byte of answer.</summary>
    Never = 5,

    /// <summary>A body of <see cref="CountryAnswerSettings.BodyBytes"/> bytes, streamed without a declared length.</summary>
    HugeBody = 6,

    /// <summary>A redirect to itself, for ever.</summary>
    RedirectLoop = 7,

    /// <summary>A JSON array holding the object, where an object is expected.</summary>
    Array = 8,
}

public sealed class CountryAnswerSettings
{
    public CountryAnswerKind Kind { get; init; } = CountryAnswerKind.Code;

    public string Code { get; init; } = "TR";

    /// <summary>The status of an error-status answer.</summary>
    public int Status { get; init; } = 503;

    /// <summary>Wall-clock seconds before the answer starts.</summary>
    public double DelaySeconds { get; init; }

    public long BodyBytes { get; init; } = 50L * 1024 * 1024;
}

/// <summary>One service of the look-up, in its order: where the look-up asks it and, when it is played here, how.</summary>
public sealed class CountryServiceSettings
{
    /// <summary>"local" for the local country server, or an absolute http(s) address the look-up asks instead.</summary>
    public string Host { get; init; } = CountrySettings.LocalHost;

    /// <summary>The path the local server plays the service at.</summary>
    public string Path { get; init; } = "/json/";

    /// <summary>The JSON field holding the code; empty for a service that answers with bare text.</summary>
    public string Field { get; init; } = "country_code";

    public CountryAnswerSettings Answer { get; init; } = new();
}

/// <summary>
/// content/services/country.json: the look-up's seven services in the order it asks them. The shipped file has every
/// one played by the local server at its own path, so the look-up never leaves this machine.
/// </summary>
public sealed class CountrySettings : ICheckedSettings
{
    public const string LocalHost = "local";
    public const int ServiceCount = 7;

    public IReadOnlyList<CountryServiceSettings> Services { get; init; } =
    [
        new() { Path = "/v2/free/self/countryCode", Field = string.Empty },
        new() { Path = "/json/", Field = "countryCode" },
        new() { Path = "/json/", Field = "country_code" },
        new() { Path = "/json/", Field = "country_code" },
        new() { Path = "/json", Field = "country" },
        new() { Path = "/json/", Field = "country_code" },
        new() { Path = "/json/", Field = "country_code" },
    ];

    string? ICheckedSettings.Problem()
    {
        if (Services is null || Services.Count != ServiceCount)
        {
            return "services must list the look-up's seven services, in the order it asks them";
        }

        for (int i = 0; i < Services.Count; i++)
        {
            if (Problem(Services[i]) is { } problem)
            {
                return $"services[{i}].{problem}";
            }
        }

        return null;
    }

    private static string? Problem(CountryServiceSettings? service)
    {
        if (service is null)
        {
            return "host: a service must be given";
        }

        if (service.Host != LocalHost)
        {
            return Uri.TryCreate(service.Host, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https" && uri.Query.Length == 0
                ? null
                : "host must be \"local\" or an absolute http or https address without a query";
        }

        if (string.IsNullOrEmpty(service.Path) || service.Path[0] != '/' || service.Path.Contains('?', StringComparison.Ordinal))
        {
            return "path must start with \"/\" and carry no query";
        }

        CountryAnswerSettings? answer = service.Answer;
        if (service.Field is null || answer is null || answer.Code is null)
        {
            return "field, answer and answer.code must be given";
        }

        if (!Enum.IsDefined(answer.Kind))
        {
            return "answer.kind is not a known kind of answer";
        }

        if (answer.Status is < 400 or > 599)
        {
            return "answer.status must be an error status from 400 to 599";
        }

        if (!ServiceSettings.IsDelay(answer.DelaySeconds))
        {
            return "answer.delaySeconds must be a number of seconds, 0 or more";
        }

        return answer.BodyBytes is >= 1 and <= 1L << 32 ? null : "answer.bodyBytes must be a whole number from 1 to 4294967296";
    }
}
