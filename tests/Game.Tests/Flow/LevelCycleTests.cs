/*
 * Plays the game's level cycle from start-up through race, result panel and crossfade to the next
 * level, using a FlowWorld whose scripted levels end only when a test says so. The entry to load
 * is the count of won levels modulo the number of entries. A count of 0 races at once, and a
 * higher one waits behind the warm-up for a tap on start. Tests about saving keep preferences in a
 * SQLite file and read it through a second store, so they see what was written and not what is
 * held in memory.
 */
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Data.Models;
using Game.Scripts.Events;
using Orvel.InventoryModule;
using Orvel.InventoryModule.Runtime;
using Platform.Assets;
using Platform.Preferences;
using UI.Controllers;

namespace Game.Tests.Flow;

/// <summary>Start-up, which level loads, when its race starts, and when progress reaches the disk.</summary>
public sealed class LevelCycleTests
{
    [Fact]
    public void On_a_first_launch_entry_0_loads_and_races_as_soon_as_the_loading_bar_is_full_without_a_warm_up()
    {
        using var f = new FlowWorld();
        Assert.True(f.LoadingScreen.IsOpen);

        f.World.RunUntil(() => f.RacesStarted > 0, 5f, "the first race");

        Assert.Equal("level-0", f.LevelTag);
        Assert.Equal(1, f.Level!.RaceStarts);
        Assert.Equal(1f, f.LoadingScreen.fillBar!.FillAmount);
        // The race does not wait for the loading screen to go, so both conditions hold in the same
        // frame.
        Assert.True(f.LoadingScreen.IsOpen, "the screen fades away over the started race");
        Assert.False(f.Warmup!.IsOpen);
    }

    [Fact]
    public void With_seven_won_levels_and_five_entries_entry_2_waits_behind_the_warm_up_until_start_is_tapped_once()
    {
        // 7 % 5 = 2, so the list has wrapped around once and entry 2 is due.
        using var f = new FlowWorld(levelCount: 5, completedLevels: 7);
        f.RunUntilLevelReady();
        Assert.Equal("level-2", f.LevelTag);
        Assert.True(f.Warmup!.IsOpen);
        // Three idle seconds show that the warm-up does not start the race by itself.
        f.World.RunFor(3f);
        Assert.Equal(0, f.RacesStarted);

        // The start listener stands twice; the level cycle hears the first request only.
        int requests = 0;
        PreGameplayWarmupController.StartGameRequest += () => requests++;
        f.Tap(f.Warmup.startButton!);

        Assert.Equal(2, requests);
        Assert.Equal(1, f.RacesStarted);
        Assert.Equal(1, f.Level!.RaceStarts);
        Assert.False(f.Warmup.IsOpen);
        Assert.False(FlowWorld.IsShown(f.Warmup.startButton));
    }

