using System.Diagnostics;
using ABTRConfig;
using Corvane.Veyra;
using Corvane.Veyra.Services;
using Harness;
using Platform.Core;
using Platform.Services.Country;
using Sdk.Tests.Doubles;

namespace Sdk.Tests.Services;

/// <summary>The country look-up over a loopback server playing the seven services, and where its answer goes.</summary>
public sealed class CountryLookUpTests
{
    /// <summary>The services in the look-up's order, service <c>i</c> (from 1) answering as given and the others with an error status.</summary>
    private static CountrySettings Services(params (int Service, CountryAnswerSettings Answer)[] answers) => new()
    {
        Services = [.. IPLocation.Services.Select((s, i) => new CountryServiceSettings
        {
            Path = s.Path,
            Field = s.CountryField,
            Answer = answers.FirstOrDefault(a => a.Service == i + 1).Answer ?? new CountryAnswerSettings { Kind = CountryAnswerKind.ErrorStatus },
        })],
    };

    private static CountryAnswerSettings Code(string code) => new() { Code = code };

    private static CountryAnswerSettings Failing(CountryAnswerKind kind) => new() { Kind = kind, BodyBytes = 50L * 1024 * 1024 };

    /// <summary>Runs the look-up on a host of its own until it has ended.</summary>
    private static void LookUp(TestWorld w, double wallSeconds = 15)
    {
        IPLocation.FetchCountry(w.Add<Host>("Initializer"));
        w.StepUntil(() => IPLocation.Data.Status != IPLocationData.StatusType.NotFetched, wallSeconds, "the look-up to end");
    }

    /// <summary>The services asked, by number, in the order first asked (a redirect loop asks its own again and again).</summary>
    private static IEnumerable<int> Asked(LocalCountryServices services) =>
        services.Server!.Requests.Select(r => int.Parse(r.AsSpan("/service".Length, 1), provider: System.Globalization.CultureInfo.InvariantCulture)).Distinct();

    /// <summary>A hub with analytics started and ready, as the first scene has it before the hub initialises.</summary>
    private static (Veyra Hub, ClientDoubles Clients) ReadyHub(TestWorld w)
    {
        var analytics = new Analytics.AnalyticsFixture(w).StartAndWait();
        return (analytics.Hub, analytics.Clients);
    }

    [Fact]
    public void The_first_service_answering_ends_the_look_up_and_no_other_is_asked()
    {
        using TestWorld w = SdkWorld.Create();
        using var services = new LocalCountryServices(Services((1, Code("TR")), (2, Code("DE"))));
        PlayerClients.Install(w, services);
        var heard = new List<IPLocationData>();
        IPLocation.LocationObtained += heard.Add;

        LookUp(w);

        Assert.Equal(new IPLocationData(IPLocationData.StatusType.Obtained, "TR"), IPLocation.Data);
        Assert.Equal([IPLocation.Data], heard);
        Assert.Equal(["/service1/v2/free/self/countryCode"], services.Server!.Requests);
    }

    [Fact]
    public void An_unreachable_first_service_is_logged_and_the_second_answers_from_its_json_field()
    {
        using TestWorld w = SdkWorld.Create();
        var settings = Services((2, Code("DE")));
        var unreachable = settings.Services.ToList();

        // Port 1 on the loopback address: nothing listens there, so the connection is refused.
        unreachable[0] = new CountryServiceSettings { Host = "http://127.0.0.1:1" };
        using var services = new LocalCountryServices(new CountrySettings { Services = unreachable });
        PlayerClients.Install(w, services);

        LookUp(w);

        Assert.Equal("DE", IPLocation.Data.Country);
        Assert.Equal([2], Asked(services));
        Assert.Contains(w.Errors, e => e.Contains("cannot reach 127.0.0.1:1", StringComparison.Ordinal));
    }

    [Theory]
    // an empty "country" field is no code
    [InlineData(5, CountryAnswerKind.EmptyField)]
    // a rate-limit page with a success status is not a country, even from the plain-text service
    [InlineData(1, CountryAnswerKind.NotJson)]
    // a JSON array where an object is expected
    [InlineData(3, CountryAnswerKind.Array)]
    // a service that never answers is given up after the request's bound
    [InlineData(2, CountryAnswerKind.Never)]
    // a body of 50 MB is refused once it passes the largest answer taken
    [InlineData(4, CountryAnswerKind.HugeBody)]
    // a redirect loop stops at the redirect bound
    [InlineData(6, CountryAnswerKind.RedirectLoop)]
    public void A_service_without_a_usable_code_passes_the_look_up_to_the_next(int failing, CountryAnswerKind kind)
    {
        using TestWorld w = SdkWorld.Create();
        using var services = new LocalCountryServices(Services((failing, Failing(kind)), (failing + 1, Code("FR")), (failing + 2, Code("XX"))));
        PlayerClients.Install(w, services);
        var wall = Stopwatch.StartNew();

        LookUp(w);

        Assert.Equal(new IPLocationData(IPLocationData.StatusType.Obtained, "FR"), IPLocation.Data);
        Assert.Equal(Enumerable.Range(1, failing + 1), Asked(services));
        if (kind == CountryAnswerKind.Never)
        {
            Assert.True(wall.Elapsed.TotalSeconds >= PlayerClients.RequestSeconds, $"the next service was asked after {wall.Elapsed.TotalSeconds} s");
        }
    }

