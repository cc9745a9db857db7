/*
 * Pins how numbers are shortened, written and counted, and how the small numeric helpers behave at
 * their limits. The formatter and the conversions are called directly with tables of values. The
 * displays and the weighted random draws need a game world, which supplies the text components,
 * the passing of time and the seeded random numbers. Several helpers are called both as extensions
 * and as plain static methods.
 */
using Game.Scripts.Extensions;
using Harness;
using Implementation;
using Platform.Core;
using Platform.UI;
using Utilities;

namespace Game.Tests.Economy;

/// <summary>The short number form, the counting displays' text and the numeric helpers.</summary>
public sealed class NumberFormatTests
{
    /// <summary>
    /// Up to four digits the number is written in full; beyond that it is divided by its unit and
    /// cut to one decimal. 12345 / 1000 = 12.345 gives 12.3K, and the sign does not change the
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(950, "950")]
    [InlineData(1234, "1.234")]             // a full stop groups the thousands
    [InlineData(-1234, "-1.234")]
    [InlineData(9999, "9.999")]              // the largest written in full
    [InlineData(-9999, "-9.999")]
    [InlineData(10000, "10K")]               // a zero decimal is left out
    [InlineData(12345, "12.3K")]
    [InlineData(-15500, "-15.5K")]
    [InlineData(999999, "999.9K")]           // cut, not rounded up to 1000K
    [InlineData(1000000, "1M")]
    [InlineData(1999999, "1.9M")]
    [InlineData(-1999999, "-1.9M")]
    [InlineData(999999999, "999.9M")]
    [InlineData(1234567890, "1.2B")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(int.MinValue, "-2.1B")]      // its size does not exist as an int
    public void Kilo_format_of_an_int(int number, string expected) => Assert.Equal(expected, KiloFormatter.KiloFormat(number));

    /// <summary>
    /// T is the largest unit, so the number before it can grow long: the largest long is 9223372.03
    /// trillion, and its zero decimal is dropped.
    /// </summary>
    [Theory]
    [InlineData(9999L, "9.999")]
    [InlineData(1234567890L, "1.2B")]
    [InlineData(999999999999L, "999.9B")]    // the largest in billions
    [InlineData(1000000000000L, "1T")]
    [InlineData(5000000000000L, "5T")]
    [InlineData(-5000000000000L, "-5T")]
    [InlineData(long.MaxValue, "9223372T")]
    [InlineData(long.MinValue, "-9223372T")]
    public void Kilo_format_of_a_long(long number, string expected) => Assert.Equal(expected, KiloFormatter.KiloFormat(number));

    /// <summary>
    /// The short form wins over the format once a value has more than four digits, and a format of
    /// spaces counts as none.
    /// </summary>
    [Theory]
    [InlineData("N0", false, 12345, "12,345")] // digit grouping
    [InlineData("", false, 12345, "12345")]    // no format: plain digits
    [InlineData("  ", false, -12345, "-12345")]
    [InlineData("", true, 9999, "9999")]        // short form only past four digits
    [InlineData("", true, 12345, "12.3K")]
    [InlineData("N0", true, -123456, "-123.4K")]
    public void A_counting_display_writes_its_value_by_its_format(string format, bool compact, int value, string expected)
    {
        using TestWorld w = GameWorld.Create();
        Text text = w.Create("text").AddComponent<Text>();
        var display = new UiTextNumberDisplay { display = text, format = format, compact = compact };

        // The text is checked without stepping the world, so InitializeValue has to write it
        // immediately.
        display.InitializeValue(value);

        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void A_world_text_display_counts_like_the_interface_one()
    {
        using TestWorld w = GameWorld.Create();
        WorldText text = w.Create("text").AddComponent<WorldText>();
        var display = new WorldTextNumberDisplay { display = text, format = "N0" };

        display.InitializeValue(1000);
        display.UpdateValue(2500);
        // A quarter second is inside the half-second count, so the value must lie strictly between
        // the ends; the next 0.3 s carries it past the finish.
        w.RunFor(0.25f);
        Assert.InRange(display.CurrentValue, 1001, 2499);
        w.RunFor(0.3f);

        Assert.Equal("2,500", text.Value);
    }

    [Theory]
    [InlineData(0, 0)]     // never
    [InlineData(-5, 0)]
    [InlineData(100, 1000)] // always
    [InlineData(250, 1000)]
    public void Weighted_random_with_a_sure_weight(int weight, int expectedTrue)
    {
        using TestWorld w = GameWorld.Create();
        // The weight is a percentage. A thousand draws without one exception show that 0 or less
        // and 100 or more leave nothing to chance.
        Assert.Equal(expectedTrue, Enumerable.Range(0, 1000).Count(_ => weight.WeightedRandom()));
    }

    [Fact]
    public void Weighted_random_of_thirty_comes_true_about_three_times_in_ten_and_repeats_with_the_seed()
    {
        // Each call builds a new world with the same seed, so two calls must give the same
        // sequence.
        bool[] Draws()
        {
            using TestWorld w = GameWorld.Create(seed: 77);
            return [.. Enumerable.Range(0, 2000).Select(_ => NumericExtensionsHandler.WeightedRandom(30))];
        }

        bool[] first = Draws();
        // 2000 draws at 30 percent give about 600 hits; the range allows 80 either way.
        Assert.InRange(first.Count(b => b), 520, 680);
        Assert.Equal(first, Draws());
    }

    /// <summary>
    /// The result is (value - min) / (max - min) without clamping. For the reversed range, (5 - 20)
    /// / (10 - 20) = 1.5, and back again 20 + 1.5 × (10 - 20) = 5.
    /// </summary>
    [Theory]
    [InlineData(15f, 10f, 20f, 0.5f)]
    [InlineData(10f, 10f, 20f, 0f)]
    [InlineData(25f, 10f, 20f, 1.5f)] // outside the range: beyond 1
    [InlineData(5f, 20f, 10f, 1.5f)]  // a reversed range counts from min
    public void Normalize_and_denormalize_are_each_others_inverse(float value, float min, float max, float normalized)
    {
        Assert.Equal(normalized, value.Normalize(min, max), 5);
        Assert.Equal(value, NumericExtensionsHandler.Denormalize(normalized, min, max), 4);
    }

    [Fact]
    public void Swap_exchanges_the_two_elements_in_place_and_refuses_other_lengths()
    {
        int[] pair = [3, 8];

        // The same array must come back, so a caller that ignores the result still sees the swap.
        Assert.Same(pair, NumericExtensionsHandler.Swap(pair));
        Assert.Equal([8, 3], pair);
        Assert.Throws<ArgumentException>(() => new[] { 1, 2, 3 }.Swap());
    }

    /// <summary>
    /// Out-of-range values and NaN have fixed results here, where a plain unchecked cast would not
    /// promise the same on every platform.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]     // truncated toward zero
    [InlineData(-2.9f, -2)]
    [InlineData(3e9f, int.MaxValue)] // beyond the range: the nearest end
    [InlineData(float.NaN, 0)]
    public void Conversions_to_int_truncate_toward_zero(float value, int expected)
    {
        Assert.Equal(expected, value.FloatToInt());
        Assert.Equal(expected, NumericExtensionsHandler.DoubleToInt(value));
    }
}
