namespace Corvane.Veyra.Services;

/// <summary>The platform's social service (sign-in, leaderboards, achievements) and the sign-in remembered across launches.</summary>
public interface ISocialPlatformManager
{
    /// <summary>Raised after every sign-in attempt this manager started, with its result.</summary>
    event Action<bool>? AuthenticateCallback;

    /// <summary>Score, board id, whether it was sent.</summary>
    event Action<long, string, bool>? ReportScoreCalback;

    /// <summary>Achievement id, progress, whether it was sent.</summary>
    event Action<string, double, bool>? ReportProgressCallback;

    /// <summary>Achievement id, steps, whether it was sent; never raised on this platform.</summary>
    event Action<string, int, bool>? IncrementAchievementCallback;

    /// <summary>Signs the player in again when they were signed in at the last pause.</summary>
    void Initialize(bool logEnabled);

    void Authenticate(Action<bool>? callback);

    /// <summary>The platform's local player is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The player was signed in at the last pause or sign-in, as stored.</summary>
    bool IsLoggedin { get; set; }

    void ReportScore(long score, string boardID);

    void ReportProgress(string achievementID, double progress);

    /// <summary>Does nothing on this platform.</summary>
    void IncrementAchievement(string achievementID, int steps);

    void ShowLeaderboards();

    void ShowAchievements();

    /// <summary>Does nothing on this platform.</summary>
    void SignOut();

    void OnApplicationPause(bool paused);
}
