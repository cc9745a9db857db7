/*
 * Pins the upgrade prices, race pay and multipliers to exact numbers, so a change to a formula or
 * its rounding shows up. Prices depend on the level alone and are tested directly, while the other
 * results read upgrade levels from the controller in the scene and so need an EconomyWorld.
 */
using Game.Scripts.Controllers;

namespace Game.Tests.Economy;

public sealed class PricingTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 44)]
    [InlineData(2, 170)]
    [InlineData(3, 275)]
    [InlineData(4, 358)]
    [InlineData(5, 427)]
    [InlineData(6, 487)]
    [InlineData(7, 539)]
    [InlineData(8, 587)]
    [InlineData(9, 630)]
    [InlineData(10, 670)]
    [InlineData(20, 963)]
    [InlineData(50, 1455)]
    [InlineData(100, 1989)]
    [InlineData(1000, 6066)]

    // By hand: divisor 1, 600 × 4 × 3.3978522 = 8154.845, less 50.
    [InlineData(10000, 8105)]

    // Exact halves in single precision, 7604.5 and 7875.5: each goes to its even neighbour.
    [InlineData(5683, 7604)]
    [InlineData(7718, 7876)]
    public void Price_follows_the_formula(int level, int price) => Assert.Equal(price, UpgradeController.PriceFunction(level));

    /// <summary>
    /// The rows fit 500 × log10(level^1.3591409 + 1) + 50 × log10(completed + 1), with halves
    /// rounded to even. Level 1 with 9 completed gives 150.515 + 50 = 200.515, so 201.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 151)]
    [InlineData(1, 9, 201)]
    [InlineData(5, 10, 550)]
    [InlineData(10, 20, 755)]
    [InlineData(50, 100, 1256)]

    // By hand: 500 × log10(2^1.3591409 + 1) = 276.05; 50 × log10(100) = 100; 500 × 2.7191 + 50 × 3 = 1509.56.
    [InlineData(2, 0, 276)]
    [InlineData(0, 99, 100)]
    [InlineData(100, 999, 1510)]

    // Exact halves, 334.5 and 751.5.
    [InlineData(1, 4782, 334)]
    [InlineData(6, 12280, 752)]

    // A count at the top of the range must not wrap into a negative logarithm.
    [InlineData(1, int.MaxValue, 617)]
    public void Earned_money_follows_the_formula(int earningLevel, int completedLevels, int money)
    {
        using var world = new EconomyWorld();
        // The level under test enters as the start level of a freshly loaded upgrade.
        var earning = world.LoadUpgrade("Earning", startLevel: earningLevel);
        world.AddController(earning: earning);

        Assert.Equal(money, UpgradeController.CalculateEarnedMoney(completedLevels));
    }

    [Fact]
    public void Multipliers_follow_the_speed_and_oxygen_levels()
    {
        using var world = new EconomyWorld();
        world.AddController(speed: world.LoadUpgrade("Speed", startLevel: 10), oxygen: world.LoadUpgrade("Oxygen", startLevel: 25));

        // Both results fit 0.02 per level: 1 + 10 × 0.02 = 1.2 for speed, and 1 / (1 + 25 × 0.02)
        // for oxygen.
        Assert.Equal(1.2f, UpgradeController.CalculateSpeedMultiplier());
        Assert.Equal(1f / 1.5f, UpgradeController.CalculateOxygenMultiplier());
    }

    [Fact]
    public void Without_a_controller_the_formulas_are_neutral()
    {
        using var world = new EconomyWorld();

        // This is a fixed fallback: the formula at level 0 would give 50 × log10(6), about 39.
        Assert.Equal(100, UpgradeController.CalculateEarnedMoney(5));
        Assert.Equal(1f, UpgradeController.CalculateSpeedMultiplier());
        Assert.Equal(1f, UpgradeController.CalculateOxygenMultiplier());
        // Passes if it does not throw when no controller is in the scene.
        UpgradeController.Initialize();
    }
}
