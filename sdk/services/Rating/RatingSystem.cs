using System.Collections;
using System.Globalization;
using System.Text;
using Platform.Core;
using Platform.Services.Player;
using Platform.Services.Review;

namespace Corvane.Veyra.Services;

/// <summary>
/// The store rating prompt: the in-app review flow, or the app's store page. It decides nothing about when to ask and
/// never learns the rating; the store applies its own limits to how often the flow appears.
/// </summary>
public sealed class RatingSystem : IRatingSystem
{
    public const string StorePageAddress = "market://details?id={0}&reviewId=0";

    private const string Label = nameof(RatingSystem);

    private static readonly CompositeFormat StorePage = CompositeFormat.Parse(StorePageAddress);

    private readonly RatingSystemConfig? ratingSystemConfig;
    private readonly IReviewFlow _reviewManager;

    public RatingSystem(RatingSystemConfig? ratingSystemConfig)
    {
        this.ratingSystemConfig = ratingSystemConfig;
        _reviewManager = PlayerServiceClients.Review;
    }

    public RatingSystemConfig? Config => ratingSystemConfig;

    /// <summary>Prepares a review, then launches it, in a routine on the hub; a failing step is logged by its code's name.</summary>
    public void Rate()
    {
        Veyra? hub = Veyra.Instance;
        if (hub is null)
        {
            VeyraLogger.LogError(Label, "No hub is running; the review flow does not start");
            return;
        }

        hub.StartRoutine(Review(_reviewManager));
    }

    /// <summary>The store page of this app, by its package identifier; the review id is always 0.</summary>
    public void OpenRatePage()
    {
        ApplicationState application = Engine.Current.Application;
        application.OpenUrl(string.Format(CultureInfo.InvariantCulture, StorePage, application.Identifier));
    }

    private static IEnumerator Review(IReviewFlow flow)
    {
        ReviewRequest request = flow.RequestReview();
        yield return Wait.For(request);
        if (request.Error != ReviewErrorCode.NoError || request.Info is null)
        {
            VeyraLogger.LogError(Label, request.Error.ToString());
            yield break;
        }

        ReviewLaunch launch = flow.LaunchReview(request.Info);
        yield return Wait.For(launch);
        if (launch.Error != ReviewErrorCode.NoError)
        {
            VeyraLogger.LogError(Label, launch.Error.ToString());
        }
    }
}
