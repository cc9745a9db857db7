using Game.Scripts.Utilities;

namespace UI.Models;

/// <summary>What an upgrade button shows: the upgrade's level and price, and whether it is maxed or affordable.</summary>
public sealed class UpgradeButtonModel
{
    public Subject<int> Level { get; } = new(0);

    public Subject<int> Price { get; } = new(0);

    public Subject<bool> IsMaxed { get; } = new(false);

    public Subject<bool> IsAffordable { get; } = new(false);
}
