namespace Game.Scripts.Data.Levels;

/// <summary>
/// What each number of the race's content may be. Each sizes the world or the time a race takes, so a slip of a
/// designer's finger (a width of 1e9, a spawn interval of 0) stops start-up naming its file and field, instead of
/// building a course that no one finishes or a race that never ends.
/// </summary>
internal static class ContentLimits
{
    public static readonly (float Min, float Max) MinSpeed = (0f, 20f);
    public static readonly (float Min, float Max) MaxSpeed = (0.5f, 30f);
    public static readonly (float Min, float Max) Acceleration = (1f, 1000f);
    public static readonly (float Min, float Max) OxygenDrain = (0.5f, 100f);
    public static readonly (float Min, float Max) OxygenFill = (0.5f, 200f);

    // Arrival tolerance: at a unit or more, the steering target one unit ahead would count as reached at once.
    public static readonly (float Min, float Max) StoppingDistance = (0.05f, 0.9f);
    public static readonly (float Min, float Max) TurnSpeed = (30f, 5000f);
    public static readonly (float Min, float Max) SegmentLength = (4f, 500f);
    public static readonly (float Min, float Max) SegmentWidth = (4f, 60f);
    public static readonly (float Min, float Max) SegmentCentre = (-50f, 50f);
    public const float MaxCourseLength = 2000f;
    public const int MaxSegments = 100;
    public const int MaxPlacements = 500;
    public static readonly (float Min, float Max) SpawnInterval = (1f, 300f);
    public static readonly (float Min, float Max) BoulderRadius = (0.2f, 5f);
    public static readonly (float Min, float Max) BoulderMass = (0.1f, 10000f);
    public static readonly (float Min, float Max) BoulderDrag = (0f, 5f);
    public static readonly (float Min, float Max) Grade = (0f, 0.2f);
    public static readonly (float Min, float Max) FieldOfView = (10f, 120f);
    public const float CameraReach = 100f;
    public const int MaxMoneyAmount = 10000;
}
