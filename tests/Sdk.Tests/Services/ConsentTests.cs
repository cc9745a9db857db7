using Corvane.Veyra;
using Corvane.Veyra.Services;
using Harness;
using Platform.Services;
using Platform.Services.Ads;
using Platform.Services.Ads.Local;
using Platform.Services.Events;
using Sdk.Tests.Ads;
using Sdk.Tests.Doubles;
using Sdk.Tests.StartUp;

namespace Sdk.Tests.Services;

/// <summary>The consent step: the mediation client's answer and dialog, and the one flag that reaches attribution and analytics.</summary>
public sealed class ConsentTests
{
    [Theory]
    // consent given in an earlier run: no dialog, consented
    [InlineData(ConsentDialogState.Applies, true, null, Consent.Status.Consented, 0)]
    // the dialog applies and the player accepts
    [InlineData(ConsentDialogState.Applies, false, true, Consent.Status.Consented, 1)]
    // the dialog applies and the player declines
    [InlineData(ConsentDialogState.Applies, false, false, Consent.Status.Denied, 1)]
    // no dialog applies: consent does not apply, whatever the client holds
    [InlineData(ConsentDialogState.DoesNotApply, false, null, Consent.Status.Unknown, 0)]
    // the client could not tell: no dialog either
    [InlineData(ConsentDialogState.Unknown, false, null, Consent.Status.Unknown, 0)]
    public void The_consent_step_asks_the_mediation_clients_dialog_only_where_it_applies_and_no_consent_is_held(
        ConsentDialogState state, bool consentedBefore, bool? answer, Consent.Status expected, int dialogs)
    {
        using TestWorld w = SdkWorld.Create();
        var mediation = new AdMediationDouble { StartConfiguration = new MediationConfiguration("DE", state), HasUserConsent = consentedBefore };
        _ = new ClientDoubles(mediation);
        mediation.Start(["int-1"]);
        w.Step();
        Consent.Status? outcome = null;

        Veyra.GDPRManager.HandleConsent(s => outcome = s);
        if (answer is { } accepted)
        {
            Assert.Null(outcome);
            mediation.AnswerConsent(accepted);
            w.Step();
        }

        Assert.Equal(expected, outcome);
        Assert.Equal(dialogs, mediation.CallsOf("consent dialog").Count());
    }

    [Theory]
    // the player accepts in the dialog
    [InlineData(ConsentDialogState.Applies, true, "ok=1", true)]
    // the player declines: collection is switched off everywhere
    [InlineData(ConsentDialogState.Applies, false, "ok=0", false)]
    // no dialog applies: counts as consenting, though the client holds no consent
    [InlineData(ConsentDialogState.DoesNotApply, null, "ok=1", true)]
    public void The_answer_given_in_the_drawn_dialog_reaches_attribution_and_analytics(ConsentDialogState state, bool? accept, string ok, bool collects)
    {
        using TestWorld w = SdkWorld.Create();
        MediationSettings settings = MediationSettingsReader.Load(RepositoryContent.Folder);
        settings.ConsentDialog = state;
        using var mediation = new LocalAdMediationService(w.Engine, settings, dataDirectory: null);
        var f = new FirstSceneFixture(w, clients => UseMediation(clients, mediation)).Boot();
        f.RunUntilAnnounced();
        w.RunUntil(() => mediation.IsStarted && Veyra.AnalyticManager.IsInitialized() && f.Clients.Facebook.IsInitialized, 5f, "ads and analytics started");

        if (accept is { } yes)
        {
            w.RunUntil(() => mediation.ConsentDialog is not null, 1f, "the consent dialog");
            Assert.DoesNotContain(f.Clients.Attribution.Events, e => e.EventToken == "ucscon");
            w.Tap(yes ? mediation.ConsentDialog!.AcceptButton : mediation.ConsentDialog!.DeclineButton);
        }

        w.Step(3);

        Assert.Null(mediation.ConsentDialog);
        Assert.Equal([ok], f.Clients.Attribution.Events.Where(e => e.EventToken == "ucscon").Select(e => string.Join(",", e.CallbackParameters.Select(p => $"{p.Key}={p.Value}"))));
        Assert.Equal(collects, f.Clients.GameAnalytics.EventSubmission);
        Assert.Equal(collects, f.Clients.Firebase.Collection);
        Assert.Equal(collects, f.Clients.Facebook.AdvertiserIdCollection);
    }

    [Theory]
    [InlineData(true)] // the player consented in an earlier run
    [InlineData(false)] // the player has not consented
    public void The_app_events_client_takes_the_consent_managers_answer_when_it_has_started(bool consented)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new Analytics.AnalyticsFixture(w, ads: new AdMediationDouble { HasUserConsent = consented });

        f.StartAndWait();

        Assert.Equal(consented, f.Clients.Facebook.AdvertiserIdCollection);
    }

    /// <summary>The recording clients with the local mediation service in place of the recording one.</summary>
    private static void UseMediation(ClientDoubles c, IAdMediationClient mediation) => ServiceClients.Use(new ServiceSet
    {
        Library = c.Library,
        RemoteConfig = c.RemoteConfig,
        Attribution = c.Attribution,
        GameAnalytics = c.GameAnalytics,
        FirebaseAnalytics = c.Firebase,
        Facebook = c.Facebook,
        CrashReporter = c.Crashes,
        Ads = mediation,
        Events = new MemoryEventStore(),
    });
}
