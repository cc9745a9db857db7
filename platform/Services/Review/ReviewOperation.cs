using Platform.Core;

namespace Platform.Services.Review;

/// <summary>A step of the review flow: done once its answer has been set on the main thread.</summary>
public abstract class ReviewOperation : IAsyncOperation
{
    private protected ReviewOperation()
    {
    }

    public bool IsDone { get; private set; }

    /// <summary><see cref="ReviewErrorCode.NoError"/> unless the step failed.</summary>
    public ReviewErrorCode Error { get; private set; }

    public bool IsSuccessful => IsDone && Error == ReviewErrorCode.NoError;

    /// <summary>Raised on the main thread when the step is done; a listener added afterwards is not called.</summary>
    public event Action<ReviewOperation>? Completed;

    private protected void Finish(ReviewErrorCode error)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>The preparation of a review; on success it carries the info to launch with.</summary>
public sealed class ReviewRequest : ReviewOperation
{
    internal ReviewRequest()
    {
    }

    public ReviewInfo? Info { get; private set; }

    internal void Succeed(ReviewInfo info)
    {
        Info = info;
        Finish(ReviewErrorCode.NoError);
    }

    internal void Fail(ReviewErrorCode error) => Finish(error);
}

/// <summary>A launched flow; done when the dialog has closed, or at once with an error.</summary>
public sealed class ReviewLaunch : ReviewOperation
{
    internal ReviewLaunch()
    {
    }

    internal void End(ReviewErrorCode error) => Finish(error);
}
