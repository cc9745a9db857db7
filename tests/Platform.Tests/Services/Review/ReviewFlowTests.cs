/*
 * Takes LocalReviewFlow through its two steps: RequestReview prepares an info, and LaunchReview
 * spends that info to open the rating dialog, or fails with a code. Start builds the world and the
 * flow, Prepared runs the first step to its end, and ResumeFrame waits on either operation from a
 * routine. An open dialog freezes scaled time until the player taps a star or "not now". The tests
 * tap through the world's pointer instead of calling the flow directly.
 */
using Harness;
using Platform.Core;
using Platform.Services.Review;
using Platform.UI;

namespace Platform.Tests.Services.Review;

/// <summary>The store's review flow: preparation, launch, the rating dialog by pointer, and the error settings.</summary>
public sealed class ReviewFlowTests
{
    /// <summary>
    /// Hands over the world undisposed, so each caller wraps it in a using block. The default
    /// answer delay of 0.1 seconds is well inside the one second that Prepared allows.
    /// </summary>
    private static (TestWorld World, LocalReviewFlow Flow) Start(ReviewSettings? settings = null)
    {
        var world = new TestWorld();
        return (world, new LocalReviewFlow(world.Engine, settings ?? new ReviewSettings { AnswerDelaySeconds = 0.1 }));
    }

    /// <summary>Asks for a review and waits for the answer.</summary>
    private static ReviewRequest Prepared(TestWorld world, LocalReviewFlow flow)
    {
        // A request that fails is done as well, so callers that set an error must look at it
        // before they use Info.
        ReviewRequest request = flow.RequestReview();
        world.RunUntil(() => request.IsDone, 1f, "the review's preparation");
        return request;
    }

    /// <summary>Runs a routine that waits on <paramref name="operation"/> and returns the frame it resumed in.</summary>
    private static long ResumeFrame(TestWorld world, IAsyncOperation operation)
    {
        // Zero means "not resumed yet"; the wait below ends once the routine has stored a frame
        // number other than 0.
        long resumed = 0;
        var host = world.Add<Platform.Tests.Core.Host>("host");
        world.Engine.Routines.Start(host, Wait());
        world.RunUntil(() => resumed != 0, 5f, "the operation");
        return resumed;

        System.Collections.IEnumerator Wait()
        {
            yield return Platform.Core.Wait.For(operation);
            resumed = world.Frame;
        }
    }

    [Theory]
    // a star ends the flow
    [InlineData(4, "the player gave 4 of 5 stars")]
    // so does "not now"
    [InlineData(0, "left the rating for later")]
    public void A_launched_flow_shows_the_dialog_over_a_still_game_and_ends_when_the_player_answers_by_pointer(int stars, string logged)
    {
        (TestWorld world, LocalReviewFlow flow) = Start();
        using (world)
        {
            ReviewRequest request = flow.RequestReview();
            Assert.False(request.IsDone);
            long answeredIn = 0;
            // Attached before the routine starts, so the event and the routine see the same
            // completion. The two frame numbers must match: waiting in a routine costs no extra
            // frame.
            request.Completed += _ => answeredIn = world.Frame;
            long resumedIn = ResumeFrame(world, request);
            Assert.Equal(answeredIn, resumedIn);
            Assert.True(request.IsSuccessful);

            ReviewLaunch launch = flow.LaunchReview(request.Info!);
            RatingDialogView dialog = flow.Dialog;
            Assert.True(dialog.IsOpen);
            Assert.True(world.Engine.Time.IsScaledTimeFrozen);
            // A whole second passes without an answer, which shows that the dialog does not close
            // by itself.
            world.RunFor(1f);
            Assert.False(launch.IsDone);

            // StarButtons counts from 0, so 4 stars is the button at index 3. A value of 0 stands
            // for "not now".
            world.Tap(stars == 0 ? dialog.NotNowButton : dialog.StarButtons[stars - 1]);
            world.Step();

            Assert.True(launch.IsSuccessful);
            Assert.False(dialog.IsOpen);
            Assert.False(world.Engine.Time.IsScaledTimeFrozen);
            Assert.Contains(world.LogCapture.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_dialog_catches_every_press_over_the_screen()
    {
        (TestWorld world, LocalReviewFlow flow) = Start();
        using (world)
        {
            ReviewRequest request = Prepared(world, flow);
            flow.LaunchReview(request.Info!);

            // A point close to the screen's corner still hits the dialog's own object, so a press
            // beside the buttons does not reach the game either.
            Assert.Same(flow.Dialog.SceneObject, UiEventSystem.For(world.Engine).Raycast(new System.Numerics.Vector2(5, 5)));
        }
    }

    [Theory]
    // the preparation fails with the set code
    [InlineData(ReviewErrorCode.StoreUnavailable, ReviewErrorCode.NoError, ReviewErrorCode.StoreUnavailable, ReviewErrorCode.NoError)]
    // the preparation works and the launch fails with the set code
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.LaunchFailed, ReviewErrorCode.NoError, ReviewErrorCode.LaunchFailed)]
    public void Error_settings_fail_the_step_they_name_with_their_code(ReviewErrorCode requestError, ReviewErrorCode launchError,
        ReviewErrorCode expectedRequest, ReviewErrorCode expectedLaunch)
    {
        (TestWorld world, LocalReviewFlow flow) = Start(new ReviewSettings { RequestError = requestError, LaunchError = launchError, AnswerDelaySeconds = 0.1 });
        using (world)
        {
            ReviewRequest request = Prepared(world, flow);
            Assert.Equal(expectedRequest, request.Error);
            // The row with a request error ends here: a failed preparation gives no info, so there
            // is nothing to launch.
            if (!request.IsSuccessful)
            {
                Assert.Null(request.Info);
                return;
            }

            ReviewLaunch launch = flow.LaunchReview(request.Info!);
            ResumeFrame(world, launch);
            Assert.Equal(expectedLaunch, launch.Error);
            // The engine is searched for the dialog, because a launch that fails must not have put
            // one in the scene.
            Assert.Null(world.Engine.FindFirst<RatingDialogView>());
        }
    }

    [Fact]
    public void A_review_info_launches_one_flow_only()
    {
        (TestWorld world, LocalReviewFlow flow) = Start();
        using (world)
        {
            ReviewRequest request = Prepared(world, flow);
            ReviewLaunch first = flow.LaunchReview(request.Info!);
            ReviewLaunch again = flow.LaunchReview(request.Info!);
            // A second flow on the same engine is given an info that it did not hand out.
            ReviewLaunch foreign = new LocalReviewFlow(world.Engine, new ReviewSettings()).LaunchReview(request.Info!);
            // A refusal is not immediate; it arrives after some frames, as other answers do.
            Assert.False(again.IsDone);
            world.RunUntil(() => again.IsDone && foreign.IsDone, 1f);

            Assert.Equal(ReviewErrorCode.InvalidRequest, again.Error);
            Assert.Equal(ReviewErrorCode.InvalidRequest, foreign.Error);
            // The refused launches leave the first one alone: it still waits for the player.
            Assert.False(first.IsDone);
        }
    }

    [Fact]
    public void Opening_a_store_address_records_and_logs_it_and_never_throws()
    {
        using var world = new TestWorld();
        const string page = "market://details?id=com.studio.game&reviewId=0";

        // An exception from this call would fail the test, which is how "never throws" is checked.
        world.Engine.Application.OpenUrl(page);

        Assert.Equal([page], world.Engine.Application.OpenedUrls);
        Assert.Contains(world.LogCapture.Entries, e => e.Message.Contains(page, StringComparison.Ordinal));
    }
}
