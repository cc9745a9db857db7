using System.Diagnostics;
using Harness;
using Platform.Services;
using Platform.Services.Country;
using Platform.Services.Web;
using Platform.Tests.Preferences;

namespace Platform.Tests.Services.Country;

/// <summary>The local country server, asked as the look-up asks it: host plus path, then the field.</summary>
public sealed class CountryServiceTests : IDisposable
{
    private static readonly string[] Paths = ["/v2/free/self/countryCode", "/json/", "/json/", "/json/", "/json", "/json/", "/json/"];
    private static readonly string[] Fields = ["", "countryCode", "country_code", "country_code", "country", "country_code", "country_code"];

    private readonly TestWorld _world = new();
    private readonly WebRequests _web;

    public CountryServiceTests()
    {
        _web = new WebRequests(_world.Engine.MainThread, new WebRequestSettings { TimeoutSeconds = 0.5 });
    }

    public void Dispose()
    {
        _web.Dispose();
        _world.Dispose();
    }

    private WebFetch Ask(LocalCountryServices services, int index)
    {
        WebFetch fetch = _web.Get(services.Hosts[index] + Paths[index]);
        _world.StepUntil(() => fetch.IsDone, what: $"service {index + 1}");
        return fetch;
    }

    private static string? CodeOf(WebFetch fetch, int index) =>
        Fields[index].Length == 0 ? fetch.Text : JsonText.TopLevelString(fetch.Text, Fields[index]);

    /// <summary>The shipped services, with service <paramref name="index"/> answering as given.</summary>
    private static CountrySettings With(int index, CountryAnswerSettings answer)
    {
        var services = new CountrySettings().Services.ToList();
        services[index] = new CountryServiceSettings { Path = Paths[index], Field = Fields[index], Answer = answer };
        return new CountrySettings { Services = services };
    }

    [Fact]
    public void The_shipped_file_plays_all_seven_services_here_each_at_its_path_with_its_field()
    {
        string file = RepositoryContent.File("services/country.json");
        Assert.True(File.Exists(file), file);
        var settings = ServiceSettings.Read<CountrySettings>(file);
        using var services = new LocalCountryServices(settings);

        Assert.Equal(CountrySettings.ServiceCount, services.Hosts.Count);
        for (int i = 0; i < Paths.Length; i++)
        {
            Assert.StartsWith(services.Server!.BaseAddress + "/service", services.Hosts[i], StringComparison.Ordinal);
            WebFetch fetch = Ask(services, i);
            Assert.False(fetch.HasNetworkError || fetch.HasErrorStatus, fetch.Error);
            Assert.Equal("TR", CodeOf(fetch, i));
        }
    }

    [Theory]
    // plain text: the body is the code
    [InlineData(0, CountryAnswerKind.Code, "DE")]
    // JSON: the code under the field
    [InlineData(1, CountryAnswerKind.Code, "DE")]
    // an empty field is no code to the look-up
    [InlineData(4, CountryAnswerKind.EmptyField, "")]
    // an empty plain-text body
    [InlineData(0, CountryAnswerKind.EmptyField, "")]
    // an HTML page where JSON is expected
    [InlineData(2, CountryAnswerKind.NotJson, null)]
    // a JSON array where an object is expected
    [InlineData(3, CountryAnswerKind.Array, null)]
    // the field is missing
    [InlineData(5, CountryAnswerKind.MissingField, null)]
    public void Answers_that_arrive_give_the_code_or_no_code(int index, CountryAnswerKind kind, string? code)
    {
        using var services = new LocalCountryServices(With(index, new CountryAnswerSettings { Kind = kind, Code = "DE" }));

        WebFetch fetch = Ask(services, index);

        Assert.False(fetch.HasNetworkError || fetch.HasErrorStatus, fetch.Error);
        Assert.Equal(code, CodeOf(fetch, index));
    }

