/*
 * Checks the settings popup, its three on/off switches, the button that mounts it and the effect
 * of the vibration switch on haptics. Each test builds a MenuWorld, opens the popup through the
 * real mounter and taps through pointer input. A tap changes the stored setting and raises Toggled
 * at once, while the handle needs OnOffElement.AnimationSeconds to arrive and ignores taps until
 * then, so tests run the world between taps on one switch.
 */
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Views.Elements;
using Game.Scripts.UI.Views.Popups;
using Platform.Haptics;
using Platform.Preferences;

namespace Game.Tests.Interface;

public sealed class SettingsTests
{
    [Theory]
    [InlineData(true, OnOffElement.OnHandleX, "ON")] // on: handle at the left place
    [InlineData(false, OnOffElement.OffHandleX, "OFF")] // off: handle at the right place
    public void A_switch_shows_its_state_when_the_handle_arrives(bool isEnabled, float handleX, string label)
    {
        using var m = new MenuWorld();
        OnOffElement toggle = OpenPopup(m)._vibrationToggle!;
        // Starts from the opposite state and lets it settle, so the next Initialize has a distance
        // for the handle to travel.
        toggle.Initialize(!isEnabled);
        m.World.RunFor(0.2f);

        toggle.Initialize(isEnabled);
        m.World.RunFor(0.1f);
        // Part of the way through, the handle must not have arrived yet; this rules out a jump
        // straight to the end.
        Assert.NotEqual(handleX, toggle._toggleHandle!.Transform.LocalPosition.X);

        m.World.RunFor(OnOffElement.AnimationSeconds);
        Assert.Equal(handleX, toggle._toggleHandle.Transform.LocalPosition.X);
        Assert.Equal(label, toggle._text!.Value);
        Assert.Equal(isEnabled ? toggle._toggleActiveColor : toggle._toggleDeactiveColor, toggle._toggleBackground!.Color);
    }

    [Fact]
    public void A_switch_clicked_twice_within_its_animation_changes_state_once()
    {
        using var m = new MenuWorld();
        OnOffElement toggle = OpenPopup(m)._sfxToggle!;
        var heard = new List<bool>();
        toggle.Toggled += heard.Add;

        m.Tap(toggle);
        m.World.RunFor(0.05f);
        // Comes 0.05 s after the first tap, while the handle is still moving, so it is dropped:
        // the switch goes from on to off and not back.
        m.Tap(toggle);
        m.World.RunFor(OnOffElement.AnimationSeconds);

        Assert.Equal([false], heard);
        Assert.Equal(OnOffElement.OffHandleX, toggle._toggleHandle!.Transform.LocalPosition.X);
        Assert.Equal("OFF", toggle._text!.Value);

        // Once the handle has arrived the switch takes clicks again.
        m.Tap(toggle);
        Assert.Equal([false, true], heard);
    }

    /// <summary>
    /// The row indexes the toggles array in the test body, so key and log prefix must follow its
    /// order: vibration, sound effects, music. The prefixes are matched exactly, with their
    /// differing capitals.
    /// </summary>
    [Theory]
    [InlineData(0, PlayerData.VIBRATION_ENABLED, "vibration: ")]
    [InlineData(1, PlayerData.SFX_ENABLED, "Sfx: ")]
    [InlineData(2, PlayerData.MUSIC_ENABLED, "Music: ")]
    public void Each_switch_stores_its_setting_at_once_and_logs_it_and_the_next_popup_shows_it(int row, string key, string logPrefix)
    {
        using var m = new MenuWorld();
        SettingsPopupView popup = OpenPopup(m);
        OnOffElement[] toggles = [popup._vibrationToggle!, popup._sfxToggle!, popup._musicToggle!];

        m.Tap(toggles[row]);

        // The fallback of 1 means that a key never written would read as on, so 0 proves the tap
        // stored it. No time runs between the tap and this read.
        Assert.Equal(0, Preferences.GetInt(key, 1));
        Assert.Contains(m.World.LogCapture.Entries, e => e.Message == logPrefix + "False");

        popup.OnCloseButtonClicked();
        // Waits out the closing tween, so the old popup is gone before the next one is opened.
        m.World.RunFor(popup.duration + 0.1f);
        SettingsPopupView next = OpenPopup(m);
        OnOffElement[] shown = [next._vibrationToggle!, next._sfxToggle!, next._musicToggle!];
        // With row 1 this expects true, false, true: the tapped switch alone is off.
        Assert.Equal([row != 0, row != 1, row != 2], shown.Select(t => t.IsActive));
        Assert.Equal("OFF", shown[row]._text!.Value);
    }

