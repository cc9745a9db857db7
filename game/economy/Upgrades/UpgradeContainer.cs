using Game.Scripts.Data.Models;
using Game.Scripts.Utilities;

namespace Game.Scripts.Data;

/// <summary>
/// Upgrade states by upgrade id for the whole run. The states outlive the assets that use them, and assets with the
/// same id share one state.
/// </summary>
public static class UpgradeContainer
{
    private static readonly Dictionary<string, UpgradeState> _states = new(StringComparer.Ordinal);

    /// <summary>Adds a fresh state for the upgrade's id unless one exists.</summary>
    public static void Register(Upgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        _states.TryAdd(upgrade.Id, new UpgradeState());
    }

    public static UpgradeState? GetState(Upgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        return _states.GetValueOrDefault(upgrade.Id);
    }

    /// <summary>Forgets every state. Only tests call it, to start from a fresh process state.</summary>
    internal static void Reset() => _states.Clear();

    /// <summary>The live level and price of one upgrade id.</summary>
    public sealed class UpgradeState
    {
        public Subject<int> Level { get; } = new(0);

        public Subject<int> Price { get; } = new(0);

        public UpgradePriceFunctionDelegate PriceFunction { get; set; } = Upgrade.DefaultPriceFunction;
    }
}
