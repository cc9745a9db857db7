using Platform.Core;
using Platform.Diagnostics;
using Platform.Services.Overlay;

namespace Platform.Services.Review;

/// <summary>
/// The local review flow (see <see cref="IReviewFlow"/> for the contract): preparations and refused launches answer
/// as the settings say, after their delay; a launch shows <see cref="RatingDialogView"/> over a still game and ends
/// when the player taps a star or "Not now". The chosen rating goes to the log and nowhere else.
/// </summary>
public sealed class LocalReviewFlow(Engine engine, ReviewSettings settings) : IReviewFlow
{
    private readonly ServiceTimers _timers = ServiceTimers.For(engine);
    private readonly List<ReviewLaunch> _onScreen = [];
    private RatingDialogView? _dialog;

    /// <summary>The dialog, made on first use.</summary>
    public RatingDialogView Dialog
    {
        get
        {
            if (_dialog is not { IsAlive: true })
            {
                _dialog = RatingDialogView.Create(engine);
                for (int i = 0; i < _dialog.StarButtons.Count; i++)
                {
                    int stars = i + 1;
                    _dialog.StarButtons[i].AddClickListener(() => End($"Review: the player gave {stars} of {RatingDialogView.StarCount} stars; the rating stays with the store"));
                }

                _dialog.NotNowButton.AddClickListener(() => End("Review: the player left the rating for later"));
            }

            return _dialog;
        }
    }

    public ReviewRequest RequestReview()
    {
        var request = new ReviewRequest();
        _timers.After(settings.AnswerDelaySeconds, () =>
        {
            if (settings.RequestError == ReviewErrorCode.NoError)
            {
                request.Succeed(new ReviewInfo(this));
            }
            else
            {
                request.Fail(settings.RequestError);
            }
        });
        return request;
    }

    public ReviewLaunch LaunchReview(ReviewInfo info)
    {
        var launch = new ReviewLaunch();
        if (info is null || !ReferenceEquals(info.Issuer, this) || info.Used)
        {
            Log.Warning("Review: a launch needs a fresh review info from this flow's preparation");
            _timers.After(0, () => launch.End(ReviewErrorCode.InvalidRequest));
            return launch;
        }

        info.Used = true;
        if (settings.LaunchError != ReviewErrorCode.NoError)
        {
            _timers.After(settings.AnswerDelaySeconds, () => launch.End(settings.LaunchError));
            return launch;
        }

        _onScreen.Add(launch);
        RatingDialogView dialog = Dialog;
        if (!dialog.IsOpen)
        {
            dialog.Open();
            GameCover.Hold(engine, dialog);
            Log.Info("Review: showing the rating dialog");
        }

        return launch;
    }

    private void End(string what)
    {
        RatingDialogView dialog = Dialog;
        if (!dialog.IsOpen)
        {
            return;
        }

        dialog.Close();
        GameCover.Release(engine, dialog);
        Log.Info(what);
        ReviewLaunch[] ended = [.. _onScreen];
        _onScreen.Clear();
        foreach (ReviewLaunch launch in ended)
        {
            _timers.After(0, () => launch.End(ReviewErrorCode.NoError));
        }
    }
}
