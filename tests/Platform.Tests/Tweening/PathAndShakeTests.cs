/*
 * Drives path and shake tweens through a test world and reads the moved value after a known time.
 * The path tests compare the position with the distance travelled, while the shake tests check
 * bounds, direction, the return to the start and repeatability under a seed. Each test creates and
 * disposes its own world, whose steps advance the tweens.
 */
using System.Numerics;
using Harness;
using Platform.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class PathAndShakeTests
{
    [Fact]
    public void PathMovesAtConstantSpeedOverItsTotalLength()
    {
        using var w = new TestWorld();
        Transform hand = w.Create("hand").Transform;
        Vector3[] points = [new(0f, 1f, 0f), new(0f, 1f, 3f)];
        // The hand starts at the origin, so the path is 1 + 3 = 4 units long. After 0.25 s it has
        // gone 1 unit, to the corner; after 0.5 s 2 units, one of them on the second segment.
        hand.TweenPath(points, 1f).WithEase(Ease.Linear);

        w.RunFor(0.25f);
        Assert.True(Vector3.Distance(points[0], hand.Position) < 1e-3f, $"at the first corner, was {hand.Position}");
        w.RunFor(0.25f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 1f), hand.Position) < 1e-3f, $"a third along the second segment, was {hand.Position}");
        w.RunFor(0.6f);
        Assert.Equal(points[1], hand.Position);
    }

    [Fact]
    public void RestartingPathGoesBackToWhereItStarted()
    {
        using var w = new TestWorld();
        Transform hand = w.Create("hand", new Vector3(5f, 0f, 0f)).Transform;
        PathTween path = hand.TweenPath([new(5f, 2f, 0f), new(5f, 2f, 2f)], 1f).WithEase(Ease.Linear).WithLoops(-1);

        // The length 2 + 2 counts the leg from the start position. A quarter into the second loop
        // is 1 unit from (5, 0, 0), not from the first point.
        w.RunFor(1.25f);
        Assert.Equal(4f, path.Length, 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(5f, 1f, 0f), hand.Position) < 1e-3f, $"was {hand.Position}");
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndEndsAtItsStart()
    {
        using var w = new TestWorld();
        var start = new Vector3(1f, 2f, 3f);
        Transform icon = w.Create("icon", start).Transform;
        ShakeTween shake = icon.TweenShakePosition(0.5f, 0.1f, vibrato: 10, randomness: 45f);

        float furthest = 0f;
        for (int i = 0; i < 29; i++)
        {
            w.Step();
            Vector3 offset = icon.LocalPosition - start;
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(offset.X), MathF.Max(MathF.Abs(offset.Y), MathF.Abs(offset.Z))));
        }

        // The lower bound proves that it moved at all; the upper one holds per axis, not for the
        // offset's length.
        Assert.InRange(furthest, 0.01f, 0.1f + 1e-5f);
        w.RunFor(0.1f);
        Assert.Equal(start, icon.LocalPosition);
        Assert.False(shake.IsActive);
    }

    [Fact]
    public void EndlessYoyoShakeReturnsToItsStartEveryLoop()
    {
        using var w = new TestWorld(frameSeconds: 0.05f);
        Transform icon = w.Create("icon").Transform;
        icon.TweenShakeScale(0.5f, 0.1f, vibrato: 1, randomness: 0f).WithLoops(-1, LoopMode.Yoyo);

        for (int loop = 1; loop <= 4; loop++)
        {
            // Ten steps of 0.05 s make one 0.5 s loop, so each check falls on a loop's end, and
            // the five steps further down land in mid-loop.
            w.Step(10);
            Assert.True(Vector3.Distance(Vector3.One, icon.LocalScale) < 1e-4f, $"loop {loop}: {icon.LocalScale}");
        }

        w.Step(5);
        Assert.True(Vector3.Distance(Vector3.One, icon.LocalScale) > 0.01f, "it shakes between the ends");
    }

    [Fact]
    public void ShakeWithoutRandomnessSwingsAlongOneLine()
    {
        using var w = new TestWorld(frameSeconds: 0.01f);
        Transform icon = w.Create("icon").Transform;
        icon.TweenShakeScale(1f, 0.1f, vibrato: 6, randomness: 0f);

        Vector3? axis = null;
        for (int i = 0; i < 99; i++)
        {
            w.Step();
            Vector3 offset = icon.LocalScale - Vector3.One;
            if (offset.Length() < 1e-3f)
            {
                continue;
            }

            // The first clear offset sets the line. A swing goes both ways, hence the absolute dot
            // product, and tiny offsets are skipped because their direction is mostly rounding
            // noise.
            axis ??= Vector3.Normalize(offset);
            Assert.True(MathF.Abs(Vector3.Dot(axis.Value, Vector3.Normalize(offset))) > 0.999f, $"step {i}: {offset}");
        }
    }

    [Fact]
    public void ShakeRepeatsForTheSameSeed()
    {
        Vector3[] Run(RandomSource? random)
        {
            // Each run gets a new world with the same seed, so runs without a random source of
            // their own must match too.
            using var w = new TestWorld(seed: 7);
            var value = Vector3.Zero;
            Tween.Shake(() => value, v => value = v, 0.5f, new Vector3(1f, 1f, 0f), random: random);
            var samples = new Vector3[10];
            for (int i = 0; i < samples.Length; i++)
            {
                w.Step(3);
                samples[i] = value;
                Assert.Equal(0f, value.Z);
            }

            return samples;
        }

        Assert.Equal(Run(null), Run(null));
        Assert.Equal(Run(new RandomSource(3)), Run(new RandomSource(3)));
        Assert.NotEqual(Run(new RandomSource(3)), Run(new RandomSource(4)));
    }
}
