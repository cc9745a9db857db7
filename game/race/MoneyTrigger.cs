/*
 * Credits a pickup when a collider tagged Player enters its trigger. OnFirstFrame arms the
 * trigger, OnTriggerEntered disarms it and shows the amount, and AddMoney books it through
 * PlayerController's inventory.
 */
using System.Globalization;
using System.Numerics;
using Game.Scripts.Views.Elements;
using Orvel.ItemDatabaseModule.Models;
using Platform.Core;
using Platform.Mathematics;
using Platform.Physics;

namespace Game.Scripts.Behaviours;

/// <summary>Money lying on the course: pays the player once, with a floating "+N$".</summary>
public sealed class MoneyTrigger : Component, ITriggerReceiver
{
    public Collider? trigger { get; set; }

    public int moneyAmount { get; set; } = 10;

    public ItemDefinition? currency { get; set; }

    public void OnTriggerEntered(Collider other)
    {
        if (trigger is null || !other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        // Goes off before the payout, so a later entry cannot pay again.
        trigger.Enabled = false;
        string text = string.Format(CultureInfo.InvariantCulture, "+{0}$", moneyAmount);
        FloatingTextController.Instance?.PlayAnimation(text, other.Transform.Position + (2f * Vector3.UnitY), Color.Green);
        AddMoney();
    }

    public void OnTriggerLeft(Collider other)
    {
    }

    public void AddMoney()
    {
        // Without a currency or a reachable player inventory nothing is credited. Inventory.Add
        // takes the size of the amount, so -10 would add 10.
        if (currency is not null && PlayerController.Instance?.Inventory is { } inventory)
        {
            inventory.Add(currency, moneyAmount);
        }
    }

    protected override void OnFirstFrame()
    {
        if (trigger is not null)
        {
            trigger.Enabled = true;
            trigger.IsTrigger = true;
        }
    }
}
