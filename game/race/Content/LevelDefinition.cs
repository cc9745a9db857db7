using System.Numerics;

namespace Game.Scripts.Data.Levels;

/// <summary>One straight piece of the course, running toward −z from where the previous one ended.</summary>
public sealed record CourseSegment(float Length, float CenterX, float Width);

public sealed record ShelterPlacement(Vector2 Position);

public sealed record SpawnerPlacement(Vector2 Position, (float Low, float High) Interval);

public sealed record MoneyPlacement(Vector2 Position, int Amount);

/// <summary>Where a virtual camera sits relative to its target, and where it looks relative to the same target.</summary>
public sealed record CameraFraming(Vector3 Offset, Vector3 LookOffset, float FieldOfView);

/// <summary>A race level as the designers wrote it. Positions are world (x, z) on the course; the course starts at z = 0.</summary>
public sealed record LevelDefinition
{
    public required string Tag { get; init; }

    public required string DisplayName { get; init; }

    public required string File { get; init; }

    public required IReadOnlyList<CourseSegment> Segments { get; init; }

    /// <summary>The finish line's z: the lowest z the racers run to.</summary>
    public required float FinishZ { get; init; }

    public required IReadOnlyList<Vector2> SpawnPoints { get; init; }

    public required IReadOnlyList<Vector2> EndPoints { get; init; }

    public required IReadOnlyList<ShelterPlacement> Shelters { get; init; }

    public required IReadOnlyList<SpawnerPlacement> Spawners { get; init; }

    public required IReadOnlyList<MoneyPlacement> Money { get; init; }

    public required CameraFraming StartCamera { get; init; }

    public required CameraFraming FollowCamera { get; init; }

    public required CameraFraming FinishCamera { get; init; }

    public float BoulderRadius { get; init; } = 1.2f;

    public float BoulderMass { get; init; } = 60f;

    /// <summary>Linear drag on the boulders: on a sloped course it sets how fast they can roll (g·grade / drag).</summary>
    public float BoulderDrag { get; init; }

    /// <summary>
    /// How steeply the course climbs toward the finish: height gained per unit run toward −z. Boulders set rolling
    /// toward +z run downhill, so on a climbing course they keep moving instead of coming to rest on the sand.
    /// </summary>
    public float Grade { get; init; }

    /// <summary>The height of the course's surface at <paramref name="z"/>.</summary>
    public float HeightAt(float z) => -z * Grade;

    /// <summary>The point on the course's surface under a designer's (x, z).</summary>
    public Vector3 Ground(Vector2 point) => new(point.X, HeightAt(point.Y), point.Y);

    /// <summary>The point on the course's surface under (x, z).</summary>
    public Vector3 Ground(float x, float z) => new(x, HeightAt(z), z);

    /// <summary>Total length of the course from z = 0.</summary>
    public float CourseLength => Segments.Sum(s => s.Length);

    /// <summary>The segment under a point of the course, or null past its ends.</summary>
    public CourseSegment? SegmentAt(float z)
    {
        float start = 0f;
        foreach (CourseSegment s in Segments)
        {
            float end = start - s.Length;
            if (z <= start && z >= end)
            {
                return s;
            }

            start = end;
        }

        return null;
    }

    /// <summary>Whether (x, z) lies on the course, at least <paramref name="margin"/> from its side edges.</summary>
    public bool IsOnCourse(Vector2 point, float margin = 0f)
    {
        CourseSegment? s = SegmentAt(point.Y);
        return s is not null && MathF.Abs(point.X - s.CenterX) <= (s.Width * 0.5f) - margin;
    }
}

/// <summary>The player's running and breathing values, from the player template's data.</summary>
public sealed record PlayerValues(float MinSpeed, float MaxSpeed, float Acceleration, float OxygenDrainSpeed, float OxygenFillSpeed,
    float StoppingDistance, float TurnSpeed, string Flag);

/// <summary>The ranges bots draw their values from.</summary>
public sealed record BotValues((float Low, float High) MinSpeed, (float Low, float High) MaxSpeed, (float Low, float High) Acceleration,
    (float Low, float High) OxygenDrainSpeed, (float Low, float High) OxygenFillSpeed, float StoppingDistance, float TurnSpeed);
