using System.Globalization;
using System.Text.Json;

namespace Platform.Services.Country;

/// <summary>
/// The look-up's services as configured: those marked "local" are played by one loopback server, each under its own
/// path prefix ("/service1" … "/service7") at its own path, answering as its settings say; anything else on the
/// server is not found, so a look-up asking a wrong path fails as it would out there. Dispose stops the server.
/// </summary>
public sealed class LocalCountryServices : ICountryServices, IDisposable
{
    private const string Prefix = "/service";

    private readonly IReadOnlyList<CountryServiceSettings> _services;

    public LocalCountryServices(CountrySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _services = settings.Services;
        if (_services.Any(s => s.Host == CountrySettings.LocalHost))
        {
            Server = new LoopbackHttpServer(Route);
        }

        Hosts = [.. _services.Select((s, i) => s.Host == CountrySettings.LocalHost
            ? string.Create(CultureInfo.InvariantCulture, $"{Server!.BaseAddress}{Prefix}{i + 1}")
            : s.Host.TrimEnd('/'))];
    }

    public IReadOnlyList<string> Hosts { get; }

    /// <summary>The loopback server, when any service is played here.</summary>
    public LoopbackHttpServer? Server { get; }

    public void Dispose() => Server?.Dispose();

    private HttpAnswer Route(LoopbackRequest request)
    {
        if (!request.Path.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return HttpAnswer.NotFound();
        }

        string rest = request.Path[Prefix.Length..];
        int digits = 0;
        while (digits < rest.Length && char.IsAsciiDigit(rest[digits]))
        {
            digits++;
        }

        if (digits is 0 or > 2 || !int.TryParse(rest.AsSpan(0, digits), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            || number < 1 || number > _services.Count)
        {
            return HttpAnswer.NotFound();
        }

        CountryServiceSettings service = _services[number - 1];
        return service.Host == CountrySettings.LocalHost && rest[digits..] == service.Path
            ? Play(service, request)
            : HttpAnswer.NotFound();
    }

    private static HttpAnswer Play(CountryServiceSettings service, LoopbackRequest request)
    {
        CountryAnswerSettings a = service.Answer;
        bool plain = service.Field.Length == 0;
        HttpAnswer answer = a.Kind switch
        {
            CountryAnswerKind.Code => plain ? HttpAnswer.Text(a.Code) : HttpAnswer.Json(Object(service.Field, a.Code)),
            CountryAnswerKind.ErrorStatus => HttpAnswer.Text("the service cannot answer now", a.Status),
            CountryAnswerKind.NotJson => new HttpAnswer
            {
                Body = "<!doctype html><html><body><h1>Too many requests</h1></body></html>",
                ContentType = "text/html; charset=utf-8",
            },
            CountryAnswerKind.EmptyField => plain ? HttpAnswer.Text(string.Empty) : HttpAnswer.Json(Object(service.Field, string.Empty)),
            CountryAnswerKind.MissingField => HttpAnswer.Json(Object(null, null)),
            CountryAnswerKind.Never => new HttpAnswer { NeverAnswers = true },
            CountryAnswerKind.HugeBody => new HttpAnswer { StreamedBytes = a.BodyBytes },
            CountryAnswerKind.RedirectLoop => HttpAnswer.Redirect(request.Path),
            _ => HttpAnswer.Json("[" + Object(plain ? null : service.Field, a.Code) + "]"),
        };
        return answer with { DelaySeconds = a.DelaySeconds };
    }

    /// <summary>The object a JSON service answers: the caller's address, and the code under its field.</summary>
    private static string Object(string? field, string? code)
    {
        var fields = new Dictionary<string, string> { ["ip"] = "127.0.0.1" };
        if (field is not null)
        {
            fields[field] = code ?? string.Empty;
        }

        return JsonSerializer.Serialize(fields);
    }
}
