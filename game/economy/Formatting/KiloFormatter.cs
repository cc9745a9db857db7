using System.Globalization;

namespace Game.Scripts.Extensions;

/// <summary>
/// Short forms of large numbers: 1.234 up to four digits (a full stop groups the thousands), then 12.3K, 4.5M,
/// 1.2B and, for 64-bit numbers, 5T. The one decimal is cut, never rounded up, so a number never reads as more
/// than it is (999999 is 999.9K, not 1000K).
/// </summary>
public static class KiloFormatter
{
    private const decimal Thousand = 1_000m;
    private const decimal Million = 1_000_000m;
    private const decimal Billion = 1_000_000_000m;
    private const decimal Trillion = 1_000_000_000_000m;

    public static string KiloFormat(int num) => Format(num, hasTrillions: false);

    public static string KiloFormat(long num) => Format(num, hasTrillions: true);

    // In decimal throughout: the cut to one decimal is exact, and the size of the smallest int and long exists.
    private static string Format(decimal num, bool hasTrillions)
    {
        if (num >= -9999m && num <= 9999m)
        {
            return num.ToString("N0", CultureInfo.InvariantCulture).Replace(',', '.');
        }

        if (num < 0m)
        {
            return "-" + Format(-num, hasTrillions);
        }

        (decimal divisor, string suffix) = num switch
        {
            <= 999_999m => (Thousand, "K"),
            <= 999_999_999m => (Million, "M"),
            _ when !hasTrillions || num <= 999_999_999_999m => (Billion, "B"),
            _ => (Trillion, "T"),
        };
        decimal cut = decimal.Floor(num / divisor * 10m) / 10m;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.#}", cut).Replace(',', '.') + suffix;
    }
}
