/*
 * Runs tween sequences in a test world and checks when members start, what they read and how the
 * whole ends. A sequence is built from tweens that have not started; the world's steps then
 * advance it, and it drives its members. Elapsed times are chosen to fall inside a given member,
 * so one expected value shows both the timing and the start value. Other tests end a sequence
 * early, by completing it, by a kill through a member's target or by destroying such a target.
 */
using System.Numerics;
using Harness;
using Platform.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class SequenceTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>The tutorial's hold animation at speed s = 1: hand presses, hold point grows, pause, both return.</summary>
    private static TweenSequence Hold(Transform hand, Transform point, Vector3 s0) =>
        Tween.Sequence()
            .Append(hand.TweenLocalScale(0.9f * s0, 0.9f).WithEase(Ease.Linear))
            .Append(point.TweenLocalScale(1.5f * s0, 0.9f).WithEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(hand.TweenLocalScale(s0, 0.6f).WithEase(Ease.Linear))
            .Join(point.TweenLocalScale(s0, 0.6f).WithEase(Ease.Linear))
            .WithLoops(-1);

    [Fact]
    public void HoldSequenceCapturesEachStepsStartWhenItStarts()
    {
        using var w = new TestWorld();
        var s0 = new Vector3(2f);
        Transform hand = w.Create("hand").Transform;
        Transform point = w.Create("point").Transform;
        hand.LocalScale = s0;
        point.LocalScale = s0;
        TweenSequence hold = Hold(hand, point, s0);
        // Joined tweens share a start, so the length is 0.9 + 0.9 + 0.5 + 0.6 = 2.9.
        Assert.Equal(2.9f, hold.Duration, Tolerance);

        // The last step starts at 2.3 s, so 2.6 s is halfway through it: the hand is between 0.9
        // and 1, the point between 1.5 and 1. Starts read at build time would give 1 for both.
        w.RunFor(2.6f);
        Assert.Equal(0.95f * s0.X, hand.LocalScale.X, Tolerance);
        Assert.Equal(1.25f * s0.X, point.LocalScale.X, Tolerance);

        // Second loop: back at the start values, then the first step again.
        w.RunFor(0.3f + 0.45f);
        // 3.35 s in all is 0.45 s into the second loop, half of the hand's first step.
        Assert.Equal(0.95f * s0.X, hand.LocalScale.X, Tolerance);
        Assert.Equal(s0.X, point.LocalScale.X, Tolerance);
        Assert.True(hold.IsActive);
        Assert.True(Tweens.IsTweening(hand));
    }

    [Fact]
    public void CallbacksRunInOrderAndJoinedMembersRunTogether()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var text = w.Add<Fader>("text");
        Transform rect = text.Transform;
        TweenSequence floating = Tween.Sequence()
            .AppendCallback(() => log.Add("show"))
            .AppendCallback(() =>
            {
                log.Add("scale");
                rect.LocalScale = new Vector3(1.2f);
            })
            .Append(rect.TweenLocalPosition(new Vector3(250f, 300f, 0f), 1f).WithEase(Ease.Linear))
            .Join(Tween.To(() => text.Opacity, v => text.Opacity = v, 0f, 1f, text).WithEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        // Building the sequence runs nothing; even leading callbacks wait for the first step.
        Assert.Empty(log);

        w.Step();
        Assert.Equal(["show", "scale"], log);
        // One frame has already been stepped, so it is taken off to reach 0.5 s in total.
        w.RunFor(0.5f - TestWorld.DefaultFrameSeconds);
        Assert.Equal(0.5f, text.Opacity, 1e-3f);
        Assert.Equal(125f, rect.LocalPosition.X, 0.1f);

        w.RunFor(0.6f);
        Assert.Equal(["show", "scale", "done"], log);
        Assert.Equal(new Vector3(250f, 300f, 0f), rect.LocalPosition);
        Assert.Equal(0f, text.Opacity);
        Assert.False(floating.IsActive);
        Assert.True(Tweens.Kill(text) == 0 && Tweens.ActiveCount == 0);
    }

    [Fact]
    public void KillingASequenceByAMemberTargetStopsItWithoutCompletion()
    {
        using var w = new TestWorld();
        var text = w.Add<Fader>("text");
        bool done = false;
        TweenSequence seq = Tween.Sequence()
            .Append(Tween.To(() => text.Opacity, v => text.Opacity = v, 0f, 1f, text))
            .OnComplete(() => done = true);
        w.RunFor(0.5f);

        Assert.True(Tweens.IsTweening(text));
        // The sequence was given no target of its own and is found through its member's. The kill
        // counts one, although the sequence ends along with the member.
        Assert.Equal(1, Tweens.Kill(text));
        w.RunFor(1f);
        Assert.False(seq.IsActive);
        Assert.False(done);
        Assert.InRange(text.Opacity, 0.01f, 0.99f);
    }

    [Fact]
    public void InsertStartsAMemberAtItsTimeAndReadsItsStartThen()
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        Tween.Sequence()
            .Append(t.TweenLocalX(2f, 0.5f).WithEase(Ease.Linear))
            .Insert(1f, t.TweenLocalX(4f, 0.5f).WithEase(Ease.Linear));

        w.RunFor(0.75f);
        Assert.Equal(2f, t.LocalPosition.X);
        // Moved at 0.75 s, in the gap between the members. The second starts at 1 s and reads 3,
        // so at 1.25 s it is halfway from 3 to 4; a start read at build time would give 2.
        t.LocalPosition = new Vector3(3f, 0f, 0f);
        w.RunFor(0.5f);
        Assert.Equal(3.5f, t.LocalPosition.X, 0.05f);
        w.RunFor(0.5f);
        Assert.Equal(4f, t.LocalPosition.X);
    }

    [Fact]
    public void YoyoSequencePlaysBackToTheStart()
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        bool done = false;
        Tween.Sequence()
            .Append(t.TweenLocalX(1f, 0.5f).WithEase(Ease.Linear))
            .Append(t.TweenLocalY(1f, 0.5f).WithEase(Ease.Linear))
            .WithLoops(2, LoopMode.Yoyo)
            .OnComplete(() => done = true);

        // A yoyo's way back counts as a loop, so two loops take 2 s. At 1.25 s the second pass has
        // undone half of Y, the last step played first, and X is still at 1.
        w.RunFor(1.25f);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), t.LocalPosition, new Vector3Comparer(0.02f));
        w.RunFor(0.85f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.True(done);
    }

    [Fact]
    public void CompletingASequenceRunsEveryMemberToItsEnd()
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        var log = new List<string>();
        TweenSequence seq = Tween.Sequence()
            .Append(t.TweenLocalX(1f, 0.5f).OnComplete(() => log.Add("x")))
            .AppendCallback(() => log.Add("call"))
            .Append(t.TweenLocalY(1f, 0.5f).WithDelay(0.2f).OnComplete(() => log.Add("y")))
            .OnComplete(() => log.Add("seq"));
        w.Step();

        // Only the first member has begun. Completing plays the rest in order, the callback
        // included, and the sequence's own completion comes last.
        seq.Kill(complete: true);
        Assert.Equal(["x", "call", "y", "seq"], log);
        Assert.Equal(new Vector3(1f, 1f, 0f), t.LocalPosition);
        // The member's delay counts towards the length: 0.5 + 0.2 + 0.5.
        Assert.Equal(1.2f, seq.Duration, Tolerance);
    }

    [Fact]
    public void DestroyedMemberTargetDropsTheSequence()
    {
        using var w = new TestWorld();
        Transform a = w.Create("a").Transform;
        Transform b = w.Create("b").Transform;
        bool done = false;
        TweenSequence seq = Tween.Sequence()
            .Append(a.TweenLocalX(1f, 0.5f))
            .Append(b.TweenLocalX(1f, 0.5f))
            .OnComplete(() => done = true);
        w.Step();

        // The tween on b has not started yet, but its lost target ends the whole sequence, without
        // completion or error.
        b.SceneObject.Destroy();
        w.RunFor(1.5f);
        Assert.False(seq.IsActive);
        Assert.False(done);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void OnlyFreshFiniteTweensCanJoin()
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        ValueTween<float> running = t.TweenLocalX(1f, 1f);
        w.Step();

        // A tween that has begun, one without an end and one already in a sequence are refused. A
        // member's delay is fixed too, and a sequence takes no more members after its first step.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(running));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(t.TweenLocalY(1f, 1f).WithLoops(-1)));
        ValueTween<float> member = t.TweenLocalZ(1f, 1f);
        Tween.Sequence().Append(member);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(member));
        Assert.Throws<InvalidOperationException>(() => member.WithDelay(1f));

        TweenSequence started = Tween.Sequence().AppendInterval(1f);
        w.Step();
        Assert.Throws<InvalidOperationException>(() => started.Append(t.TweenLocalY(1f, 1f)));
    }

    [Fact]
    public void NestedSequenceRestartsWithItsParent()
    {
        using var w = new TestWorld();
        Transform t = w.Create("box").Transform;
        TweenSequence inner = Tween.Sequence()
            .Append(t.TweenLocalX(1f, 0.5f).WithEase(Ease.Linear))
            .Append(t.TweenLocalX(0f, 0.5f).WithEase(Ease.Linear));
        Tween.Sequence().Append(inner).AppendInterval(0.5f).WithLoops(-1);

        // The outer loop lasts 1 + 0.5 = 1.5 s, so 1.75 s is again 0.25 s into the inner sequence.
        w.RunFor(0.25f);
        Assert.Equal(0.5f, t.LocalPosition.X, Tolerance);
        w.RunFor(1.5f);
        Assert.Equal(0.5f, t.LocalPosition.X, Tolerance);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must not get different hashes, so all share one.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
