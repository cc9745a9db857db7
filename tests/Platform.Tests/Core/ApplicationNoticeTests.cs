/*
 * Checks how queued focus and pause notices reach components, and what the clocks read when they
 * arrive. Notices are queued on the engine's Application and delivered either by the next frame or
 * by an explicit call when no frame will run. A Probe records or reacts to each notice as it is
 * delivered.
 */
using Harness;
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class ApplicationNoticeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingDeliversFocusFalseThenPauseTrue(bool inAFrame)
    {
        using var w = new TestWorld();
        List<string> lines = Probe.Record(w);
        w.Add<Probe>("saver");
        w.Step();
        lines.Clear();

        w.Engine.Application.QueueFocus(false);
        w.Engine.Application.QueuePause(true);
        if (inAFrame)
        {
            w.Step();
        }
        else
        {
            // The window host's close path: no frame runs any more.
            w.Engine.DeliverPendingApplicationNotices();
        }

        // A frame delivers notices in its Input phase; the explicit call delivers them while the
        // engine is Idle, with the frame number unchanged.
        string phase = inAFrame ? "Input" : "Idle";
        Assert.Equal([$"saver.focus(False)@{w.Frame}:{phase}", $"saver.pause(True)@{w.Frame}:{phase}"], lines.Where(l => l.Contains(".focus", StringComparison.Ordinal) || l.Contains(".pause", StringComparison.Ordinal)));
        Assert.True(w.Engine.Application.IsPaused);
        Assert.False(w.Engine.Application.IsFocused);
    }

    [Fact]
    public void ResumeIsDeliveredAfterTheClocksHaveMovedOverTheStay()
    {
        using var w = new TestWorld();
        Probe p = w.Add<Probe>("ads");
        w.Step(3);
        // NaN lies in no range, so the checks at the end fail if either notice never arrives.
        float pausedAt = float.NaN;
        float stay = float.NaN;
        DateTime pausedUtc = default;
        TimeSpan utcStay = default;
        float scaledDelta = float.NaN;
        p.Then = step =>
        {
            if (step == "pause(True)")
            {
                pausedAt = p.Engine.Time.UnscaledNow;
                pausedUtc = p.Engine.Time.UtcNow;
            }
            else if (step == "pause(False)")
            {
                stay = p.Engine.Time.UnscaledNow - pausedAt;
                utcStay = p.Engine.Time.UtcNow - pausedUtc;
                scaledDelta = p.Engine.Time.Delta;
            }
        };

        w.Engine.Application.QueuePause(true);
        w.Step();
        w.Clock.Advance(70);
        w.Engine.Application.QueuePause(false);
        w.Step();

        // The 70 seconds count in full in unscaled and UTC time, with a little room for the
        // frame's own length, while the scaled delta of that same frame is held at its cap.
        Assert.InRange(stay, 69.9f, 70.1f);
        Assert.InRange(utcStay.TotalSeconds, 69.9, 70.1);
        Assert.Equal(EngineTime.MaxScaledDelta, scaledDelta);
    }
}