    [Theory]
    // an error status: the look-up logs it and asks the next service
    [InlineData(CountryAnswerKind.ErrorStatus, false, "HTTP/1.1 429 Too Many Requests")]
    // never answering is cut by the request's time-out
    [InlineData(CountryAnswerKind.Never, true, "no answer from")]
    // a huge body is refused at the bound
    [InlineData(CountryAnswerKind.HugeBody, true, "larger than")]
    // a redirect loop stops at the bound
    [InlineData(CountryAnswerKind.RedirectLoop, true, "redirects")]
    public void Failing_answers_fail_the_request(CountryAnswerKind kind, bool networkError, string error)
    {
        using var services = new LocalCountryServices(With(6, new CountryAnswerSettings { Kind = kind, Status = 429 }));

        WebFetch fetch = Ask(services, 6);

        Assert.Equal(networkError, fetch.HasNetworkError);
        Assert.Equal(!networkError, fetch.HasErrorStatus);
        Assert.Contains(error, fetch.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_delayed_answer_comes_after_its_delay()
    {
        using var services = new LocalCountryServices(With(1, new CountryAnswerSettings { Code = "FR", DelaySeconds = 0.2 }));
        var wall = Stopwatch.StartNew();

        WebFetch fetch = Ask(services, 1);

        Assert.True(wall.Elapsed.TotalSeconds >= 0.19, $"answered after {wall.Elapsed.TotalSeconds} s");
        Assert.Equal("FR", CodeOf(fetch, 1));
    }

    [Theory]
    // another service's path under this prefix
    [InlineData("/service1/json/")]
    // a service that does not exist
    [InlineData("/service8/json/")]
    // no service prefix
    [InlineData("/json/")]
    public void A_path_no_service_plays_is_not_found(string path)
    {
        using var services = new LocalCountryServices(new CountrySettings());

        WebFetch fetch = _web.Get(services.Server!.BaseAddress + path);
        _world.StepUntil(() => fetch.IsDone);

        Assert.Equal(404, fetch.StatusCode);
    }

    [Fact]
    public void The_server_keeps_the_order_services_were_asked_in_and_stops_when_disposed()
    {
        var services = new LocalCountryServices(new CountrySettings());
        Ask(services, 1);
        Ask(services, 0);
        string host = services.Hosts[0];
        Assert.Equal(["/service2/json/", "/service1/v2/free/self/countryCode"], services.Server!.Requests);

        services.Dispose();
        WebFetch after = _web.Get(host + Paths[0]);
        _world.StepUntil(() => after.IsDone);

        Assert.True(after.HasNetworkError);
    }

    [Fact]
    public void A_service_elsewhere_is_asked_there_and_needs_no_server()
    {
        var settings = new CountrySettings { Services = [.. Enumerable.Range(0, 7).Select(i => new CountryServiceSettings { Host = $"https://lookup-{i}.example/" })] };

        using var services = new LocalCountryServices(settings);

        Assert.Null(services.Server);
        Assert.Equal("https://lookup-0.example", services.Hosts[0]);
    }

    [Theory]
    // six services where the look-up has seven
    [InlineData("{\"services\":[{},{},{},{},{},{}]}", "seven services")]
    // a host that is neither local nor a web address
    [InlineData("{\"services\":[{\"host\":\"ftp://x\"},{},{},{},{},{},{}]}", "services[0].host")]
    // an unknown kind of answer
    [InlineData("{\"services\":[{},{\"answer\":{\"kind\":\"sometimes\"}},{},{},{},{},{}]}", "services[1].answer.kind")]
    // a negative delay
    [InlineData("{\"services\":[{},{},{\"answer\":{\"delaySeconds\":-1}},{},{},{},{}]}", "services[2].answer.delaySeconds")]
    // a success status where an error status is asked for
    [InlineData("{\"services\":[{},{},{},{\"answer\":{\"status\":200}},{},{},{}]}", "services[3].answer.status")]
    // a path without its slash
    [InlineData("{\"services\":[{},{},{},{},{\"path\":\"json\"},{},{}]}", "services[4].path")]
    // a field the settings do not have
    [InlineData("{\"bogus\":1}", "bogus: is not a known field")]
    // text where a number belongs
    [InlineData("{\"services\":[{\"answer\":{\"delaySeconds\":\"soon\"}},{},{},{},{},{},{}]}", "services[0].answer.delaySeconds: must be a number")]
    public void A_settings_file_that_cannot_be_used_names_the_field(string json, string field)
    {
        using var folder = new TempDirectory();
        string path = folder.File("country.json");
        File.WriteAllText(path, json);

        var e = Assert.Throws<ServiceSettingsException>(() => ServiceSettings.Read<CountrySettings>(path));

        Assert.Contains(field, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Platform.", e.Message, StringComparison.Ordinal);
    }
}