    [Fact]
    public void The_settings_button_mounts_a_new_popup_on_each_press_and_a_closed_popup_is_unmounted()
    {
        using var m = new MenuWorld();
        SettingsButtonController button = m.Mount<SettingsButtonController>();
        Assert.True(button.container!.ActiveSelf);

        m.Tap(button.button!);
        m.World.RunFor(0.5f);
        SettingsPopupView first = Assert.Single(m.Engine.FindAll<SettingsPopupView>());
        Assert.True(first.Opened);

        // The popup's dimmed background takes the next press, so press the button from code.
        button.OnButtonClicked();
        m.World.RunFor(0.5f);
        // A second press adds a popup beside the first instead of reusing it.
        Assert.Equal(2, m.Engine.FindAll<SettingsPopupView>().Count);

        SettingsPopupView second = m.Engine.FindAll<SettingsPopupView>().Single(v => !ReferenceEquals(v, first));
        m.Tap(second.contentRoot!.Transform.Find("Close Button")!.SceneObject.GetComponent<Platform.UI.Button>()!);
        // The close button starts the closing tween; the view stays alive until that has run its
        // duration.
        Assert.True(second.IsAlive);
        m.World.RunFor(second.duration + 0.1f);
        Assert.False(second.IsAlive);
        // Closing the second popup leaves the first one mounted.
        Assert.Same(first, Assert.Single(m.Engine.FindAll<SettingsPopupView>()));

        button.Close();
        Assert.False(button.container.ActiveSelf);
        // Close also takes the button's click listener off, so a later click would reach nothing.
        Assert.Equal(0, button.button!.ClickListenerCount);
    }

    [Fact]
    public void With_vibration_switched_off_no_haptics_play_and_whatever_played_is_stopped()
    {
        using var m = new MenuWorld();
        SettingsPopupView popup = OpenPopup(m);

        m.Tap(popup._vibrationToggle!);
        // Covers every kind of call made here with vibration off, since each one has to respect
        // the setting.
        Vibrator.Vibrate();
        Vibrator.Light(0.5f);
        Vibrator.Heavy();
        Vibrator.Medium();
        Vibrator.Success();
        Vibrator.Failure();
        Vibrator.Haptic(HapticPreset.MediumImpact);
        m.World.Step();

        Assert.Empty(m.HapticsPlayed.Played);
        // The single stop comes from switching off; the refused calls above add none.
        Assert.Equal(1, m.HapticsPlayed.StopCount);
        Assert.False(Vibrator.VibrationController!.IsLightPlaying);

        // The switch ignores taps until its handle has arrived, so switching back on has to wait.
        m.World.RunFor(OnOffElement.AnimationSeconds);
        m.Tap(popup._vibrationToggle!);
        Vibrator.Light(0.5f);
        // Exactly one haptic played, so the calls refused earlier were not kept and played later.
        Assert.Equal(HapticPreset.LightImpact, Assert.Single(m.HapticsPlayed.Played).Preset);
    }

    /// <summary>
    /// MenuWorld.Open runs 0.5 s for the opening tween and returns the last mounted view, which is
    /// the new popup when others are still open.
    /// </summary>
    private static SettingsPopupView OpenPopup(MenuWorld m) => m.Open<SettingsPopupController, SettingsPopupView>();
}
