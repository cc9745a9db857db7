using Platform.Core;

namespace Utilities;

/// <summary>Small numeric helpers: a percentage chance, normalising into a range and back, swaps and conversions.</summary>
public static class NumericExtensions
{
    /// <summary>True with a chance of <paramref name="weight"/> percent: 0 or less never, 100 or more always.</summary>
    public static bool WeightedRandom(this int weight) => weight >= GameRandom.Range(1, 101);

    /// <summary>Where <paramref name="value"/> lies between <paramref name="min"/> (0) and <paramref name="max"/> (1).</summary>
    public static float Normalize(this float value, float min, float max) => (value - min) / (max - min);

    /// <summary>The value a fraction <paramref name="value"/> of the way from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Denormalize(this float value, float min, float max) => ((max - min) * value) + min;

    /// <summary>Exchanges the two elements of a two-element array and returns it.</summary>
    public static T[] Swap<T>(this T[] numbers)
    {
        ArgumentNullException.ThrowIfNull(numbers);
        if (numbers.Length != 2)
        {
            throw new ArgumentException($"a swap needs two elements, not {numbers.Length}", nameof(numbers));
        }

        (numbers[0], numbers[1]) = (numbers[1], numbers[0]);
        return numbers;
    }

    public static float IntToFloat(this int value) => value;

    public static double IntToDouble(this int value) => value;

    public static double FloatToDouble(this float value) => value;

    public static float DoubleToFloat(this double value) => (float)value;

    /// <summary>Truncated toward zero; beyond the range of int it stops at the nearest end, and NaN gives 0.</summary>
    public static int FloatToInt(this float value) => (int)value;

    /// <summary>Truncated toward zero; beyond the range of int it stops at the nearest end, and NaN gives 0.</summary>
    public static int DoubleToInt(this double value) => (int)value;
}

/// <summary>The numeric helpers as plain static functions.</summary>
public static class NumericExtensionsHandler
{
    public static bool WeightedRandom(int weight) => weight.WeightedRandom();

    public static float Normalize(float value, float min, float max) => value.Normalize(min, max);

    public static float Denormalize(float value, float min, float max) => value.Denormalize(min, max);

    public static T[] Swap<T>(T[] numbers) => numbers.Swap();

    public static float IntToFloat(int value) => value.IntToFloat();

    public static double IntToDouble(int value) => value.IntToDouble();

    public static double FloatToDouble(float value) => value.FloatToDouble();

    public static float DoubleToFloat(double value) => value.DoubleToFloat();

    public static int FloatToInt(float value) => value.FloatToInt();

    public static int DoubleToInt(double value) => value.DoubleToInt();
}
