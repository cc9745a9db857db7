/*
 * Plays a platform's social service inside the process: a sign-in's outcome comes from the
 * settings, the kept records or a dialog, and reports go to the records and the event store.
 * Answers travel through ServiceTimers and end in Call, so they reach the game in a later frame. A
 * sign-in runs from Authenticate to FinishSignIn, with _signingIn holding its callers in between.
 * Reports and boards are turned down until one has succeeded. The dialog and the boards each hold
 * the game cover while open, and the boards pause the application as well.
 */
using System.Globalization;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Services.Events;
using Platform.Services.Overlay;
using Platform.Services.Social.Overlay;

namespace Platform.Services.Social;

/// <summary>
/// The local social service (see <see cref="ISocialService"/> for the contract): sign-in as its settings say, reports
/// kept in <see cref="SocialRecords"/> and recorded in the event store, and its screens drawn on a canvas of its own,
/// made on first use.
/// </summary>
public sealed class LocalSocialService : ISocialService
{
    public const string ClientName = "social";
    public const string RecordKind = "social";
    /// <summary>
    /// Counted in UTF-16 units: Send takes an id of 128 and refuses one of 129.
    /// </summary>
    public const int MaxIdLength = 128;

    private readonly Engine _engine;
    private readonly SocialSettings _settings;
    private readonly IEventStore _events;
    private readonly ServiceTimers _timers;
    /// <summary>
    /// Callbacks of the sign-in under way, in call order, with a null entry for a caller that gave
    /// none; the list itself is null when no sign-in is running.
    /// </summary>
    private List<Action<bool>?>? _signingIn;
    /// <summary>
    /// May refer to a canvas that is no longer alive; the Overlay property checks that and makes a
    /// new one, so go through it.
    /// </summary>
    private SocialOverlay? _overlay;

