namespace Platform.Services.Review;

/// <summary>content/services/review.json: how the store's review flow answers.</summary>
public sealed class ReviewSettings : ICheckedSettings
{
    /// <summary>The error every preparation fails with; no-error lets them succeed.</summary>
    public ReviewErrorCode RequestError { get; init; } = ReviewErrorCode.NoError;

    /// <summary>The error every launch fails with; no-error shows the rating dialog.</summary>
    public ReviewErrorCode LaunchError { get; init; } = ReviewErrorCode.NoError;

    /// <summary>Real seconds the store takes to prepare a review or to refuse a launch.</summary>
    public double AnswerDelaySeconds { get; init; } = 0.2;

    string? ICheckedSettings.Problem()
    {
        if (!Enum.IsDefined(RequestError) || !Enum.IsDefined(LaunchError))
        {
            return "requestError and launchError must be error code names";
        }

        return ServiceSettings.IsDelay(AnswerDelaySeconds) ? null : "answerDelaySeconds must be a number of seconds, 0 or more";
    }
}
