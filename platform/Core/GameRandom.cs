namespace Platform.Core;

/// <summary>
/// A pseudo-random generator with a fixed sequence per seed. Seeded generators are separate objects; the global one
/// behind <see cref="GameRandom"/> is unseeded unless the run was started with a seed.
/// </summary>
public sealed class RandomSource
{
    private readonly Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public RandomSource()
    {
        Seed = null;
        _random = new Random(Environment.TickCount ^ Guid.NewGuid().GetHashCode());
    }

    public int? Seed { get; }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }

        // 2^24 + 1 evenly spaced values so both ends can come up.
        double u = _random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + ((max - min) * u));
    }

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public float Value => Range(0f, 1f);

    public double NextDouble() => _random.NextDouble();

    public int Next(int maxExclusive) => _random.Next(maxExclusive);
}

/// <summary>The run's one global source of random draws; <c>--seed</c> makes a run repeatable.</summary>
public static class GameRandom
{
    private static RandomSource _source = new();

    public static RandomSource Source => _source;

    public static int? Seed => _source.Seed;

    /// <summary>Seeds the global source, or makes it unseeded again with null.</summary>
    public static void Initialize(int? seed) => _source = seed is { } s ? new RandomSource(s) : new RandomSource();

    public static float Range(float min, float max) => _source.Range(min, max);

    public static int Range(int min, int maxExclusive) => _source.Range(min, maxExclusive);

    public static float Value => _source.Value;
}
