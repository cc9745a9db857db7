using System.Globalization;

namespace Utilities;

public static class DateExtensions
{
    /// <summary>A compact duration: "1d 3h", "2h 5m" or "4m 7s", by the largest whole unit present.</summary>
    public static string FormatDate(this TimeSpan timeSpan)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        if (timeSpan.Days >= 1)
        {
            return string.Create(c, $"{timeSpan.Days}d {timeSpan.Hours}h");
        }

        if (timeSpan.Hours >= 1)
        {
            return string.Create(c, $"{timeSpan.Hours}h {timeSpan.Minutes}m");
        }

        return string.Create(c, $"{timeSpan.Minutes}m {timeSpan.Seconds}s");
    }
}

/// <summary>The date operations as plain static functions.</summary>
public static class DateExtensionsHandler
{
    public static string FormatDate(TimeSpan timeSpan) => timeSpan.FormatDate();
}
