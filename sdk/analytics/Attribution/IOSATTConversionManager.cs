using System.Globalization;
using Platform.Preferences;

namespace Corvane.Veyra.Analytics;

/// <summary>The install date, written once per install, and whether the player is still in the first day after it.</summary>
public static class IOSATTConversionManager
{
    public const string INSTALL_DATE_KEY = "__VY__INSTALL_DATE_KEY__";
    public const string STOP_CHECKING_DATE_KEY = "__VY__STOP__CHECKING__DATE_KEY__";

    // Stored in the same form as the session dates.
    private const string DatePattern = SessionCounter.DatePattern;

    /// <summary>True while less than 24 hours have passed since the install; false once checking was stopped or the date is unreadable.</summary>
    public static bool IsInFirstDay
    {
        get
        {
            if (Preferences.GetInt(STOP_CHECKING_DATE_KEY, -1) >= 0)
            {
                return false;
            }

            if (!DateTime.TryParse(Preferences.GetString(INSTALL_DATE_KEY, string.Empty), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime installed))
            {
                return false;
            }

            return (int)(SdkClock.UtcNow - installed).TotalDays < 1;
        }
    }

    public static void SkAdNetworkRegisterAppForNetworkAttribution()
    {
        if (string.IsNullOrEmpty(Preferences.GetString(INSTALL_DATE_KEY, string.Empty)))
        {
            Preferences.SetString(INSTALL_DATE_KEY, SdkClock.UtcNow.ToString(DatePattern, CultureInfo.InvariantCulture));
        }
    }

    public static void SkAdNetworkUpdateConversionValue(int conversionValue)
    {
    }

    public static void RequestATT()
    {
    }
}
