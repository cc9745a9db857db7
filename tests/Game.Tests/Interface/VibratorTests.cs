/*
 * Pins how often repeated light vibration requests reach the haptics service. A component asks for
 * a light impact in every frame, and the recording service keeps the game time of each impact
 * played. The test then checks how many there were and how far apart they came.
 */
using Game.Scripts.Controllers;
using Game.Scripts.UI;
using Harness;
using Platform.Core;
using Platform.Haptics;

namespace Game.Tests.Interface;

public sealed class VibratorTests
{
    [Fact]
    public void Light_with_half_a_second_asked_every_frame_plays_one_light_impact_per_half_second()
    {
        using TestWorld w = GameWorld.Create();
        var haptics = new LocalHapticsService();
        Haptics.Use(haptics);
        w.Create("Routines").AddComponent<RoutineController>();
        HudCanvas.Create(w.Engine);
        w.Create("Caller").AddComponent<LightEveryFrame>();

        w.RunFor(2f);

        List<double> at = haptics.Played.Where(p => p.Preset == HapticPreset.LightImpact).Select(p => p.At).ToList();
        // Impacts fall near 0, 0.5, 1 and 1.5 s.
        Assert.Equal(4, at.Count);
        for (int i = 1; i < at.Count; i++)
        {
            // The mark clears after half a second of game time, seen by the next frame's call.
            Assert.InRange(at[i] - at[i - 1], 0.5, 0.5 + (2.0 * TestWorld.DefaultFrameSeconds));
        }
    }

    private sealed class LightEveryFrame : Component
    {
        protected override void OnFrame() => Vibrator.Light(0.5f);
    }
}
