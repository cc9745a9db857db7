using Platform.Preferences;
using Platform.Services.Player;
using Platform.Services.Social;

namespace Corvane.Veyra.Services;

/// <summary>
/// The social service behind <see cref="ISocialPlatformManager"/>. "SocialPlatformLoggedin" turns 1 on every
/// successful sign-in and is overwritten at every pause with whether the player is signed in then, so a player who
/// signed out elsewhere is not signed in silently at the next start. Reports while signed out are dropped without an event.
/// </summary>
public sealed class SocialPlatformManager : ISocialPlatformManager
{
    public const string LOGGED_IN_KEY = "SocialPlatformLoggedin";

    public event Action<bool>? AuthenticateCallback;

    public event Action<long, string, bool>? ReportScoreCalback;

    public event Action<string, double, bool>? ReportProgressCallback;

    public event Action<string, int, bool>? IncrementAchievementCallback
    {
        add { }
        remove { }
    }

    public bool IsAuthenticated => Social.IsAuthenticated;

    public bool IsLoggedin
    {
        get => Preferences.GetInt(LOGGED_IN_KEY, 0) == 1;
        set => Preferences.SetInt(LOGGED_IN_KEY, value ? 1 : 0);
    }

    private static ISocialService Social => PlayerServiceClients.Social;

    public void Initialize(bool logEnabled)
    {
        if (IsLoggedin)
        {
            Authenticate(null);
        }
    }

    /// <summary>Nothing happens, and <paramref name="callback"/> is not called, when the player is signed in already.</summary>
    public void Authenticate(Action<bool>? callback)
    {
        if (IsAuthenticated)
        {
            return;
        }

        Social.Authenticate(success =>
        {
            if (success)
            {
                IsLoggedin = true;
            }

            AuthenticateCallback?.Invoke(success);
            callback?.Invoke(success);
        });
    }

    public void ReportScore(long score, string boardID)
    {
        if (!IsAuthenticated)
        {
            return;
        }

        Social.ReportScore(score, boardID, sent => ReportScoreCalback?.Invoke(score, boardID, sent));
    }

    public void ReportProgress(string achievementID, double progress)
    {
        if (!IsAuthenticated)
        {
            return;
        }

        Social.ReportProgress(achievementID, progress, sent => ReportProgressCallback?.Invoke(achievementID, progress, sent));
    }

    public void IncrementAchievement(string achievementID, int steps)
    {
    }

    /// <summary>Signs the player in first when needed; a refused sign-in shows nothing.</summary>
    public void ShowLeaderboards() => WhenSignedIn(static s => s.ShowLeaderboards());

    public void ShowAchievements() => WhenSignedIn(static s => s.ShowAchievements());

    public void SignOut()
    {
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            IsLoggedin = IsAuthenticated;
        }
    }

    private void WhenSignedIn(Action<ISocialService> show)
    {
        if (IsAuthenticated)
        {
            show(Social);
            return;
        }

        Authenticate(success =>
        {
            if (success)
            {
                show(Social);
            }
        });
    }
}
