/*
 * Checks how SessionCounter counts sessions and day changes from pauses, resumes and the stored
 * date of the last session. Time comes from the world's clock, which the tests advance by hand, so
 * the limits can be hit exactly. Session tests go through Start and OnApplicationPause, while day
 * tests write a stored date, move the clock and call DayCountCalculation directly.
 */
using System.Globalization;
using Corvane.Veyra;
using Harness;
using Platform.Preferences;

namespace Sdk.Tests.Core;

/// <summary>Sessions and days with sessions: the 60-second rule and calendar day changes.</summary>
public sealed class SessionCounterTests
{
    [Fact]
    public void The_first_run_stores_today_counts_one_session_and_no_day()
    {
        using TestWorld w = SdkWorld.Create();
        int raised = 0;
        SessionCounter.OnSessionCountChanged += () => raised++;

        SessionCounter.Start();

        Assert.Equal(1, SessionCounter.SessionCount);
        Assert.Equal(1, raised);
        Assert.Equal(0, SessionCounter.ConsecutiveDayCount);
        // Nothing advances the clock after the start, so the stamps agree to the second.
        Assert.Equal(Stamp(w), SessionCounter.LastSessionDate);
    }

    [Theory]
    [InlineData(59.9, 1)] // a short stay in the background is the same session
    [InlineData(60.0, 2)] // exactly a minute starts a new one
    public void A_resume_counts_a_session_only_after_a_minute_in_the_background(double awaySeconds, int expectedSessions)
    {
        using TestWorld w = SdkWorld.Create();
        SessionCounter.Start();

        SessionCounter.OnApplicationPause(true);
        // Start has already counted one session. After 59.9 seconds the count stays at 1; at 60.0
        // the limit itself counts and it becomes 2.
        w.Clock.Advance(awaySeconds);
        SessionCounter.OnApplicationPause(false);

        Assert.Equal(expectedSessions, SessionCounter.SessionCount);
    }

    [Fact]
    public void Resumes_before_the_start_count_nothing_and_a_resume_without_a_pause_counts_one()
    {
        using TestWorld w = SdkWorld.Create();
        SessionCounter.OnApplicationPause(true);
        // Two minutes would be long enough for a new session, so only the missing start keeps the
        // count at zero.
        w.Clock.Advance(120);
        SessionCounter.OnApplicationPause(false);
        Assert.Equal(0, SessionCounter.SessionCount);

        SessionCounter.Start();
        SessionCounter.OnApplicationPause(false);
        // One session from Start and one from the resume, which has no pause time to measure from.
        Assert.Equal(2, SessionCounter.SessionCount);
    }

    [Theory]
    [InlineData("03/10/2026 23:59:00", "2026-03-11T00:00:30", 1)] // across midnight
    [InlineData("03/10/2026 08:00:00", "2026-03-10T22:00:00", 0)] // later the same day
    [InlineData("03/10/2026 08:00:00", "2026-03-12T08:00:00", 1)] // a day without sessions between still counts once
    [InlineData("03/31/2026 20:00:00", "2026-04-01T09:00:00", 1)] // to an earlier day number in the next month
    [InlineData("12/31/2026 20:00:00", "2027-01-01T09:00:00", 1)] // to an earlier month in the next year
    public void A_later_calendar_day_counts_one_day_change(string lastSessionDate, string now, int expectedDays)
    {
        using TestWorld w = SdkWorld.Create();
        Preferences.SetString("LastSessionDate", lastSessionDate);
        MoveClockTo(w, now);

        SessionCounter.DayCountCalculation();

        Assert.Equal(expectedDays, SessionCounter.ConsecutiveDayCount);
        // The stored date is rewritten only when a day was counted; otherwise the earlier text
        // stays as it was.
        Assert.Equal(expectedDays == 1 ? Stamp(w) : lastSessionDate, SessionCounter.LastSessionDate);
    }

    [Fact]
    public void An_unreadable_last_date_is_reset_to_now_with_a_warning_and_no_day()
    {
        using TestWorld w = SdkWorld.Create();
        // This date is in another format than the month-first one SessionCounter stores, so it
        // cannot be read back.
        Preferences.SetString("LastSessionDate", "2026-03-10 08:00");

        SessionCounter.DayCountCalculation();

        Assert.Equal(0, SessionCounter.ConsecutiveDayCount);
        Assert.Equal(Stamp(w), SessionCounter.LastSessionDate);
        Assert.Single(w.LogCapture.Warnings);
    }

    /// <summary>
    /// The invariant culture keeps the slashes and colons literal on every machine.
    /// </summary>
    private static string Stamp(TestWorld w) => w.Clock.UtcNow.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The clock only moves by an amount, so the target is turned into a difference. Both styles
    /// together read the text as UTC and keep the machine's time zone out of it.
    /// </summary>
    private static void MoveClockTo(TestWorld w, string utc) =>
        w.Clock.Advance((DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal) - w.Clock.UtcNow).TotalSeconds);
}
