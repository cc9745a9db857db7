using System.Globalization;

namespace Corvane.Veyra.Scripts.Utilities;

/// <summary>
/// Compares dotted version texts ("1.10.2") component by component as numbers. When the shared components are equal
/// the longer text is the greater one, so "1.2" is below "1.2.0": a missing component counts as smaller, not as 0.
/// A component that is not a decimal integer throws <see cref="FormatException"/>.
/// </summary>
public static class StringUtilities
{
    public static bool IsVersionGreaterThanOrEqual(string thisVersion, string fromVersion)
    {
        int order = Compare(thisVersion, fromVersion);
        return order > 0 || (order == 0 && Components(thisVersion) >= Components(fromVersion));
    }

    public static bool IsVersionLessThanOrEqual(string thisVersion, string fromVersion)
    {
        int order = Compare(thisVersion, fromVersion);
        return order < 0 || (order == 0 && Components(fromVersion) >= Components(thisVersion));
    }

    /// <summary>The sign of the first differing shared component; 0 when all shared components are equal.</summary>
    private static int Compare(string thisVersion, string fromVersion)
    {
        ArgumentNullException.ThrowIfNull(thisVersion);
        ArgumentNullException.ThrowIfNull(fromVersion);
        string[] mine = thisVersion.Split('.');
        string[] theirs = fromVersion.Split('.');
        for (int i = 0; i < Math.Min(mine.Length, theirs.Length); i++)
        {
            int order = ParseComponent(mine[i]).CompareTo(ParseComponent(theirs[i]));
            if (order != 0)
            {
                return order;
            }
        }

        return 0;
    }

    private static int Components(string version) => version.Split('.').Length;

    private static long ParseComponent(string component) =>
        long.Parse(component, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
