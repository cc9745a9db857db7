/*
 * Checks the text of log entries and how repeated failures are condensed, reading them back from
 * the world's log capture. Most tests hang a callback on a Stepping component, which runs it in
 * the frame step; the callback either throws, leaving the engine to log the exception, or passes
 * one to Log.Exception itself. Thrown, Broken and ThrownElsewhere supply exceptions with real
 * stack traces, because the place of a failure is part of what identifies it.
 */
using Harness;
using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Tests.Diagnostics;

/// <summary>What a log line says and how often a failure that keeps coming back is written.</summary>
public sealed class LogTests
{
    [Fact]
    public void A_line_says_in_which_frame_and_at_what_game_time_it_was_written()
    {
        using var w = new TestWorld();
        Log.Info("before any frame");
        w.Add<Stepping>("step").Each = (_, frame) =>
        {
            if (frame == 3)
            {
                throw new InvalidOperationException("third frame");
            }
        };

        w.Step(4);

        LogEntry before = w.LogCapture.Entries.Single(e => e.Message == "before any frame");
        // Written before the first frame, so the line carries neither frame nor time.
        Assert.Equal("[info] before any frame", before.ToString());
        LogEntry failure = w.LogCapture.Entries.Single(e => e.Level == LogLevel.Error);
        Assert.Equal(3, failure.Frame);
        // Three frames of a sixtieth of a second make 0.050 s.
        Assert.StartsWith("[error] frame 3 at 0.050s: System.InvalidOperationException: third frame", failure.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("(context: step (Stepping))", failure.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_is_written_whole_with_its_inner_ones_and_their_stacks()
    {
        using var w = new TestWorld();
        // The inner exception is really thrown and caught, since one that is merely constructed
        // has no stack trace to look for in the line.
        w.Add<Stepping>("step").Each = (_, _) => throw new InvalidOperationException("level failed to load", Thrown(() => throw new IOException("disk gone")));

        w.Step();

        string line = Assert.Single(w.Errors);
        Assert.Contains("System.InvalidOperationException: level failed to load", line, StringComparison.Ordinal);
        Assert.Contains("---> System.IO.IOException: disk gone", line, StringComparison.Ordinal);
        Assert.Contains("End of inner exception stack trace", line, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), line, StringComparison.Ordinal);
        Assert.Contains(nameof(Stepping), line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failure_thrown_every_frame_is_written_whole_once_then_counted_once_a_second_then_forgotten_when_it_stops()
    {
        using var w = new TestWorld();
        bool failing = true;
        w.Add<Stepping>("step").Each = (_, _) =>
        {
            if (failing)
            {
                throw new InvalidOperationException("no path");
            }
        };

        w.RunFor(3.5f);
        failing = false;
        w.RunFor(2.5f);
        failing = true;
        w.Step();

        List<LogEntry> lines = [.. w.LogCapture.Entries.Where(e => e.Level == LogLevel.Error)];
        // 3.5 s are 210 frames: the first failure is written whole, the next 180 as three counts
        // of 60, and the remaining 29 in a last count once failures stop. After the quiet spell
        // the same failure is new again and written whole. Counting lines do not repeat the stack,
        // hence false.
        Assert.Equal(
            [(0, true), (60, false), (60, false), (60, false), (29, false), (0, true)],
            lines.Select(l => (l.Repeats, l.Message.Contains(nameof(Stepping), StringComparison.Ordinal))));
        Assert.Contains("again 60 times in the last 1.0 s", lines[1].Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("another message", 2)] // one failure each, not one failure repeated
    [InlineData("another type", 2)]
    [InlineData("another place", 2)]
    [InlineData("never thrown", 2)] // an exception with no stack has no place to repeat from
    [InlineData("the same", 1)] // two components failing alike in one frame: one failure, counted
    public void Only_the_same_type_and_message_from_the_same_place_count_as_one_failure(string second, int written)
    {
        using var w = new TestWorld();
        w.Add<Stepping>("first").Each = (c, _) => Log.Exception(Broken(), c);
        Func<Exception> failure = second switch
        {
            "another message" => () => Thrown(() => throw new InvalidOperationException("broken too")),
            "another type" => () => Thrown(() => throw new ArgumentException("broken")),
            "another place" => ThrownElsewhere,
            "never thrown" => () => new InvalidOperationException("broken"),
            _ => Broken,
        };
        // Runs in the same frame as the first component, so a matching failure is folded into the
        // line already written.
        w.Add<Stepping>("second").Each = (c, _) => Log.Exception(failure(), c);

        w.Step();

        Assert.Equal(written, w.Errors.Count());
    }

    /// <summary>
    /// Runs the action and hands back what it threw. The trace ends at this catching method, so
    /// callers do not show in it and two calls of Broken from different places look alike.
    /// </summary>
    private static Exception Thrown(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            return e;
        }

        // Reached when the action returns normally; the test then fails instead of going on
        // without an exception.
        throw new InvalidOperationException("nothing was thrown");
    }

    private static Exception Broken() => Thrown(() => throw new InvalidOperationException("broken"));

    /// <summary>
    /// Same type and message as Broken, but thrown and caught in its own body, so the stack trace
    /// differs.
    /// </summary>
    private static InvalidOperationException ThrownElsewhere()
    {
        try
        {
            throw new InvalidOperationException("broken");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    /// <summary>Does in every per-frame step what the test asks, with the frame it runs in.</summary>
    private sealed class Stepping : Component
    {
        /// <summary>
        /// Starts as a no-op because tests assign it after the component has been added.
        /// </summary>
        public Action<Stepping, long> Each { get; set; } = (_, _) => { };

        protected internal override void OnFrame() => Each(this, Engine.Time.FrameCount);
    }
}