    [Fact]
    public void When_all_seven_fail_the_country_is_a_dash_no_event_is_raised_and_only_failed_requests_are_logged()
    {
        using TestWorld w = SdkWorld.Create();
        using var services = new LocalCountryServices(Services(
            (1, Failing(CountryAnswerKind.ErrorStatus)),
            (2, Failing(CountryAnswerKind.NotJson)),
            (3, Failing(CountryAnswerKind.EmptyField)),
            (4, Failing(CountryAnswerKind.MissingField)),
            (5, Failing(CountryAnswerKind.HugeBody)),
            (6, Failing(CountryAnswerKind.RedirectLoop)),
            (7, Failing(CountryAnswerKind.Array))));
        PlayerClients.Install(w, services);
        bool raised = false;
        IPLocation.LocationObtained += _ => raised = true;

        LookUp(w);

        Assert.Equal(new IPLocationData(IPLocationData.StatusType.Failed, "-"), IPLocation.Data);
        Assert.False(raised);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], Asked(services));
        Assert.Equal(3, w.Errors.Count());
        Assert.Contains("HTTP/1.1 503 Service Unavailable", w.Errors);
    }

    [Fact]
    public void A_listener_added_after_the_country_came_hears_nothing_but_a_deferred_action_runs_at_once()
    {
        using TestWorld w = SdkWorld.Create();
        using var services = new LocalCountryServices(Services((1, Code("TR"))));
        PlayerClients.Install(w, services);
        var ran = new List<string>();
        IPLocation.DoAfterCountyObtained(() => ran.Add("before"));

        LookUp(w);
        IPLocation.LocationObtained += _ => ran.Add("late listener");
        IPLocation.DoAfterCountyObtained(() => ran.Add("after"));
        IPLocation.DoAfterCountyObtained(() => ran.Add("after, second"));

        Assert.Equal(["before", "after", "after, second"], ran);
    }

    [Theory]
    // known before the hub initialises: sent from within Initialize
    [InlineData(true)]
    // known later: sent when it arrives
    [InlineData(false)]
    public void The_hub_sends_CountryObtained_once_and_ConfigTag_carries_the_country(bool knownBeforeInitialize)
    {
        using TestWorld w = SdkWorld.Create();
        using var services = new LocalCountryServices(Services((1, Code("TR"))));
        PlayerClients.Install(w, services);
        (Veyra hub, ClientDoubles clients) = ReadyHub(w);
        if (knownBeforeInitialize)
        {
            LookUp(w);
            hub.Initialize();
        }
        else
        {
            hub.Initialize();
            LookUp(w);
        }

        new RCClientSetup().ApplyConfiguration(isStartupApply: false, isAppResumeApply: false);
        w.Step(2);

        Assert.Single(clients.Calls, "firebase: CountryObtained [CountryCode=TR]");
        Assert.Contains(clients.Calls, c => c.StartsWith("firebase: ConfigTag [", StringComparison.Ordinal) && c.EndsWith("CountryCode=TR]", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_country_the_hub_sends_no_CountryObtained_and_ConfigTag_carries_a_dash()
    {
        using TestWorld w = SdkWorld.Create();
        using var services = new LocalCountryServices(Services());
        PlayerClients.Install(w, services);
        (Veyra hub, ClientDoubles clients) = ReadyHub(w);
        hub.Initialize();

        LookUp(w);
        new RCClientSetup().ApplyConfiguration(isStartupApply: false, isAppResumeApply: false);
        w.Step(2);

        Assert.DoesNotContain(clients.Calls, c => c.Contains("CountryObtained", StringComparison.Ordinal));
        Assert.Contains(clients.Calls, c => c.StartsWith("firebase: ConfigTag [", StringComparison.Ordinal) && c.EndsWith("CountryCode=-]", StringComparison.Ordinal));
    }

    [Theory]
    // no country yet: the mediation's own is taken as obtained
    [InlineData(false, "BR", "BR", false)]
    // no country yet and the mediation has none either: still none
    [InlineData(false, "", "-", false)]
    // the look-up's country differs from the mediation's: the difference is reported
    [InlineData(true, "DE", "TR", true)]
    // the two agree: nothing to report
    [InlineData(true, "TR", "TR", false)]
    public void The_mediations_own_country_fills_a_missing_one_or_is_compared_with_the_looked_up_one(bool lookedUp, string mediation, string country, bool diff)
    {
        using TestWorld w = SdkWorld.Create();
        using var services = new LocalCountryServices(Services((1, Code("TR"))));
        PlayerClients.Install(w, services);
        (_, ClientDoubles clients) = ReadyHub(w);
        if (lookedUp)
        {
            LookUp(w);
        }

        IPLocation.OnMediationCountryKnown(mediation);
        w.Step(2);

        Assert.Equal(country, IPLocation.Data.Country);
        Assert.Equal(diff, clients.Calls.Contains($"firebase: CountryDiff [ServicesCountry=TR, MediationCountry={mediation}]"));
    }

    private sealed class Host : Component;
}
