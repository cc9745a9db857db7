/*
 * Checks the easing curves and the parsing of their names. One test walks the listed eases over 0
 * to 1, another compares the In, Out and InOut curves of a family with each other, and fixed
 * samples pin single formulas. Evaluation takes only an ease and a time, so no test world is
 * needed.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Easing.All)
        {
            data.Add(e);
        }

        return data;
    }

    public static TheoryData<string> Families() =>
        ["Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Back", "Elastic", "Bounce"];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseRunsFromZeroToOneWithoutJumps(Ease ease)
    {
        // The ends are compared exactly, so a formula that only comes close to 0 or 1 fails here.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        // The formulas themselves must meet the end points, or a tween jumps on its first or last frame.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            Assert.True(float.IsFinite(Easing.Evaluate(ease, t)), $"{ease} at {t}");
        }
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void OutMirrorsInAndInOutIsPointSymmetric(string family)
    {
        // Names are built from the family, so each entry must parse with all three prefixes;
        // Linear has none and is left out. For Quad at t = 0.25, Out is 1 - 0.75 * 0.75 = 0.4375.
        Ease @in = Easing.Parse("In" + family);
        Ease @out = Easing.Parse("Out" + family);
        Ease inOut = Easing.Parse("InOut" + family);
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 1e-4f);
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), 1e-4f);
            Assert.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), 1e-4f);
        }
    }

    /// <summary>
    /// InBack is below zero at 0.5, so results are not clamped to the range 0 to 1. InOutCubic at
    /// 0.25 is 4 * 0.25 * 0.25 * 0.25 = 0.0625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-4f);

    [Theory]
    [InlineData("InQuart", Ease.InQuart)]
    [InlineData("outsine", Ease.OutSine)]
    [InlineData("  LINEAR ", Ease.Linear)]
    [InlineData("InOutElastic", Ease.InOutElastic)]
    public void ParsesNamesIgnoringCase(string name, Ease expected) => Assert.Equal(expected, Easing.Parse(name));

    /// <summary>
    /// Plain .NET enum parsing would accept "3" and "InSine, OutSine"; here both must fail, and
    /// null gives the same FormatException as an unknown name.
    /// </summary>
    [Theory]
    [InlineData("Quart")]
    [InlineData("3")]
    [InlineData("InSine, OutSine")]
    [InlineData("")]
    [InlineData(null)]
    public void UnknownNameIsAClearError(string? name)
    {
        var e = Assert.Throws<FormatException>(() => Easing.Parse(name));
        Assert.Contains("is not an ease", e.Message, StringComparison.Ordinal);
        Assert.Contains("OutQuad", e.Message, StringComparison.Ordinal);
        Assert.False(Easing.TryParse(name, out _));
    }

    [Fact]
    public void DefaultIsOutQuad() => Assert.Equal(Ease.OutQuad, Easing.Default);
}
