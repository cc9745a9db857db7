/*
 * Checks the parameters InGameAnalyticsProvider adds to events to say where in the game they
 * happened. The level index and tag come from callbacks the game registers, PrevOppLevelIndex from
 * a stored copy of the index, and TriggerAction from the control that TouchTrackingManager saw
 * touched last. The touch tests need a UiEventSystem and a TouchTrackingManager in the world and
 * frames run between input and reading. The provider is static, so the tests depend on a fresh
 * state from SdkWorld.Create.
 */
using System.Numerics;
using Corvane.Veyra.Analytics;
using Corvane.Veyra.Scripts;
using Harness;
using Platform.Core;
using Platform.UI;

namespace Sdk.Tests.Analytics;

/// <summary>The game-progress parameters: the game's bindings, the last ad opportunity and the touched control.</summary>
public sealed class GameProgressTests
{
    [Fact]
    public void Without_any_touch_the_first_level_reports_no_clicks_and_the_index_taken_at_initialisation()
    {
        using TestWorld w = SdkWorld.Create();
        int completed = 0;
        InGameAnalyticsProvider.RegisterGameBindings(() => completed, () => "dunes-01");
        InGameAnalyticsProvider.Initialize();
        // Changed after Initialize to separate the two indices: LevelIndex asks the callback again
        // and gives 2, while PrevOppLevelIndex keeps the 0 copied at initialisation.
        completed = 2;

        Dictionary<string, object> parameters = InGameAnalyticsProvider.GetGameProgressTracingParameters();

        Assert.Equal(["TriggerAction", "LevelIndex", "PrevOppLevelIndex", "LevelTag"], parameters.Keys);
        Assert.Equal("[NO_CLICKS_YET]", parameters["TriggerAction"]);
        Assert.Equal(2, parameters["LevelIndex"]);
        Assert.Equal(0, parameters["PrevOppLevelIndex"]);
        Assert.Equal("dunes-01", parameters["LevelTag"]);
        // No additional analytics are registered here, which is logged as a warning and does not
        // stop the other parameters.
        Assert.Contains("GetAdditionalAnalytics is NOT IMPLEMENTED!", w.LogCapture.Warnings);
    }

    [Fact]
    public void A_press_on_a_label_inside_a_button_names_the_button_while_held_and_the_cached_release_afterwards()
    {
        using TestWorld w = SdkWorld.Create();
        UiEventSystem.For(w.Engine);
        w.Add<TouchTrackingManager>("Touches");
        InGameAnalyticsProvider.Initialize();
        Canvas canvas = w.Create("Canvas").AddComponent<Canvas>();
        RectTransform menu = Element(canvas.Transform, "Menu", new Vector2(540, 960));
        RectTransform play = Element(menu.Transform, "Play", new Vector2(300, 120));
        play.SceneObject.AddComponent<Image>();
        play.SceneObject.AddComponent<Button>();
        // The label lies over the button and takes the press, so the tracker has to climb to the
        // parent that has a Button to find the name.
        Element(play.Transform, "Label", new Vector2(200, 60)).SceneObject.AddComponent<Text>().Value = "Play";
        // One frame puts the new elements in place before the press is tested against them.
        w.Step();

        w.Press(270, 480);
        w.Step(2);
        // The name is the control's path from below the canvas, without a prefix while the finger
        // is down.
        Assert.Equal("Menu/Play", InGameAnalyticsProvider.GetGameProgressTracingParameters()["TriggerAction"]);

        w.Release();
        w.Step(2);
        // After the release the control is remembered, and the prefix marks it as a past touch
        // rather than a current one.
        Assert.Equal("[CachedTrack(Up)]Menu/Play", InGameAnalyticsProvider.GetGameProgressTracingParameters()["TriggerAction"]);
    }

    [Fact]
    public void A_touch_down_away_from_any_control_forgets_the_last_control()
    {
        using TestWorld w = SdkWorld.Create();
        UiEventSystem.For(w.Engine);
        w.Add<TouchTrackingManager>("Touches");
        InGameAnalyticsProvider.Initialize();
        w.Step();

        // With no canvas there is nothing to hit. The key then disappears instead of going back to
        // [NO_CLICKS_YET], which is kept for a session without a touch.
        w.Press(10, 10);
        w.Step();

        Assert.DoesNotContain("TriggerAction", InGameAnalyticsProvider.GetGameProgressTracingParameters().Keys);
    }

    [Fact]
    public void A_callers_own_value_is_kept_when_game_progress_joins_its_parameters()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AnalyticsFixture(w).StartAndWait();
        InGameAnalyticsProvider.RegisterGameBindings(() => 4, () => string.Empty);
        var parameters = new Dictionary<string, object> { ["LevelIndex"] = 99 };

        // Missing keys are added to the caller's own dictionary, which therefore changes.
        // LevelIndex stays 99 although the binding gives 4, and the empty tag adds no LevelTag.
        VY_AnalyticsUtility.SendEventWithParameters("GD_LevelComplete", parameters, withGameProgressTracing: true);

        Assert.Equal(99, parameters["LevelIndex"]);
        Assert.Equal(["LevelIndex", "TriggerAction", "PrevOppLevelIndex"], parameters.Keys);
        Assert.Contains("firebase: GD_LevelComplete [LevelIndex=99, TriggerAction=[NO_CLICKS_YET], PrevOppLevelIndex=-1]", f.Clients.Calls);
    }

    [Fact]
    public void The_last_opportunity_index_follows_the_ad_shows()
    {
        using TestWorld w = SdkWorld.Create();
        int completed = 1;
        InGameAnalyticsProvider.RegisterGameBindings(() => completed, () => null);
        InGameAnalyticsProvider.Initialize();
        completed = 3;

        // Called directly, without showing an ad: it copies the callback's present value, 3, over
        // the 1 taken by Initialize.
        InGameAnalyticsProvider.UpdateLastLevelIndex();

        Assert.Equal(3, InGameAnalyticsProvider.GetGameProgressTracingParameters()["PrevOppLevelIndex"]);
    }

    /// <summary>
    /// Anchors and pivot in the middle with no offset centre the child in its parent, so nested
    /// elements share one centre and a single press can reach them.
    /// </summary>
    private static RectTransform Element(Transform parent, string name, Vector2 size) =>
        RectTransform.CreateChild(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
}
