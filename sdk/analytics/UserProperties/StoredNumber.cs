using System.Globalization;
using Platform.Diagnostics;
using Platform.Preferences;

namespace Corvane.Veyra.Analytics;

/// <summary>Doubles kept as invariant text in the preference store.</summary>
internal static class StoredNumber
{
    /// <summary>
    /// The stored double, or <paramref name="defaultText"/>'s when there is none. Text that is no number (an edited
    /// store) is reported and read as the default, so one bad entry does not stop the SDK; the next write replaces it.
    /// </summary>
    public static double Read(string key, string defaultText)
    {
        string text = Preferences.GetString(key, defaultText);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value))
        {
            return value;
        }

        Log.Error($"Preference \"{key}\" holds \"{text}\", which is not a number; read as {defaultText}");
        return double.Parse(defaultText, NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
