/*
 * Covers the life of single tweens: start, delay, loops, completion, kill and loss of the target.
 * Tests create a tween by a call on a transform or from a getter and a setter, then step a test
 * world whose engine advances the tween manager. Start values are read when a tween begins, not
 * when it is created, and completion callbacks may start or kill other tweens while the manager is
 * at work. Tweens are reached through their own handle or by target through static calls. The
 * allocation test calls the manager directly.
 */
using System.Numerics;
using Harness;
using Platform.Core;
using Platform.Mathematics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class TweenTests
{
    private const float Tolerance = 1e-3f;

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ZeroLengthTweenEndsAtTheNextUpdateNotInsideTheCall(float duration)
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        int completions = 0;

        t.TweenLocalX(5f, duration).OnComplete(() => completions++);
        // Creating the tween writes nothing and calls nothing, even with no time to run, so a
        // caller can still chain callbacks; the next step does both.
        Assert.Equal(0f, t.LocalPosition.X);
        Assert.Equal(0, completions);
        Assert.True(Tweens.IsTweening(t));

        w.Step();
        Assert.Equal(5f, t.LocalPosition.X);
        Assert.Equal(1, completions);
        Assert.False(Tweens.IsTweening(t));
    }

    [Theory]
    [InlineData("joins a sequence")] // no longer the manager's to advance
    [InlineData("is killed")]
    [InlineData("completes")]
    public void A_tween_that_ends_or_joins_a_sequence_leaves_the_manager_at_the_next_update(string how)
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        TweenManager manager = w.Engine.Tweens;
        ValueTween<Vector3> running = t.TweenLocalScale(2f, 10f);
        // A length of 0.01 s is short enough to end within the single step below; 10 s keeps the
        // tween alive for the other two cases.
        ValueTween<float> leaving = t.TweenLocalX(1f, how == "completes" ? 0.01f : 10f);
        TweenSequence? sequence = how == "joins a sequence" ? Tween.Sequence(t).Append(leaving) : null;
        if (how == "is killed")
        {
            leaving.Kill();
        }

        // The join or kill has already happened here, yet the manager still holds the tween and
        // lets go of it during the step. A sequence that took the tween in goes on playing.
        int held = manager.HeldCount;
        w.Step();

        Assert.Equal(held - 1, manager.HeldCount);
        Assert.True(running.IsPlaying);
        Assert.True(sequence is null || sequence.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KillWithoutCompletingStaysHalfWay(bool byHandle)
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        bool completed = false;
        ValueTween<float> tween = t.TweenLocalX(1f, 1f).WithEase(Ease.Linear).OnComplete(() => completed = true);
        w.RunFor(0.5f);

        if (byHandle)
        {
            tween.Kill();
        }
        else
        {
            Assert.Equal(1, Tweens.Kill(t));
        }

        // Another second would carry a live tween past its end, so the unchanged 0.5 shows that
        // nothing writes any more.
        w.RunFor(1f);
        Assert.Equal(0.5f, t.LocalPosition.X, Tolerance);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        // Tells a kill from a completion: both leave the tween inactive, but only completing sets
        // this.
        Assert.False(tween.IsComplete);
        Assert.False(Tweens.IsTweening(t));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CompleteAndKillEndsAndCompletesBeforeTheCallReturns(bool byHandle)
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        bool completed = false;
        ValueTween<float> tween = t.TweenLocalX(1f, 1f).WithDelay(0.5f).OnComplete(() => completed = true);
        // One step leaves the tween inside its 0.5 s delay, so completing must also work on a
        // tween that has not begun to move.
        w.Step();

        if (byHandle)
        {
            tween.Kill(complete: true);
        }
        else
        {
            Tweens.Kill(t, complete: true);
        }

        Assert.Equal(1f, t.LocalPosition.X);
        Assert.True(completed);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CompletingFromItsOwnUpdateCallbackCompletesOnce()
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        int completions = 0;
        ValueTween<float>? tween = null;
        // The variable is still null while the lambda is made, but the callback runs only from a
        // step, after the assignment. Completing from inside the tween's own update must not let
        // that update complete it again.
        tween = t.TweenLocalX(1f, 1f).OnUpdate(() => tween!.Kill(complete: true)).OnComplete(() => completions++);

        w.Step(3);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void CompletionCanStartTheNextTweenOnItsOwnTarget()
    {
        using var w = new TestWorld();
        Transform face = w.Create("face").Transform;
        // The second tween starts when the first has finished, so it goes from -10. At 0.3 s it is
        // 0.1 s in, halfway to 0, which is -5.
        face.TweenLocalY(-10f, 0.2f).WithEase(Ease.Linear).OnComplete(() => face.TweenLocalY(0f, 0.2f).WithEase(Ease.Linear));

        w.RunFor(0.3f);
        Assert.Equal(-5f, face.LocalPosition.Y, 0.2f);
        Assert.True(Tweens.IsTweening(face));
        w.RunFor(0.2f);
        Assert.Equal(0f, face.LocalPosition.Y);
        Assert.False(Tweens.IsTweening(face));
    }

    [Fact]
    public void CompleteAndKillKeepsTheTweensItsCompletionStarts()
    {
        using var w = new TestWorld();
        var image = w.Add<Fader>("image");
        bool nextDone = false;
        Tween.To(() => image.Opacity, v => image.Opacity = v, 1f, 0.5f, image)
            .OnComplete(() => Tween.To(() => image.Opacity, v => image.Opacity = v, 0f, 0.5f, image).OnComplete(() => nextDone = true));
        w.Step();

        // The kill acts on the tweens present when it was called: it counts the first, whose
        // completion adds a second on the same target, and that one lives on.
        Assert.Equal(1, Tweens.Kill(image, complete: true));
        Assert.Equal(1f, image.Opacity);
        Assert.True(Tweens.IsTweening(image));

        w.RunFor(0.6f);
        Assert.Equal(0f, image.Opacity);
        Assert.True(nextDone);
    }

    [Fact]
    public void CompletionMayKillItsTargetsOtherTweens()
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        ValueTween<Vector3> scale = t.TweenLocalScale(3f, 2f);
        // The callback kills its target's tweens while the manager is advancing, among them one
        // created earlier. The 2 s scale tween must stop without an error.
        t.TweenLocalX(1f, 0.1f).OnComplete(() => Tweens.Kill(t));
        w.RunFor(0.2f);

        Assert.False(scale.IsActive);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void KillByTargetMatchesOnlyThatExactObject()
    {
        using var w = new TestWorld();
        var image = w.Add<Fader>("image");
        Transform t = image.Transform;
        ValueTween<float> fade = Tween.To(() => image.Opacity, v => image.Opacity = v, 0f, 1f, image);
        ValueTween<Vector3> move = t.TweenLocalPosition(Vector3.One, 1f);

        // Image, transform and scene object belong together but are three separate targets. No
        // tween names the scene object, so this kill finds none, and the next takes only the move.
        Assert.Equal(0, Tweens.Kill(image.SceneObject));
        Assert.Equal(1, Tweens.Kill(t));
        Assert.True(fade.IsActive);
        Assert.False(move.IsActive);
        Assert.True(Tweens.IsTweening(image));
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void StartValuesAreReadWhenTheDelayEnds()
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        bool started = false;
        ValueTween<float> tween = t.TweenLocalX(5f, 0.5f).WithEase(Ease.Linear).WithDelay(0.5f).OnStart(() => started = true);

        w.RunFor(0.25f);
        Assert.True(Tweens.IsTweening(t));
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.False(started);
        // Moved during the delay. The tween then runs from 3 to 5, and at 0.75 s, halfway through
        // its 0.5 s, it is at 4; a start read at creation would give 2.5.
        t.LocalPosition = new Vector3(3f, 0f, 0f);

        w.RunFor(0.5f);
        Assert.True(started);
        Assert.True(tween.IsPlaying);
        Assert.Equal(3f, tween.StartValue);
        Assert.Equal(4f, t.LocalPosition.X, 0.05f);
    }

    [Fact]
    public void DefaultEaseIsTheDefault()
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        ValueTween<float> tween = t.TweenLocalX(1f, 1f);
        w.RunFor(0.5f);

        Assert.Equal(Easing.Default, tween.Ease);
        // With OutQuad as the default this is 0.75, while a linear tween would be at 0.5.
        Assert.Equal(Easing.Evaluate(Easing.Default, 0.5f), t.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void YoyoPulseSwingsToItsEndAndBack()
    {
        using var w = new TestWorld();
        Transform hand = w.Create("hand").Transform;
        hand.TweenLocalScale(0.8f, 0.6f).WithEase(Ease.Linear).WithLoops(-1, LoopMode.Yoyo);

        // Each pass takes 0.6 s: down to 0.8, back to 1 at 1.2 s, then down again, so 0.9 is met
        // once on the way up and once on the way down.
        w.RunFor(0.6f);
        Assert.Equal(0.8f, hand.LocalScale.X, Tolerance);
        w.RunFor(0.3f);
        Assert.Equal(0.9f, hand.LocalScale.X, Tolerance);
        w.RunFor(0.3f);
        Assert.Equal(1.0f, hand.LocalScale.X, Tolerance);
        w.RunFor(0.3f);
        Assert.Equal(0.9f, hand.LocalScale.X, Tolerance);
        Assert.True(Tweens.IsTweening(hand));
    }

    /// <summary>
    /// At 1.5 s the second loop is half done: Restart runs 0 to 1 again, Yoyo is coming back from
    /// 1, and Incremental goes on from 1 to 2. The loop count includes the first pass, and
    /// completion fires once, after the last.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, 0.5f, 1f)]
    [InlineData(LoopMode.Yoyo, 0.5f, 0f)]
    [InlineData(LoopMode.Incremental, 1.5f, 2f)]
    public void FiniteLoops(LoopMode mode, float atOneAndAHalf, float atEnd)
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        int completions = 0;
        t.TweenLocalX(1f, 1f).WithEase(Ease.Linear).WithLoops(2, mode).OnComplete(() => completions++);

        w.RunFor(1.5f);
        Assert.Equal(atOneAndAHalf, t.LocalPosition.X, Tolerance);
        Assert.Equal(0, completions);
        w.RunFor(0.6f);
        Assert.Equal(atEnd, t.LocalPosition.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void CompletingAnEndlessYoyoJumpsToItsEndValue()
    {
        using var w = new TestWorld();
        Transform hand = w.Create("hand").Transform;
        bool completed = false;
        hand.TweenLocalScale(0.8f, 0.6f).WithEase(Ease.Linear).WithLoops(-1, LoopMode.Yoyo).OnComplete(() => completed = true);
        // 0.9 s is in the pass back to 1. An endless tween has no last loop to tell where it ends,
        // so completing takes the target value, whichever way it was moving.
        w.RunFor(0.9f);

        Tweens.Kill(hand, complete: true);
        Assert.Equal(new Vector3(0.8f), hand.LocalScale);
        Assert.True(completed);
    }

    [Fact]
    public void IntegerTweenContinuesFromTheShownValueAndEndsExactly()
    {
        using var w = new TestWorld();
        int shown = 100;
        var written = new List<int>();
        void Write(int v)
        {
            shown = v;
            written.Add(v);
        }

        // The default OutQuad is at 0.75 after half the time, so the count stops near 100 + 0.75 *
        // 151, about 213.
        ValueTween<int> count = Tween.To(() => shown, Write, 251, 0.5f);
        w.RunFor(0.25f);
        count.Kill();
        int stoppedAt = shown;
        Assert.InRange(stoppedAt, 101, 250);

        // Only the second tween's writes matter from here. It must start from the number on show,
        // not from 100 again.
        written.Clear();
        Tween.To(() => shown, Write, 300, 0.5f);
        w.Step();
        Assert.InRange(written[0], stoppedAt, 300);
        w.RunFor(0.5f);

        Assert.Equal(300, shown);
        Assert.Equal(300, written[^1]);
        Assert.True(written.Count >= 30, "every step writes, also when the shown number does not change");
        for (int i = 1; i < written.Count; i++)
        {
            Assert.True(written[i] >= written[i - 1], "the count never goes back");
        }
    }

    [Fact]
    public void IntegerStepsRoundToTheNearestWholeNumber()
    {
        using var w = new TestWorld(frameSeconds: 0.25f);
        int value = 0;
        var written = new List<int>();
        // The exact values are 0.5, 1, 1.5 and 2. The expected 1, 1, 2, 2 needs halves to go up;
        // rounding halves to even would give 0 first.
        Tween.To(() => value, v => written.Add(value = v), 2, 1f).WithEase(Ease.Linear);
        w.Step(4);
        Assert.Equal([1, 1, 2, 2], written);
    }

    [Fact]
    public void UnscaledTweenAdvancesByRealTimeWhenGameTimeIsCapped()
    {
        using var w = new TestWorld();
        // A 1 s frame is more than game time may advance by: the expected 1/9 of 3 s means a third
        // of a second per step. The unscaled tween gets the full second, so three steps finish it.
        w.FrameSeconds = 1f;
        Transform scaled = w.Create("scaled").Transform;
        Transform unscaled = w.Create("unscaled").Transform;
        scaled.TweenLocalX(1f, 3f).WithEase(Ease.Linear);
        unscaled.TweenLocalX(1f, 3f).WithEase(Ease.Linear).Unscaled();

        w.Step();
        Assert.Equal(1f / 9f, scaled.LocalPosition.X, Tolerance);
        Assert.Equal(1f / 3f, unscaled.LocalPosition.X, Tolerance);
        w.Step(2);
        Assert.Equal(1f / 3f, scaled.LocalPosition.X, Tolerance);
        Assert.Equal(1f, unscaled.LocalPosition.X);
        Assert.False(Tweens.IsTweening(unscaled));
    }

    [Fact]
    public void TweenOnAnInactiveTargetCompletes()
    {
        using var w = new TestWorld();
        SceneObject column = w.Create("column");
        Transform row = w.Create("row", parent: column.Transform).Transform;
        // Only the parent is switched off; the row is inactive through it, and its tween still
        // runs to the end.
        column.SetActive(false);
        bool completed = false;
        row.TweenLocalX(155f, 0.5f).WithEase(Ease.Linear).OnComplete(() => completed = true);

        w.RunFor(0.6f);
        Assert.Equal(155f, row.LocalPosition.X);
        Assert.True(completed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TweenOfADestroyedTargetIsDroppedSilently(bool destroyObject)
    {
        using var w = new TestWorld();
        var image = w.Add<Fader>("image");
        bool completed = false;
        bool updatedAfterDestroy = false;
        bool destroyed = false;
        Tween.To(() => image.Opacity, v => image.Opacity = v, 0f, 0.5f, image)
            .OnUpdate(() => updatedAfterDestroy |= destroyed)
            .OnComplete(() => completed = true);
        w.Step();

        // Set before the destruction, so an update callback during the call itself would be caught
        // as well.
        destroyed = true;
        if (destroyObject)
        {
            image.SceneObject.Destroy();
        }
        else
        {
            w.Engine.Destroy(image);
        }

        Assert.False(Tweens.IsTweening(image));
        w.RunFor(1f);
        Assert.False(completed);
        Assert.False(updatedAfterDestroy);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void LocalRotationTurnsTheShortWay()
    {
        using var w = new TestWorld();
        Transform coin = w.Create("coin").Transform;
        // From 350 to 10 degrees the short way is 20 degrees through 0, so halfway is the
        // identity; the long way would pass 180.
        coin.LocalRotation = VectorMath.Euler(0f, 0f, 350f);
        coin.TweenLocalRotation(new Vector3(0f, 0f, 10f), 1f).WithEase(Ease.Linear);

        w.RunFor(0.5f);
        Assert.InRange(VectorMath.Angle(coin.LocalRotation, Quaternion.Identity), 0f, 0.5f);
        w.RunFor(0.6f);
        Assert.InRange(VectorMath.Angle(coin.LocalRotation, VectorMath.Euler(0f, 0f, 10f)), 0f, 0.05f);
    }

    [Fact]
    public void ColorAndVector2TweensReachTheirEnds()
    {
        using var w = new TestWorld();
        Color colour = Color.White;
        Vector2 anchored = Vector2.Zero;
        // OutBack overshoots. At 0.1 of 0.15 s it is near 1.09, so an alpha going from 1 to 0
        // would fall to about -0.09 unless it is clamped.
        Tween.To(() => colour, v => colour = v, Color.Clear, 0.15f).WithEase(Ease.OutBack);
        Tween.To(() => anchored, v => anchored = v, new Vector2(250f, 300f), 1f);

        w.RunFor(0.1f);
        Assert.InRange(colour.A, 0f, 1f);
        w.RunFor(1f);
        Assert.Equal(Color.Clear, colour);
        Assert.Equal(new Vector2(250f, 300f), anchored);
    }

    [Fact]
    public void FailingCallbackCostsOnlyItsOwnTween()
    {
        using var w = new TestWorld();
        Transform a = w.Create("a").Transform;
        Transform b = w.Create("b").Transform;
        // The callback throws on each call, so a single logged error shows that the tween is
        // dropped at its first failure.
        ValueTween<float> failing = a.TweenLocalX(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        b.TweenLocalX(1f, 0.5f);

        w.RunFor(0.6f);
        Assert.False(failing.IsActive);
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.Single(w.Errors);
    }

    [Fact]
    public void TimingCannotChangeOnceStarted()
    {
        using var w = new TestWorld();
        ValueTween<float> tween = w.Create("a").Transform.TweenLocalX(1f, 1f);
        w.Step();
        Assert.Throws<InvalidOperationException>(() => tween.WithDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.WithLoops(2));
    }

    [Fact]
    public void AdvancingFiveHundredTweensAllocatesNothing()
    {
        using var w = new TestWorld();
        var things = new List<Transform>();
        for (int i = 0; i < 500; i++)
        {
            Transform t = w.Create("t" + i).Transform;
            things.Add(t);
            // Mixes tween kinds, loop modes, sequences and both clocks. The 0.3 s scale loops turn
            // over several times in a round, so restarts are measured too. The cast gives the
            // switch arms a common type.
            _ = (i % 4) switch
            {
                0 => (Tween)t.TweenLocalPosition(Vector3.One, 5f).WithLoops(-1, LoopMode.Yoyo),
                1 => t.TweenLocalScale(2f, 0.3f).WithLoops(-1, LoopMode.Restart),
                2 => t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 5f).Unscaled(),
                _ => Tween.Sequence().Append(t.TweenLocalX(1f, 0.5f)).Append(t.TweenLocalY(1f, 0.5f)).WithLoops(-1),
            };
        }

        TweenManager manager = w.Engine.Tweens;
        // Lets the tweens start before measuring, so one-time costs such as reading start values
        // stay out of the figure.
        for (int i = 0; i < 10; i++)
        {
            manager.Advance(1f / 60f, 1f / 60f);
        }

        // The runtime itself may allocate on this thread now and then while it recompiles a hot method; an allocation
        // of the tweens' own comes back in every round, so the quietest of a few rounds is the figure.
        long fewest = long.MaxValue;
        // One round without allocation is enough and ends the loop. A round is 100 advances, about
        // 1.7 s of tween time.
        for (int round = 0; round < 5 && fewest != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                manager.Advance(1f / 60f, 1f / 60f);
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        Assert.Equal(500, manager.ActiveCount);
    }
}

/// <summary>Stands in for an interface image: a component with an opacity.</summary>
public sealed class Fader : Component
{
    /// <summary>
    /// Starts at 1, so a tween to 0 has a distance to cover.
    /// </summary>
    public float Opacity { get; set; } = 1f;
}
