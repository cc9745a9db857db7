using System.Collections;
using System.Diagnostics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Orvel.InventoryModule;
using Orvel.ItemDatabaseModule.Models;
using Platform.Assets;
using Platform.Core;

namespace App.Race;

/// <summary>
/// Writes each race down as the level cycle plays it. The level's completion fixes the place, the bots and the
/// time; the race has ended once its result has been left, and the report waits for the end of that frame, so the
/// level cycle has counted the level and the panel has paid, before it reads the count and the money.
/// </summary>
public sealed class RaceRecorder : Component
{
    private readonly Stopwatch _wall = new();
    private InventoryObject? _inventory;
    private ItemDefinition? _money;
    private double _raceStart;
    private Completion? _completion;

    /// <summary>Raised after each race, once its result has been left.</summary>
    public event Action<RaceReport>? RaceEnded;

    public int RacesEnded { get; private set; }

    /// <summary>The money the player owns now.</summary>
    public int Money => _inventory is { } inventory && _money is { } money ? inventory.Inventory.GetOwned(money) : 0;

    protected override void OnCreate()
    {
        _inventory = AssetLibrary.Current.Load<InventoryObject>(EconomyContent.PlayerInventoryPath);
        _money = AssetLibrary.Current.Load<ItemDefinition>(EconomyContent.MoneyItemPath);
        SceneController.GameStarted += OnStarted;
        LevelBehaviour.Completed += OnCompleted;
        SceneController.GameEnded += OnEnded;
    }

    protected override void OnDestroyed()
    {
        SceneController.GameStarted -= OnStarted;
        LevelBehaviour.Completed -= OnCompleted;
        SceneController.GameEnded -= OnEnded;
    }

    private void OnStarted()
    {
        _completion = null;
        _raceStart = Engine.Time.Now;
        _wall.Restart();
    }

    private void OnCompleted(bool success)
    {
        // The first result of a race is the one the level cycle acts on.
        if (_completion is not null || SceneController.Instance?.CurrentLevel is not ZorvikLevelBehaviour level)
        {
            return;
        }

        _completion = new Completion(
            SceneController.CurrentLevelTag,
            success,
            success ? level.PlayerFinishIndex + 1 : 0,
            Engine.Time.Now - _raceStart,
            _wall.Elapsed.TotalMilliseconds,
            level.Bots.Count(b => b.IsFinished),
            level.Bots.Count(b => b.Character.IsDead),
            Money);
    }

    private void OnEnded(bool success) => StartRoutine(ReportAtEndOfFrame());

    private IEnumerator ReportAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        if (_completion is not { } c)
        {
            yield break;
        }

        _completion = null;
        RacesEnded++;
        int money = Money;
        RaceEnded?.Invoke(new RaceReport(RacesEnded, c.LevelTag, c.Success, c.Place, money - c.MoneyBefore, c.SimSeconds, c.WallMs,
            c.BotsFinished, c.BotsDied, PlayerData.CompletedLevelCount, money));
    }

    private sealed record Completion(string LevelTag, bool Success, int Place, double SimSeconds, double WallMs, int BotsFinished, int BotsDied, int MoneyBefore);
}
