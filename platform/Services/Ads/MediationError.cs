namespace Platform.Services.Ads;

/// <summary>Why a load or a display failed: a code from <see cref="MediationErrorCodes"/> and a message for people.</summary>
/// <param name="Code">One of <see cref="MediationErrorCodes"/>.</param>
/// <param name="Message">What went wrong, in a few words.</param>
/// <param name="Waterfall">The waterfall that was tried, when a load got that far.</param>
public sealed record MediationError(int Code, string Message, MediationWaterfall? Waterfall = null)
{
    public static MediationError NoFill(MediationWaterfall waterfall) => new(MediationErrorCodes.NoFill, "No fill", waterfall);

    public static MediationError Timeout(MediationWaterfall waterfall) => new(MediationErrorCodes.Timeout, "Timed out", waterfall);

    public static MediationError NetworkError(MediationWaterfall waterfall) => new(MediationErrorCodes.NetworkError, "Network error", waterfall);

    public static MediationError DisplayFailed { get; } = new(MediationErrorCodes.DisplayFailed, "Display failed");

    public static MediationError NotReady { get; } = new(MediationErrorCodes.NotReady, "No ad is loaded for this ad unit");

    public static MediationError AlreadyShowing { get; } = new(MediationErrorCodes.AlreadyShowing, "Another full-screen ad is showing");

    public static MediationError InvalidAdUnit(string adUnitId, string why) =>
        new(MediationErrorCodes.InvalidAdUnit, adUnitId.Length == 0 ? "Empty ad unit id" : $"Ad unit \"{adUnitId}\" {why}");

    public static MediationError NotStarted { get; } = new(MediationErrorCodes.NotStarted, "The client has not started");
}

/// <summary>The error codes of failed loads and displays.</summary>
public static class MediationErrorCodes
{
    /// <summary>Every network of the waterfall answered, none had an ad.</summary>
    public const int NoFill = 1;

    /// <summary>The waterfall did not answer within the load time-out.</summary>
    public const int Timeout = 2;

    /// <summary>Every network asked failed to answer.</summary>
    public const int NetworkError = 3;

    /// <summary>A loaded ad could not be put on screen.</summary>
    public const int DisplayFailed = 4;

    /// <summary>A show was asked for while nothing was loaded.</summary>
    public const int NotReady = 5;

    /// <summary>A show was asked for while another full-screen ad was up.</summary>
    public const int AlreadyShowing = 6;

    /// <summary>The ad unit id is empty, unknown, or of another format.</summary>
    public const int InvalidAdUnit = 7;

    /// <summary>A load or show before the client had started.</summary>
    public const int NotStarted = 8;
}
