/*
 * Checks how PlayerData turns integer preferences into a level count and three toggles, and how
 * the count and save notifications reach their listeners. Each test first opens a new world
 * through GameWorld.Create, which resets the game's class-level state, and only then touches
 * PlayerData, Preferences or SaveEvent. Values go in through the property and are read back
 * through the preference key, or the other way round, so the key names are checked as well.
 */
using Game.Scripts.Data;
using Game.Scripts.Events;
using Harness;
using Platform.Preferences;

namespace Game.Tests.Flow;

public sealed class PlayerDataTests
{
    [Fact]
    public void A_fresh_installation_has_no_progress_and_every_toggle_on()
    {
        using TestWorld w = GameWorld.Create();
        Assert.Equal(0, PlayerData.CompletedLevelCount);
        Assert.True(PlayerData.VibrationEnabled);
        Assert.True(PlayerData.SfxEnabled);
        Assert.True(PlayerData.MusicEnabled);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Setting_the_count_stores_it_clamped_and_announces_the_stored_value(int value, int stored)
    {
        using TestWorld w = GameWorld.Create();
        var heard = new List<int>();
        PlayerData.CompletedLevelCountChanged += heard.Add;

        PlayerData.CompletedLevelCount = value;

        // The fallback of -1 matches no expected value, so a count that was never written cannot
        // pass as a stored 0.
        Assert.Equal(stored, Preferences.GetInt("CompletedLevelCount", -1));
        Assert.Equal([stored], heard);
    }

    [Fact]
    public void Setting_the_same_count_again_still_writes_and_announces()
    {
        using TestWorld w = GameWorld.Create();
        PlayerData.CompletedLevelCount = 4;
        // Subscribed only after the first write, so the list holds what the second, identical
        // write announces.
        var heard = new List<int>();
        PlayerData.CompletedLevelCountChanged += heard.Add;

        PlayerData.CompletedLevelCount = 4;

        Assert.Equal([4], heard);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_stored_toggle_is_on_when_greater_than_zero(int stored, bool expected)
    {
        using TestWorld w = GameWorld.Create();
        // Written as raw numbers under the keys, because the property itself stores only 1 or 0
        // and could not produce 5 or -1.
        Preferences.SetInt("VibrationEnabled", stored);
        Preferences.SetInt("SfxEnabled", stored);
        Preferences.SetInt("MusicEnabled", stored);

        Assert.Equal(expected, PlayerData.VibrationEnabled);
        Assert.Equal(expected, PlayerData.SfxEnabled);
        Assert.Equal(expected, PlayerData.MusicEnabled);
    }

    [Fact]
    public void Toggles_are_stored_as_one_and_zero()
    {
        using TestWorld w = GameWorld.Create();
        PlayerData.SfxEnabled = false;
        PlayerData.MusicEnabled = true;
        // The fallback of 9 is neither toggle value, so a missing key fails here.
        Assert.Equal(0, Preferences.GetInt("SfxEnabled", 9));
        Assert.Equal(1, Preferences.GetInt("MusicEnabled", 9));
    }

    [Fact]
    public void The_save_broadcast_reaches_listeners_until_they_stop_and_is_quiet_without_any()
    {
        using TestWorld w = GameWorld.Create();
        // Raised with nobody listening: an exception here would fail the test.
        SaveEvent.Raise();

        int heard = 0;
        void Listener() => heard++;
        SaveEvent.StartListening(Listener);
        SaveEvent.Raise();
        SaveEvent.StopListening(Listener);
        SaveEvent.Raise();

        Assert.Equal(1, heard);
    }
}
