namespace Platform.Services.Social;

/// <summary>
/// The platform's social service: the local player's sign-in, leaderboards and achievements, and their screens.
/// <para>
/// Contract:
/// <list type="bullet">
/// <item>Every callback arrives on the main thread, in the queued-work phase of a later frame, never inside the call;
/// each call's callback is called exactly once (increment and sign-out excepted: they do nothing here).</item>
/// <item><see cref="Authenticate"/> answers true when the player is signed in afterwards. A call while a sign-in is
/// under way joins it; a call when signed in already answers true.</item>
/// <item>Reports while the player is not signed in, and reports with an empty id or a score or progress that is not a
/// finite number, answer false (not sent) and keep nothing. Sent reports are kept under the data directory and shown
/// by the screens, this run's and earlier runs'.</item>
/// <item>The screens and the sign-in dialog are drawn over everything else and catch the pointer while they are up;
/// the boards cover the game, which pauses as on a phone (pause notice, game time still) until they are closed.
/// Showing a screen while the player is not signed in shows nothing.</item>
/// </list>
/// </para>
/// </summary>
public interface ISocialService
{
    /// <summary>The local player is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The local player's display name.</summary>
    string PlayerName { get; }

    void Authenticate(Action<bool>? callback);

    void ReportScore(long score, string boardId, Action<bool>? callback);

    /// <summary>Reports an achievement's progress in percent; 100 or more unlocks it. Progress never goes back.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool>? callback);

    /// <summary>Does nothing on this platform; the callback is never called.</summary>
    void IncrementAchievement(string achievementId, int steps, Action<bool>? callback);

    void ShowLeaderboards();

    void ShowAchievements();

    /// <summary>Does nothing on this platform.</summary>
    void SignOut();
}
