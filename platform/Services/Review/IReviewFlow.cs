namespace Platform.Services.Review;

/// <summary>
/// The store's in-app review flow: prepare a review, then launch it with what the preparation gave.
/// <para>
/// Contract:
/// <list type="bullet">
/// <item>Both operations complete on the main thread, in the queued-work phase of a later frame, never inside the
/// call; a routine waiting on one (<c>Wait.For(operation)</c>) resumes in that frame's routines phase.</item>
/// <item>A preparation gives a <see cref="ReviewInfo"/> or an error code. Each info launches one flow; launching it
/// again, or launching one from elsewhere, fails with <see cref="ReviewErrorCode.InvalidRequest"/>.</item>
/// <item>A launched flow shows the rating dialog over everything else and ends when the player picks a rating or
/// leaves; the rating is never told to the app (it is only logged).</item>
/// </list>
/// </para>
/// </summary>
public interface IReviewFlow
{
    ReviewRequest RequestReview();

    ReviewLaunch LaunchReview(ReviewInfo info);
}

/// <summary>Why a review could not be prepared or launched; the SDK logs the name.</summary>
public enum ReviewErrorCode
{
    NoError = 0,

    /// <summary>No store on this device to review in.</summary>
    StoreUnavailable = 1,

    /// <summary>The store could not prepare a review.</summary>
    RequestFailed = 2,

    /// <summary>The store could not show the flow.</summary>
    LaunchFailed = 3,

    /// <summary>The info was used already or does not come from this flow.</summary>
    InvalidRequest = 4,
}

/// <summary>What a prepared review carries into its launch. Opaque to the caller.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(object issuer)
    {
        Issuer = issuer;
    }

    internal object Issuer { get; }

    internal bool Used { get; set; }
}
