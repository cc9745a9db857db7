using System.Globalization;

namespace Bench.WindowCost;

/// <summary>The middle and the ends of a handful of repeated measurements.</summary>
internal static class Spread
{
    public static double Median(IEnumerable<double> values)
    {
        List<double> sorted = [.. values.Order()];
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>"median 1.23, from 1.10 to 1.40 over 5 rounds", with <paramref name="unit"/> after each figure.</summary>
    public static string Describe(IReadOnlyCollection<double> values, string unit, string format = "0.00") =>
        string.Create(CultureInfo.InvariantCulture,
            $"median {Median(values).ToString(format, CultureInfo.InvariantCulture)}{unit}, from {values.Min().ToString(format, CultureInfo.InvariantCulture)}{unit} to {values.Max().ToString(format, CultureInfo.InvariantCulture)}{unit} over {values.Count} rounds");
}
