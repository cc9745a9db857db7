/*
 * Checks the level pill inside a WidgetWorld that each test builds and disposes for itself. The
 * text is the completed-level count plus one, and it follows PlayerData while the pill is open.
 * Tests mount it with MountAndOpen, then change the count or call Open and Close and read
 * levelText.
 */
using Game.Scripts.Data;
using Game.Scripts.UI;
using Game.Scripts.UI.Controllers;
using Game.Tests.Economy;
using Platform.Preferences;
using Platform.UI;

namespace Game.Tests.Interface;

public sealed class LevelIndicatorTests
{
    [Fact]
    public void With_four_completed_levels_the_pill_reads_level_5_and_follows_each_change_while_open()
    {
        using var w = new WidgetWorld();
        // Stored before mounting, so the first text has to come from the saved count: 4 completed
        // reads "Level 5".
        Preferences.SetInt(PlayerData.COMPLETED_LEVEL_COUNT, 4);

        LevelIndicatorController pill = w.MountAndOpen<LevelIndicatorController>();
        Assert.Equal("UI/LevelIndicatorController", LevelIndicatorTemplate.Key);
        Assert.Equal("Level 5", pill.levelText!.Value);

        PlayerData.CompletedLevelCount = 5;
        Assert.Equal("Level 6", pill.levelText.Value);
    }

    [Fact]
    public void The_level_pill_and_the_money_counter_share_the_top_bar_without_touching()
    {
        using var w = new WidgetWorld();

        Rect level = w.MountAndOpen<LevelIndicatorController>().SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Rect money = w.MountAndOpen<UI.Controllers.MoneyIndicatorController>().SceneObject.GetComponent<RectTransform>()!.ScreenRect;

        Assert.True(level.XMax < money.XMin, $"level pill {level} runs into the money counter {money}");
        Assert.Equal(level.YMax, money.YMax, 3);
        Assert.True(money.XMax < w.World.Engine.Screen.Width && level.YMax < w.World.Engine.Screen.Height);
    }

    [Fact]
    public void Opened_twice_and_closed_once_it_stops_following_and_shows_the_count_again_when_reopened()
    {
        using var w = new WidgetWorld();
        LevelIndicatorController pill = w.MountAndOpen<LevelIndicatorController>();
        // MountAndOpen has already opened the pill, so this is a second Open. The one Close below
        // must undo both, or the write of 8 would show at once.
        pill.Open();

        pill.Close();
        PlayerData.CompletedLevelCount = 8;
        // Nothing was completed when the pill opened, so 0 + 1 still stands after the write of 8.
        Assert.Equal("Level 1", pill.levelText!.Value);

        pill.Open();
        Assert.Equal("Level 9", pill.levelText.Value);
        pill.SceneObject.Destroy();
        // Lets the destruction take effect before the count changes again.
        w.World.Step();
        PlayerData.CompletedLevelCount = 9;
        Assert.Equal("Level 9", pill.levelText.Value);
    }
}
