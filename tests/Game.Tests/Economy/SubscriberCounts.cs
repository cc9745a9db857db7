using System.Reflection;
using Game.Scripts.Utilities;
using Orvel.InventoryModule;

namespace Game.Tests.Economy;

/// <summary>How many subscribers a value or an inventory event holds; neither type says so itself.</summary>
public static class SubscriberCounts
{
    public static int Of<T>(Subject<T> subject)
    {
        FieldInfo field = typeof(Subject<T>).GetField("_e", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("Subject<T> keeps its subscribers elsewhere now");
        return ((Array)field.GetValue(subject)!).Length;
    }

    /// <summary>Subscribers of the handle's <see cref="Inventory.Added"/> or <see cref="Inventory.Removed"/> event.</summary>
    public static int Of(Inventory inventory, string eventName)
    {
        FieldInfo field = typeof(Inventory).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"Inventory has no event field {eventName}");
        return (field.GetValue(inventory) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