    public LocalSocialService(Engine engine, SocialSettings settings, string? dataDirectory, IEventStore events)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(events);
        _engine = engine;
        _settings = settings;
        _events = events;
        _timers = ServiceTimers.For(engine);
        // The clock is passed as a function, so each report is stamped with the engine's time when
        // it is kept, not the time of construction.
        Records = SocialRecords.Load(dataDirectory, () => engine.Time.UtcNow);
    }

    /// <summary>
    /// Starts false in every run, even when Records.SignedIn is true, so the game has to call
    /// Authenticate before it reports.
    /// </summary>
    public bool IsAuthenticated { get; private set; }

    public string PlayerName => _settings.PlayerName;

    public SocialRecords Records { get; }

    /// <summary>The canvas of the dialog and the boards, made on first use.</summary>
    public SocialOverlay Overlay => _overlay is { IsAlive: true } overlay ? overlay : _overlay = SocialOverlay.Create(_engine);

    public void Authenticate(Action<bool>? callback)
    {
        if (IsAuthenticated)
        {
            Answer(callback, true);
            return;
        }

        if (_signingIn is not null)
        {
            _signingIn.Add(callback);
            return;
        }

        // Set before the outcome is arranged, so a further call joins this sign-in instead of
        // starting a second timer or dialog.
        _signingIn = [callback];
        switch (_settings.SignIn)
        {
            case SignInAnswer.Accept:
                _timers.After(_settings.AnswerDelaySeconds, () => FinishSignIn(true));
                break;
            case SignInAnswer.Refuse:
                _timers.After(_settings.AnswerDelaySeconds, () => FinishSignIn(false));
                break;
            default:
                // An earlier yes, kept in the records, signs the player in without the dialog. A
                // refusal is not kept, so the next call asks again.
                if (Records.SignedIn)
                {
                    _timers.After(_settings.AnswerDelaySeconds, () => FinishSignIn(true));
                }
                else
                {
                    AskPlayer();
                }

                break;
        }
    }

    /// <summary>
    /// A long is finite by nature, hence the fixed true. The lambda runs after the answer delay, so
    /// the score's time is that of its arrival.
    /// </summary>
    public void ReportScore(long score, string boardId, Action<bool>? callback) =>
        Send("score", boardId, valueIsUsable: true, callback, () =>
        {
            Records.AddScore(boardId, score);
            _events.Record(RecordKind, ClientName, "score", EventParameter.Text("board", boardId), EventParameter.Integer("score", score));
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Social: score {score} sent to the board {boardId}"));
        });

    public void ReportProgress(string achievementId, double progress, Action<bool>? callback) =>
        Send("achievement progress", achievementId, double.IsFinite(progress), callback, () =>
        {
            // The records clamp the value and ignore a step back, while the event takes it as
            // reported: 40 after 60 leaves 60 on the board but records an event with 40.
            Records.SetProgress(achievementId, progress);
            _events.Record(RecordKind, ClientName, "achievement", EventParameter.Text("achievement", achievementId), EventParameter.Floating("progress", progress));
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Social: achievement {achievementId} at {progress} %"));
        });

    public void IncrementAchievement(string achievementId, int steps, Action<bool>? callback)
    {
    }

    public void ShowLeaderboards() => ShowBoard("Leaderboards", "No scores yet", LeaderboardRows);

    public void ShowAchievements() => ShowBoard("Achievements", "No achievements yet", AchievementRows);

    public void SignOut()
    {
    }

    private void AskPlayer()
    {
        SignInDialogView dialog = Overlay.SignIn;
        // The same dialog serves every sign-in on this canvas, so listeners from an earlier
        // question must go first, or one press would run them too.
        dialog.SignInButton.RemoveAllClickListeners();
        dialog.NotNowButton.RemoveAllClickListeners();
        dialog.SignInButton.AddClickListener(() => Answered(true));
        dialog.NotNowButton.AddClickListener(() => Answered(false));
        dialog.Open(PlayerName);
        GameCover.Hold(_engine, dialog);
        Log.Info("Social: asking the player to sign in");

        void Answered(bool yes)
        {
            // A second press finds the dialog closed and stops here; otherwise it would release
            // the cover again and queue another FinishSignIn.
            if (!dialog.IsOpen)
            {
                return;
            }

            dialog.Close();
            GameCover.Release(_engine, dialog);
            // Even with no delay this goes through the timers, so the callbacks run in a later
            // frame and not inside the click.
            _timers.After(0, () => FinishSignIn(yes));
        }
    }

    private void FinishSignIn(bool signedIn)
    {
        List<Action<bool>?> callbacks = _signingIn ?? [];
        // Cleared before the callbacks run: one that calls Authenticate again after a refusal then
        // starts a new sign-in instead of growing the list being walked.
        _signingIn = null;
        if (signedIn)
        {
            // Set ahead of the callbacks, so a game that reports a score from its callback is
            // already accepted.
            IsAuthenticated = true;
            Records.MarkSignedIn();
        }

        _events.Record(RecordKind, ClientName, "sign_in", EventParameter.Text("result", signedIn ? "signed-in" : "refused"));
        Log.Info(signedIn ? $"Social: {PlayerName} is signed in" : "Social: the sign-in was refused");
        foreach (Action<bool>? callback in callbacks)
        {
            Call(callback, signedIn);
        }
    }

    /// <summary>Sends a report: <paramref name="keep"/> and a true answer after the delay, or at once a refusal with its reason.</summary>
    private void Send(string what, string id, bool valueIsUsable, Action<bool>? callback, Action keep)
    {
        // The first problem found is the one logged, and the null test stands before id.Length and
        // id.Any, which need a string.
        string? problem = !IsAuthenticated ? "the player is not signed in"
            : string.IsNullOrEmpty(id) || id.Length > MaxIdLength || id.Any(char.IsControl) ? $"its id must be 1 to {MaxIdLength} characters without control characters"
            : !valueIsUsable ? "its value is not a finite number"
            : null;
        if (problem is not null)
        {
            Log.Warning($"Social: a {what} report is not sent: {problem}");
            // The refusal is decided now, but its answer waits out the same delay as a true one.
            Answer(callback, false);
            return;
        }

        _timers.After(_settings.AnswerDelaySeconds, () =>
        {
            // Kept before the caller hears of it, so a board opened from the callback already
            // shows the report.
            keep();
            Call(callback, true);
        });
    }

    private void Answer(Action<bool>? callback, bool result) => _timers.After(_settings.AnswerDelaySeconds, () => Call(callback, result));

    private void Call(Action<bool>? callback, bool result)
    {
        // Null callbacks end here, which lets the other methods pass them along unchecked.
        if (callback is not null)
        {
            _engine.Invoke(() => callback(result), this);
        }
    }

    private void ShowBoard(string title, string empty, Func<List<BoardRow>> rows)
    {
        if (!IsAuthenticated)
        {
            Log.Warning($"Social: the {title.ToLowerInvariant()} are shown to a signed-in player only");
            return;
        }

        BoardScreenView board = Overlay.Board;
        // Both boards share one screen. Showing achievements over open leaderboards only refills
        // it; cover and pause were taken at the first opening, and CloseBoard undoes them once.
        bool wasOpen = board.IsOpen;
        board.CloseButton.RemoveAllClickListeners();
        board.CloseButton.AddClickListener(CloseBoard);
        board.Open(title, $"Signed in as {PlayerName}", rows(), empty);
        if (!wasOpen)
        {
            // The boards cover the game as the platform's own screen would: the app pauses until they close.
            GameCover.Hold(_engine, board);
            _engine.Application.QueuePause(true);
        }

        Log.Info($"Social: showing the {title.ToLowerInvariant()}");
    }

    private void CloseBoard()
    {
        BoardScreenView board = Overlay.Board;
        // Keeps a repeated press from releasing the cover and queuing the resume twice.
        if (!board.IsOpen)
        {
            return;
        }

        board.Close();
        GameCover.Release(_engine, board);
        _engine.Application.QueuePause(false);
    }

    /// <summary>
    /// Boards follow the ordinal order of their ids, as Records.Scores is sorted. Two boards of ten
    /// scores give 22 rows with their headings, more than the screen holds, so BoardScreenView
    /// shortens the list.
    /// </summary>
    private List<BoardRow> LeaderboardRows()
    {
        var rows = new List<BoardRow>();
        foreach ((string board, List<ScoreEntry> scores) in Records.Scores)
        {
            rows.Add(new BoardRow(board, string.Empty, IsHeading: true));
            for (int i = 0; i < scores.Count; i++)
            {
                // The rank is just the position, which relies on AddScore keeping the list best
                // first.
                rows.Add(new BoardRow(string.Create(CultureInfo.InvariantCulture, $"{i + 1}.  {PlayerName}"),
                    scores[i].Score.ToString("N0", CultureInfo.InvariantCulture)));
            }
        }

        return rows;
    }

    /// <summary>
    /// Progress is clamped to 100 when kept, so only a full 100 reads "Unlocked". 62.5 shows as
    /// "62.5 %", and 99.96 rounds to "100 %" while still locked.
    /// </summary>
    private List<BoardRow> AchievementRows() =>
        [.. Records.Achievements.Select(a => new BoardRow(a.Key, a.Value.Progress >= 100
            ? "Unlocked"
            : string.Create(CultureInfo.InvariantCulture, $"{a.Value.Progress:0.#} %")))];
}
