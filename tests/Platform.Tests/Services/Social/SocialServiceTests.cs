/*
 * Drives the local social service through a SocialWorld, which holds the service, a simulated
 * world and the recorded events. Sign-in comes first: reports and boards are refused until the
 * player is signed in. The player's yes, the scores and the progress are kept in a data directory,
 * where a later world over the same folder finds them. The sign-in dialog and the boards belong to
 * one overlay and freeze scaled time while open. Answers come through callbacks in later frames,
 * so the tests run the world before they check.
 */
using Platform.Core;
using Platform.Services.Social;
using Platform.Services.Social.Overlay;
using Platform.UI;

namespace Platform.Tests.Services.Social;

/// <summary>Sign-in, reports, and the dialog and boards drawn over the game.</summary>
public sealed class SocialServiceTests
{
    [Theory]
    // the service signs the player in
    [InlineData(SignInAnswer.Accept, true)]
    // the service refuses
    [InlineData(SignInAnswer.Refuse, false)]
    public void A_sign_in_answers_as_set_once_per_call_in_a_later_frame(SignInAnswer setting, bool expected)
    {
        using var s = new SocialWorld(setting);
        // The phase is read inside the callback, which shows where in the frame the answer is
        // delivered.
        var answers = new List<(bool Answer, FramePhase Phase)>();

        s.Service.Authenticate(a => answers.Add((a, s.World.Engine.Phase)));
        // Made while the first call is still pending. Each callback gets its own answer, yet only
        // one sign_in event is recorded for the two.
        s.Service.Authenticate(a => answers.Add((a, s.World.Engine.Phase)));
        Assert.Empty(answers);
        s.World.RunFor(1f);

        Assert.Equal([(expected, FramePhase.Dispatch), (expected, FramePhase.Dispatch)], answers);
        Assert.Equal(expected, s.Service.IsAuthenticated);
        Assert.Equal([$"sign_in result={(expected ? "signed-in" : "refused")}"], s.Recorded);
        // The kept records must agree with the service's state, since a later run starts from
        // them.
        Assert.Equal(expected, s.Service.Records.SignedIn);
    }

    [Theory]
    // the player signs in in the dialog
    [InlineData(true)]
    // the player says not now
    [InlineData(false)]
    public void Asked_the_player_answers_in_a_dialog_that_holds_game_time_and_catches_the_pointer(bool yes)
    {
        using var s = new SocialWorld(SignInAnswer.Ask);
        // Null means "no answer yet", which a plain false could not tell apart from "not now".
        bool? answer = null;

        s.Service.Authenticate(a => answer = a);
        s.World.Step();
        SignInDialogView dialog = s.Service.Overlay.SignIn;
        Assert.True(dialog.IsOpen);
        Assert.True(s.World.Engine.Time.IsScaledTimeFrozen);
        Assert.Same(dialog.SceneObject, UiEventSystem.For(s.World.Engine).Raycast(new System.Numerics.Vector2(5, 5)));

        s.World.Tap(yes ? dialog.SignInButton : dialog.NotNowButton);
        // The tap itself closes the dialog and frees game time; the callback may come some frames
        // later, hence the wait below.
        Assert.False(dialog.IsOpen);
        Assert.False(s.World.Engine.Time.IsScaledTimeFrozen);
        s.World.RunUntil(() => answer is not null, 1f);

        Assert.Equal(yes, answer);
        Assert.Equal(yes, s.Service.IsAuthenticated);
    }

