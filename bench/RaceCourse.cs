using System.Numerics;
using Platform.Navigation;

namespace Bench;

/// <summary>
/// A level-sized course shared by the navigation and race benchmarks: 14 units wide, running 300 units from z = 0
/// toward −z, with a shelter wall every 30 units, alternately left and right, each covering half the width. A lane
/// down the middle (|x| below about 0.4) stays open the whole way, so a runner steering straight ahead never meets
/// a wall, while runners in the side lanes have to weave.
/// </summary>
internal static class RaceCourse
{
    public const float Width = 14f;
    public const float Length = 300f;
    public const int WallCount = 9;
    public const float WallLength = 6f;
    public const float WallDepth = 0.5f;

    /// <summary>Centre of wall <paramref name="i"/> on the ground (y = 0).</summary>
    public static Vector3 WallCenter(int i) => new(i % 2 == 0 ? 4f : -4f, 0f, -30f * (i + 1));

    public static NavMesh BuildMesh()
    {
        var obstacles = new List<NavObstacle>(WallCount);
        for (int i = 0; i < WallCount; i++)
        {
            obstacles.Add(NavObstacle.Box(WallCenter(i), WallLength, WallDepth));
        }

        return NavMesh.Build("bench course", [WalkableArea.Flat(new Vector3(0f, 0f, -Length * 0.5f), Width, Length)], obstacles);
    }
}
