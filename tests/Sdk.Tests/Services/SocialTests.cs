/*
 * Drives the SDK's social manager against the local social service on simulated time and checks
 * what is remembered, shown and announced around a sign-in. Each test creates a world, lets Launch
 * install the clients and initialise the hub, then runs frames until the service has had time to
 * answer. Outcomes are read from the manager, from the overlay's views and, through SignIns, from
 * the service's event records.
 */
using Corvane.Veyra;
using Corvane.Veyra.Services;
using Harness;
using Platform.Preferences;
using Platform.Services.Social;
using Platform.Services.Social.Overlay;
using Sdk.Tests.Analytics;

namespace Sdk.Tests.Services;

/// <summary>Sign-in remembered across launches, the boards behind a sign-in, and reports only while signed in.</summary>
public sealed class SocialTests
{
    /// <summary>One launch: the local social service as <paramref name="signIn"/> says, and the hub initialised.</summary>
    private static PlayerClients Launch(TestWorld w, SignInAnswer signIn)
    {
        // The clients go in before the hub is initialised, so a sign-in made during start-up
        // already meets the configured answer. That answer takes 0.1 s, so callers have to run
        // frames before they look for it.
        PlayerClients clients = PlayerClients.Install(w, social: new SocialSettings { SignIn = signIn, AnswerDelaySeconds = 0.1 });
        new AnalyticsFixture(w).Hub.Initialize();
        return clients;
    }

    /// <summary>
    /// The first parameter of a sign-in record carries its outcome, such as "signed-in" or
    /// "refused". The query is lazy and reads the records when it is enumerated.
    /// </summary>
    private static IEnumerable<string> SignIns(PlayerClients clients) =>
        clients.Events.Records.Where(r => r is { Kind: LocalSocialService.RecordKind, Name: "sign_in" }).Select(r => r.Parameters[0].Value.TextValue!);

    /// <summary>
    /// QueuePause only queues the pause; the step delivers it, so the stored flag can be checked on
    /// return.
    /// </summary>
    private static void Pause(TestWorld w)
    {
        w.Engine.Application.QueuePause(true);
        w.Step();
    }

    [Fact]
    public void A_player_signed_in_at_the_pause_is_signed_in_silently_at_the_next_launch_but_not_at_the_first()
    {
        // One store serves both worlds, which is how the second launch sees what the first one
        // saved.
        var preferences = new MemoryPreferenceStore();
        using (TestWorld first = SdkWorld.Create(preferences))
        {
            PlayerClients clients = Launch(first, SignInAnswer.Accept);
            // Ten times the answer delay, so an empty list means no attempt was made, not that an
            // answer is still due.
            first.RunFor(1f);
            Assert.Empty(SignIns(clients));
            Assert.False(Veyra.SocialPlatformManager.IsLoggedin);

            bool? result = null;
            Veyra.SocialPlatformManager.Authenticate(r => result = r);
            first.RunUntil(() => result is not null, 1f, "the sign-in");
            Pause(first);
            Assert.Equal(1, preferences.GetInt(SocialPlatformManager.LOGGED_IN_KEY, 0));
        }

        using TestWorld next = SdkWorld.Create(preferences);
        var heard = new List<bool>();
        // Subscribed before Launch, so the sign-in that the launch makes by itself is heard.
        Veyra.SocialPlatformManager.AuthenticateCallback += heard.Add;
        PlayerClients again = Launch(next, SignInAnswer.Accept);
        next.RunFor(0.5f);

        Assert.Equal(["signed-in"], SignIns(again));
        Assert.True(Veyra.SocialPlatformManager.IsAuthenticated);
        Assert.Equal([true], heard);
    }

    [Fact]
    public void A_refused_sign_in_keeps_the_flag_and_a_pause_while_signed_out_clears_it()
    {
        using TestWorld w = SdkWorld.Create();
        // Stands in for an earlier signed-in launch; without the flag, start-up would make no
        // attempt to refuse.
        Preferences.SetInt(SocialPlatformManager.LOGGED_IN_KEY, 1);
        var heard = new List<bool>();
        Veyra.SocialPlatformManager.AuthenticateCallback += heard.Add;

        PlayerClients clients = Launch(w, SignInAnswer.Refuse);
        w.RunFor(0.5f);
        Assert.Equal(["refused"], SignIns(clients));
        Assert.Equal([false], heard);
        Assert.True(Veyra.SocialPlatformManager.IsLoggedin);

        Pause(w);
        Assert.False(Veyra.SocialPlatformManager.IsLoggedin);
    }

    [Theory]
    [InlineData(true)] // the player signs in: the board follows
    [InlineData(false)] // the player says not now: nothing is shown and nothing is remembered
    public void Showing_the_leaderboards_signs_the_player_in_first_and_shows_them_only_on_success(bool signIn)
    {
        using TestWorld w = SdkWorld.Create();
        PlayerClients clients = Launch(w, SignInAnswer.Ask);
        SignInDialogView dialog() => clients.Social.Overlay.SignIn;

        Veyra.SocialPlatformManager.ShowLeaderboards();
        w.RunUntil(() => dialog().IsOpen, 1f, "the sign-in dialog");
        w.Tap(signIn ? dialog().SignInButton : dialog().NotNowButton);
        w.RunFor(0.5f);

        // The theory's argument is also the expected value: true wants an open board and a set
        // flag, false wants neither.
        Assert.Equal(signIn, clients.Social.Overlay.Board.IsOpen);
        Assert.Equal(signIn, Veyra.SocialPlatformManager.IsLoggedin);
        if (signIn)
        {
            Assert.Equal("Leaderboards", clients.Social.Overlay.Board.Title);
        }
    }

    [Fact]
    public void Reports_while_signed_out_are_dropped_without_an_event_and_sent_ones_are_announced()
    {
        using TestWorld w = SdkWorld.Create();
        PlayerClients clients = Launch(w, SignInAnswer.Accept);
        SocialPlatformManager social = Veyra.SocialPlatformManager;
        var heard = new List<string>();
        social.ReportScoreCalback += (score, board, sent) => heard.Add(FormattableString.Invariant($"score {score} {board} {sent}"));
        social.ReportProgressCallback += (id, progress, sent) => heard.Add(FormattableString.Invariant($"progress {id} {progress} {sent}"));

        social.ReportScore(120, "best_run");
        social.ReportProgress("first_win", 100);
        w.RunFor(0.5f);
        Assert.Empty(heard);

        social.Authenticate(null);
        w.RunFor(0.5f);
        social.ReportScore(120, "best_run");
        social.ReportProgress("first_win", 100);
        social.ShowAchievements();
        w.RunFor(0.5f);

        // The exact list also shows that the two signed-out reports were not kept and sent after
        // the sign-in, which would give four entries.
        Assert.Equal(["score 120 best_run True", "progress first_win 100 True"], heard);
        Assert.Equal("Achievements", clients.Social.Overlay.Board.Title);
    }
}