    [Theory]
    [InlineData(0, false, 0, true)] // a lost first race: the first entry again, raced at once
    [InlineData(3, false, 3, false)] // a lost race later on: the same entry again, behind the warm-up
    [InlineData(0, true, 1, false)] // a won first race: reported as index 0, then the next entry behind the warm-up
    public void Leaving_the_result_counts_a_won_race_saves_and_loads_the_next_entry_while_a_lost_one_reloads_its_own(
        int completed, bool win, int countAfter, bool racesAtOnce)
    {
        // A fresh folder for each run keeps test cases from reading one another's preferences.
        string folder = Path.Combine(Path.GetTempPath(), "flow-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "preferences.db");
        using var store = new SqlitePreferenceStore(file);
        using var f = new FlowWorld(completedLevels: completed, preferences: store);
        f.World.OnDispose(() => Directory.Delete(folder, recursive: true));
        StartRace(f);
        // Kept so that the test can check later that this very level was destroyed, even when a
        // lost race loads the same entry again.
        ScriptedLevel first = f.Level!;
        string tag = f.LevelTag!;
        var account = new Inventory(InventoryModule.DefaultInventoryId);
        var money = UpgradeController.Instance!.Earning!.Currency!;
        // Gives the account something to hold, so a lost race also has a quantity to look for on
        // disk.
        account.Add(money, 50);
        int moneyBefore = account.GetOwned(money);
        // Worked out with the count before the race ends. A win raises the count, and the pay must
        // belong to the race just run.
        int earned = UpgradeController.CalculateEarnedMoney(completed);

        first.CompleteLevel(win);
        f.World.Step();
        float endedAt = f.World.Now;
        f.World.RunUntil(() => f.Panel is not null, 2f, "the result panel");
        // The panel must not come before the delay is over and at most 0.1 seconds after it.
        Assert.InRange(f.World.Now - endedAt, SceneController.ResultDelay, SceneController.ResultDelay + 0.1f);
        var report = Assert.Single(f.Sent.Events, e => e.Name == SceneController.LevelCompleteEvent);
        Assert.True(report.Tracing);
        Assert.Equal(["LevelIndex", "LevelTag", "m_LevelDuration", "IsSuccess"], report.Parameters.Keys);
        // IsType accepts only the exact boxed type, so a long, or a bool for IsSuccess below,
        // would fail even with a matching value.
        Assert.Equal(completed, Assert.IsType<int>(report.Parameters["LevelIndex"]));
        Assert.Equal(tag, report.Parameters["LevelTag"]);
        Assert.IsType<double>(report.Parameters["m_LevelDuration"]);
        Assert.Equal(win ? 1 : 0, Assert.IsType<int>(report.Parameters["IsSuccess"]));

        var view = f.Panel!.view!;
        f.World.RunUntil(() => view.Opened, 2f, "the panel to open");
        f.Tap(win ? view._successButton! : view._failedButton!);
        // The ad request marks the moment when the screen is fully black. By then the panel and
        // the old level must be gone, and the count and money saved, which the checks below rely
        // on.
        f.World.RunUntil(() => f.Sent.Interstitials.Count > 0, 6f, "the interstitial request at full black");

        Assert.Equal([string.Empty], f.Sent.Interstitials);
        Assert.Null(f.Panel);
        Assert.False(first.IsAlive);
        Assert.Equal(countAfter, PlayerData.CompletedLevelCount);
        // Only a win pays; after a loss the amount is the same as before the race ended.
        Assert.Equal(moneyBefore + (win ? earned : 0), account.GetOwned(money));
        Assert.Equal(countAfter, OnDisk(file, PlayerData.COMPLETED_LEVEL_COUNT));
        Assert.Contains($"\"quantity\":{account.GetOwned(money)}", OnDiskText(file, InventoryPreferencesJsonProvider.PREFERENCE_KEY), StringComparison.Ordinal);

        f.RunUntilLevelReady("the next level");
        // The default list has five entries, so the three cases lead to level-0, level-3 and
        // level-1.
        Assert.Equal("level-" + (countAfter % 5), f.LevelTag);
        // Only the lost first race leaves the count at 0, so its repeat has already started and
        // makes two. The other cases still stand at one, behind the warm-up.
        Assert.Equal(racesAtOnce ? 2 : 1, f.RacesStarted);
        Assert.Equal(!racesAtOnce, f.Warmup!.IsOpen);
    }

    [Fact]
    public void Start_up_raises_Initialized_once_and_work_waiting_for_it_runs_once()
    {
        using var f = new FlowWorld();
        GameController game = GameController.Instance!;
        Assert.True(game.IsInitialized);
        var heard = new List<bool>();
        GameController.Initialized += heard.Add;
        int ran = 0;

        // It is already true, so this raises no event, and work handed over in this state runs
        // immediately.
        game.IsInitialized = true;
        game.DoAfterInitialized(() => ran++);
        Assert.Empty(heard);
        Assert.Equal(1, ran);

        game.IsInitialized = false;
        // Not initialised now, so the work is held until the next line sets the flag.
        game.DoAfterInitialized(() => ran++);
        game.IsInitialized = true;
        game.IsInitialized = true;
        game.IsInitialized = false;
        // The second true in a row is silent, and this later rise does not run the held work
        // again: four events, but ran stays at 2.
        game.IsInitialized = true;

        Assert.Equal([false, true, false, true], heard);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_pause_mid_race_writes_count_money_and_upgrades_to_disk_in_one_save_and_the_race_goes_on()
    {
        string folder = Path.Combine(Path.GetTempPath(), "flow-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "preferences.db");
        using var store = new SqlitePreferenceStore(file);
        // Three won levels bring up the warm-up, so the race starts at the tap below.
        using var f = new FlowWorld(completedLevels: 3, preferences: store);
        f.World.OnDispose(() => Directory.Delete(folder, recursive: true));
        f.RunUntilLevelReady();
        f.Tap(f.Warmup!.startButton!);
        int saves = 0;
        // Listening begins after the start, so saves made while loading are not counted.
        SaveEvent.StartListening(() => saves++);

        Upgrade speed = UpgradeController.Instance!.Speed!;
        var account = new Inventory(InventoryModule.DefaultInventoryId);
        account.Add(speed.Currency!, 500);
        int level = speed.Level.Value;
        speed.Purchase(account);
        int money = account.GetOwned(speed.Currency!);
        Assert.Equal(level + 1, speed.Level.Value);
        // The purchase has changed the level in memory only. The key is not in the file yet, and
        // OnDisk reports a missing key as 0.
        Assert.Equal(0, OnDisk(file, speed.PreferenceKey));

        // The pause is only queued here; the step below delivers it and with it the save.
        f.World.Engine.Application.QueuePause(true);
        f.World.Step();

        Assert.Equal(1, saves);
        Assert.Equal(3, OnDisk(file, PlayerData.COMPLETED_LEVEL_COUNT));
        Assert.Equal(level + 1, OnDisk(file, speed.PreferenceKey));
        Assert.Contains($"\"quantity\":{money}", OnDiskText(file, InventoryPreferencesJsonProvider.PREFERENCE_KEY), StringComparison.Ordinal);

        f.World.Engine.Application.QueuePause(false);
        f.World.RunFor(1f);
        // Coming back from the pause saves nothing more and neither restarts nor replaces the
        // level.
        Assert.Equal(1, saves);
        Assert.Equal(1, f.RacesStarted);
        Assert.True(f.Level!.IsAlive);
    }

    /// <summary>Into the race the level cycle loaded: at once on a first launch, otherwise through the warm-up's start.</summary>
    private static void StartRace(FlowWorld f)
    {
        f.RunUntilLevelReady();
        // On a first launch the race is already running and the warm-up is closed, so there is
        // nothing to tap. Both paths must end with exactly one race started.
        if (f.Warmup!.IsOpen)
        {
            // An open warm-up does not yet mean a usable button, and a tap made too early would be
            // lost.
            f.World.RunUntil(() => FlowWorld.IsShown(f.Warmup.startButton), 1f, "the start button");
            f.Tap(f.Warmup.startButton!);
        }

        Assert.Equal(1, f.RacesStarted);
    }

    /// <summary>
    /// Opens its own store for each call, so values still waiting in the game's store do not show.
    /// A missing key reads as 0.
    /// </summary>
    private static int OnDisk(string file, string key)
    {
        using var reader = new SqlitePreferenceStore(file);
        return reader.GetInt(key, 0);
    }

    private static string OnDiskText(string file, string key)
    {
        using var reader = new SqlitePreferenceStore(file);
        return reader.GetString(key, string.Empty);
    }
}
