using Corvane.Veyra;
using Corvane.Veyra.Services;
using Harness;
using Platform.Services.Review;
using Sdk.Tests.Analytics;

namespace Sdk.Tests.Services;

/// <summary>The rating prompt: the store page's address and the in-app review flow.</summary>
public sealed class RatingTests
{
    [Theory]
    // the identifier as it is
    [InlineData("com.studio.oxygendash")]
    // underscores and digits stay as they are too
    [InlineData("com.studio_2.oxygen_dash3")]
    public void The_store_page_carries_the_package_identifier_unchanged_and_review_id_zero(string identifier)
    {
        using TestWorld w = SdkWorld.Create();
        w.Engine.Application.Identifier = identifier;
        PlayerClients.Install(w);

        new RatingSystem(new RatingSystemConfig()).OpenRatePage();

        Assert.Equal($"market://details?id={identifier}&reviewId=0", w.Engine.Application.OpenedUrls[^1]);
    }

    [Theory]
    // the review is prepared and launched; the player's stars are not the app's business
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, null)]
    // the store cannot prepare a review: logged by the code's name, nothing shown
    [InlineData(ReviewErrorCode.StoreUnavailable, ReviewErrorCode.NoError, "Veyra - RatingSystem -> StoreUnavailable")]
    // the store cannot show the flow
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.LaunchFailed, "Veyra - RatingSystem -> LaunchFailed")]
    public void Rate_prepares_then_launches_the_review_flow_and_logs_a_failing_step(ReviewErrorCode requestError, ReviewErrorCode launchError, string? logged)
    {
        using TestWorld w = SdkWorld.Create();
        PlayerClients clients = PlayerClients.Install(w, review: new ReviewSettings { RequestError = requestError, LaunchError = launchError, AnswerDelaySeconds = 0.1 });
        new AnalyticsFixture(w).Hub.Initialize();

        Veyra.RatingSystem!.Rate();
        w.RunFor(0.5f);
        bool shown = clients.Review.Dialog.IsOpen;
        if (shown)
        {
            w.Tap(clients.Review.Dialog.StarButtons[4]);
            w.Step(2);
        }

        Assert.Equal(logged is null, shown);
        Assert.False(clients.Review.Dialog.IsOpen);
        Assert.Equal(logged is null ? [] : [logged], w.Errors.Where(e => e.Contains("RatingSystem", StringComparison.Ordinal)));
    }
}