    [Fact]
    public void A_player_who_said_yes_once_is_signed_in_without_asking_in_a_later_run()
    {
        // The folder must outlive the first world, so the test makes and deletes it itself. The
        // Guid keeps runs side by side from sharing one.
        string data = Path.Combine(Path.GetTempPath(), "social-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends the first world before the second opens the same folder.
            using (var first = new SocialWorld(SignInAnswer.Ask, data))
            {
                first.Service.Authenticate(null);
                first.World.Step();
                first.World.Tap(first.Service.Overlay.SignIn.SignInButton);
                first.World.RunUntil(() => first.Service.IsAuthenticated, 1f);
            }

            using var second = new SocialWorld(SignInAnswer.Ask, data);
            // A kept yes only spares the question: the player still counts as signed out until
            // Authenticate is called.
            Assert.False(second.Service.IsAuthenticated);
            Assert.True(second.SignIn());
            // With no overlay in the scene, no dialog can have been shown.
            Assert.Null(second.World.Engine.FindFirst<SocialOverlay>());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Reports_are_refused_while_the_player_is_not_signed_in_and_keep_nothing()
    {
        using var s = new SocialWorld(SignInAnswer.Refuse);

        Assert.False(s.Report(cb => s.Service.ReportScore(1200, "best_distance", cb)));
        Assert.False(s.Report(cb => s.Service.ReportProgress("first_win", 100, cb)));

        Assert.Empty(s.Service.Records.Scores);
        Assert.Empty(s.Service.Records.Achievements);
        // No sign-in is asked for in this test, so there is not even a sign_in event; a refused
        // report leaves none.
        Assert.Empty(s.Recorded);
    }

    [Theory]
    // an empty board id
    [InlineData("", 10d)]
    // an id with a control character
    [InlineData("best\ndistance", 10d)]
    // progress that is not a number
    [InlineData("first_win", double.NaN)]
    public void Reports_with_an_unusable_id_or_value_are_not_sent(string id, double value)
    {
        using var s = new SocialWorld();
        s.SignIn();

        // The value picks the report. NaN can only go out as progress, because a score is a long;
        // the other rows send 10 as a score under the unusable id.
        bool sent = double.IsNaN(value)
            ? s.Report(cb => s.Service.ReportProgress(id, value, cb))
            : s.Report(cb => s.Service.ReportScore((long)value, id, cb));

        Assert.False(sent);
    }

    [Fact]
    public void Sent_reports_are_recorded_kept_best_first_and_read_back_in_a_later_run()
    {
        string data = Path.Combine(Path.GetTempPath(), "social-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new SocialWorld(dataDirectory: data))
            {
                first.SignIn();
                // Scores go up from 100 to 1200, so the order of arrival is the reverse of the
                // expected one and cannot pass for it.
                foreach (long score in Enumerable.Range(1, 12).Select(i => i * 100L))
                {
                    Assert.True(first.Report(cb => first.Service.ReportScore(score, "best_distance", cb)));
                }

                Assert.True(first.Report(cb => first.Service.ReportProgress("first_win", 60, cb)));
                // Lower progress after higher is still accepted and recorded as 40, but the kept
                // value stays at 60, as the second run shows.
                Assert.True(first.Report(cb => first.Service.ReportProgress("first_win", 40, cb)));
                Assert.Contains("score board=best_distance score=1200", first.Recorded);
                Assert.Contains("achievement achievement=first_win progress=40", first.Recorded);
            }

            using var second = new SocialWorld(dataDirectory: data);
            // Ten of the twelve scores are kept, best first: 3 to 12 reversed and multiplied by
            // 100 gives 1200 down to 300. The two lowest, 100 and 200, are gone.
            Assert.Equal([.. Enumerable.Range(3, 10).Reverse().Select(i => i * 100L)], second.Service.Records.Scores["best_distance"].Select(e => e.Score));
            Assert.Equal(60, second.Service.Records.Achievements["first_win"].Progress);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_leaderboard_covers_the_game_which_pauses_until_it_is_closed_by_pointer()
    {
        using var s = new SocialWorld();
        Button game = GameButtonBeneath(s);
        int gameClicks = 0;
        game.AddClickListener(() => gameClicks++);
        var notices = new List<(bool IsPause, bool Value)>();
        // Attached before the board opens, so both changes are caught: (true, true) on opening and
        // (true, false) on closing, with no other notice between.
        s.World.Engine.ApplicationNotice += (isPause, value) => notices.Add((isPause, value));
        s.SignIn();
        s.Report(cb => s.Service.ReportScore(4200, "best_distance", cb));
        // The better score is reported second but must be listed first.
        s.Report(cb => s.Service.ReportScore(9000, "best_distance", cb));

        s.Service.ShowLeaderboards();
        s.World.Step();
        BoardScreenView board = s.Service.Overlay.Board;
        Assert.True(board.IsOpen);
        // The board's id is the first row, followed by its ranked entries with grouped digits.
        Assert.Equal(["best_distance", "1.  Player | 9,000", "2.  Player | 4,200"], board.VisibleRows);
        s.World.Tap(game);
        Assert.Equal(0, gameClicks);
        Assert.True(s.World.Engine.Time.IsScaledTimeFrozen);

        s.World.Tap(board.CloseButton);
        s.World.Step();

        Assert.False(board.IsOpen);
        Assert.False(s.World.Engine.Time.IsScaledTimeFrozen);
        Assert.Equal([(true, true), (true, false)], notices);
        // The same tap now counts, which proves that the earlier zero was due to the board and not
        // to a button that never reacts.
        s.World.Tap(game);
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void The_achievements_screen_shows_each_achievement_with_its_progress()
    {
        using var s = new SocialWorld();
        s.SignIn();
        s.Report(cb => s.Service.ReportProgress("first_win", 100, cb));
        s.Report(cb => s.Service.ReportProgress("ten_races", 35.5, cb));

        s.Service.ShowAchievements();

        BoardScreenView board = s.Service.Overlay.Board;
        // Checked without a step in between: title and rows are filled in during the call.
        Assert.Equal("Achievements", board.Title);
        // Progress of 100 reads "Unlocked"; anything below is shown as a percentage, here 35.5.
        Assert.Equal(["first_win | Unlocked", "ten_races | 35.5 %"], board.VisibleRows);
    }

    [Fact]
    public void The_boards_show_nothing_to_a_player_who_is_not_signed_in()
    {
        using var s = new SocialWorld(SignInAnswer.Refuse);

        s.Service.ShowLeaderboards();
        s.Service.ShowAchievements();
        s.World.Step();

        Assert.Null(s.World.Engine.FindFirst<SocialOverlay>());
        // Each of the two calls must give its own warning.
        Assert.Equal(2, s.World.LogCapture.Warnings.Count(w => w.Contains("shown to a signed-in player only", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_damaged_profile_is_set_aside_and_the_service_starts_empty()
    {
        string data = Path.Combine(Path.GetTempPath(), "social-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "social"));
        // The text breaks off inside "true", so it is not valid JSON. It has to be in place before
        // the service starts and reads it.
        File.WriteAllText(Path.Combine(data, SocialRecords.RelativePath), "{\"version\": 1, \"signedIn\": tr");
        try
        {
            using var s = new SocialWorld(SignInAnswer.Ask, data);

            Assert.False(s.Service.Records.SignedIn);
            Assert.Contains(s.World.Errors, e => e.Contains("does not hold the player's social records", StringComparison.Ordinal));
            // Single also shows that no new profile has been written beside the one set aside.
            Assert.StartsWith("profile.json.damaged-", Path.GetFileName(Assert.Single(Directory.GetFiles(Path.Combine(data, "social")))), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Increment_and_sign_out_do_nothing()
    {
        using var s = new SocialWorld();
        s.SignIn();
        bool called = false;

        s.Service.IncrementAchievement("first_win", 1, _ => called = true);
        s.Service.SignOut();
        s.World.RunFor(1f);

        // The callback is not called at all, not even with false, so callers must not wait for it.
        Assert.False(called);
        Assert.True(s.Service.IsAuthenticated);
        Assert.Empty(s.Service.Records.Achievements);
    }

    /// <summary>A button of the game's own, filling its canvas beneath the overlay.</summary>
    private static Button GameButtonBeneath(SocialWorld s)
    {
        SceneObject canvas = s.World.Create("Game Canvas");
        canvas.AddComponent<Canvas>();
        // Anchors from (0, 0) to (1, 1) with no added size stretch the button over the whole
        // canvas.
        RectTransform rect = RectTransform.CreateChild(canvas.Transform, "Start", System.Numerics.Vector2.Zero, System.Numerics.Vector2.One,
            new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        Image image = rect.SceneObject.AddComponent<Image>();
        // The pointer must be able to hit the image; otherwise zero clicks under the board would
        // prove nothing.
        image.RaycastTarget = true;
        return rect.SceneObject.AddComponent<Button>();
    }
}
