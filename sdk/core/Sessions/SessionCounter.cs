using System.Globalization;
using Platform.Diagnostics;
using Platform.Preferences;

namespace Corvane.Veyra;

/// <summary>
/// Counts sessions and days with sessions in the preference store. A session is a process start (<see cref="Start"/>)
/// or a return from the background after at least <see cref="NewSessionAfterSeconds"/> on the UTC clock; resumes
/// before <see cref="Start"/> count nothing. Every new count is announced through <see cref="OnSessionCountChanged"/>.
/// </summary>
public static class SessionCounter
{
    public const string APP_SESSION_COUNT = "AppSessionCount";
    public const string LAST_SESSION_DATE = "LastSessionDate";
    public const string CONSECUTIVE_DAY_COUNT = "ConsecutiveDayCount";

    /// <summary>"LastSessionDate" before the first day was recorded.</summary>
    public const string NoDate = "None";

    public const string DatePattern = "MM/dd/yyyy HH:mm:ss";

    public const double NewSessionAfterSeconds = 60.0;

    private static DateTime pauseTime;
    private static bool started;

    public static event Action? OnSessionCountChanged;

    public static int SessionCount
    {
        get => Preferences.GetInt(APP_SESSION_COUNT, 0);
        set
        {
            Preferences.SetInt(APP_SESSION_COUNT, value);
            DayCountCalculation();
            OnSessionCountChanged?.Invoke();
        }
    }

    public static string LastSessionDate
    {
        get => Preferences.GetString(LAST_SESSION_DATE, NoDate);
        set => Preferences.SetString(LAST_SESSION_DATE, value);
    }

    public static int ConsecutiveDayCount
    {
        get => Preferences.GetInt(CONSECUTIVE_DAY_COUNT, 0);
        set => Preferences.SetInt(CONSECUTIVE_DAY_COUNT, value);
    }

    /// <summary>
    /// Counts a day when today's UTC calendar date is later than the one stored. The whole dates are compared, so
    /// 31 March to 1 April and December to January count like any other day change; comparing year, month and day
    /// one by one would miss them, and after a session on the 31st would never count a day again.
    /// </summary>
    public static void DayCountCalculation()
    {
        DateTime now = SdkClock.UtcNow;
        if (LastSessionDate == NoDate)
        {
            LastSessionDate = Format(now);
        }

        try
        {
            DateTime last = DateTime.ParseExact(LastSessionDate, DatePattern, CultureInfo.InvariantCulture).Date;
            if (now.Date > last)
            {
                ConsecutiveDayCount++;
                LastSessionDate = Format(now);
            }
        }
        catch (FormatException e)
        {
            Log.Warning(e.Message);
            LastSessionDate = Format(now);
        }
    }

    public static void Start()
    {
        started = true;
        SessionCount++;
    }

    /// <summary>The hub passes every pause and resume here.</summary>
    public static void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            pauseTime = SdkClock.UtcNow;
            return;
        }

        // Without a recorded pause the stay counts from the earliest date, so it is a new session.
        if (started && (SdkClock.UtcNow - pauseTime).TotalSeconds >= NewSessionAfterSeconds)
        {
            SessionCount++;
        }
    }

    internal static void Reset()
    {
        OnSessionCountChanged = null;
        pauseTime = default;
        started = false;
    }

    private static string Format(DateTime utc) => utc.ToString(DatePattern, CultureInfo.InvariantCulture);
}
