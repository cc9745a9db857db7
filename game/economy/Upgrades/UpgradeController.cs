using Game.Scripts.Data.Models;
using Platform.Core;

namespace Game.Scripts.Controllers;

/// <summary>
/// The scene's three upgrades and the game's economy formulas. Every operation is class-wide and falls back to a
/// neutral value when the scene holds no controller. All arithmetic is single precision; results round to the
/// nearest integer with halves to even.
/// </summary>
public sealed class UpgradeController : Singleton<UpgradeController>
{
    /// <summary>Euler's number as the formulas use it, in single precision.</summary>
    public const float E = 2.7182817f;

    // Exponents of the price and earning curves, fixed as single-precision constants.
    private const float PriceExponent = 1.25f * E;
    private const float EarningExponent = E / 2f;

    public Upgrade? Earning { get; set; }

    public Upgrade? Speed { get; set; }

    public Upgrade? Oxygen { get; set; }

    /// <summary>Switches the three upgrades from the default prices to the game's formula. Runs once the inventory is loaded.</summary>
    public static void Initialize()
    {
        UpgradeController? controller = Instance;
        if (controller is null)
        {
            return;
        }

        controller.Earning?.SetPriceFunction(PriceFunction);
        controller.Speed?.SetPriceFunction(PriceFunction);
        controller.Oxygen?.SetPriceFunction(PriceFunction);
    }

    /// <summary>The price of <paramref name="upgradeLevel"/>: 600·log10(L^(1.25e) + 1) / max(2 − log10(L/100), 1) − min(L, 50).</summary>
    public static int PriceFunction(int upgradeLevel)
    {
        // Levels start at 0; a negative one would only turn the power into NaN.
        int level = Math.Max(upgradeLevel, 0);
        float a = MathF.Log10(MathF.Pow(level, PriceExponent) + 1f);

        // At level 0 the logarithm is minus infinity, the divisor infinity and the quotient 0.
        float d = MathF.Max(2f - MathF.Log10(level * 0.01f), 1f);
        float price = (a * 600f / d) - Math.Min(level, 50);
        return RoundToInt(price);
    }

    /// <summary>The money paid for a race: 500·log10(L^(e/2) + 1) + 50·log10(C + 1), with L the earning level; 100 without a controller.</summary>
    public static int CalculateEarnedMoney(int completedLevelCount)
    {
        UpgradeController? controller = Instance;
        if (controller?.Earning is not { } earning)
        {
            return 100;
        }

        return EarnedMoneyAt(earning.Level.Value, completedLevelCount);
    }

    /// <summary>The money a race pays with the earning upgrade at <paramref name="earningLevel"/>, whatever its level now.</summary>
    public static int EarnedMoneyAt(int earningLevel, int completedLevelCount)
    {
        int level = Math.Max(earningLevel, 0);
        float x = MathF.Log10(MathF.Pow(level, EarningExponent) + 1f);

        // Summed in 64 bits: a count at the top of the range must not wrap below zero.
        float y = MathF.Log10(Math.Max(completedLevelCount, 0) + 1L);
        return RoundToInt((x * 500f) + (y * 50f));
    }

    /// <summary>1 + 0.02 per speed level; 1 without a controller.</summary>
    public static float CalculateSpeedMultiplier()
    {
        Upgrade? speed = Instance?.Speed;
        return speed is null ? 1f : SpeedMultiplierAt(speed.Level.Value);
    }

    /// <summary>1 / (1 + 0.02 per oxygen level): multiplies the oxygen drain, so each level slows it; 1 without a controller.</summary>
    public static float CalculateOxygenMultiplier()
    {
        Upgrade? oxygen = Instance?.Oxygen;
        return oxygen is null ? 1f : OxygenMultiplierAt(oxygen.Level.Value);
    }

    /// <summary>The speed multiplier of a speed upgrade at <paramref name="level"/>.</summary>
    public static float SpeedMultiplierAt(int level) => 1f + (0.02f * level);

    /// <summary>The oxygen-drain multiplier of an oxygen upgrade at <paramref name="level"/>.</summary>
    public static float OxygenMultiplierAt(int level) => 1f / (1f + (0.02f * level));

    private static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
