/*
 * Checks NavMesh directly, mostly without agents or simulated time: finding the nearest point,
 * paths and their search counters, sliding, heights, empty ground, rebuilding, reuse of search
 * arrays, debug quads and jump tables. A test builds a mesh from areas and obstacles, queries it
 * and compares the answer with plain geometry, with another mesh or with a slower method. A
 * TestWorld is created where logged errors are read and in the tests that compare meshes. Expected
 * positions allow for the margin that walkable ground keeps from rims and obstacles, and for the
 * coarseness of the grid.
 */
using System.Numerics;
using Harness;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class NavMeshTests
{
    /// <summary>
    /// The point inside the wall is 0.2 behind its near face at −29.5, so the near side at −28.8 is
    /// 0.9 away and the far side about 1.5. The last two rows share one point 5.5 from the rim: a
    /// limit of 10 finds it, a limit of 2 does not.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, float, float> SampleCases => new()
    {
        // name, point, max distance, found, expected x, expected z (±0.3: one cell)
        { "on the mesh stays put", new Vector3(3.3f, 0f, -7.7f), 1f, true, 3.3f, -7.7f },
        { "inside the wall comes out on the near side", new Vector3(0f, 0f, -29.7f), 5f, true, 0f, -28.8f },
        { "off the side comes back to the eroded rim", new Vector3(15f, 0f, -10f), 10f, true, 9.5f, -10f },
        { "beyond max distance is not found", new Vector3(15f, 0f, -10f), 2f, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void SamplePosition_finds_the_nearest_mesh_point(string name, Vector3 point, float maxDistance, bool found, float x, float z)
    {
        NavMesh mesh = NavScenes.Course(NavScenes.FullWall);

        bool result = mesh.SamplePosition(point, maxDistance, out Vector3 hit);

        Assert.True(found == result, name);
        // When nothing is found the hit is not looked at, so the zeros in that row carry no
        // meaning.
        if (found)
        {
            Assert.InRange(hit.X, x - 0.3f, x + 0.3f);
            Assert.InRange(hit.Z, z - 0.3f, z + 0.3f);
            // Being close to the expected place is not enough; the point handed out must itself
            // count as walkable.
            Assert.True(mesh.IsWalkable(hit), name);
        }
    }

    /// <summary>
    /// The walls of the slalom reach in turn from x = −10 to 2 and from −2 to 10. They overlap in
    /// the middle, so the straight line of 50 is blocked four times and the path has to swing from
    /// side to side.
    /// </summary>
    public static TheoryData<string, NavObstacle[], Vector3, Vector3, float, float> DetourCases => new()
    {
        // name, obstacles, start, target, shortest length range
        // Round the wall's end at x = 5 (+ radius): about 19.7 + 2.3 + 19.7.
        { "long way round a wall end", [NavScenes.PartialWall], Vector3.Zero, new Vector3(0f, 0f, -40f), 41f, 42.5f },
        // Half way round a post of radius 1 (+ 0.625) between two points 6 apart: 2·√(3² − 1.625²) + arc ≈ 6.9.
        { "short way round a post", [NavObstacle.Circle(new Vector3(0f, 0f, -10f), 1f)], new Vector3(0f, 0f, -7f), new Vector3(0f, 0f, -13f), 6.6f, 7.4f },
        {
            "slalom between staggered walls",
            [
                NavObstacle.Box(new Vector3(-4f, 0f, -10f), 12f, 1f), NavObstacle.Box(new Vector3(4f, 0f, -20f), 12f, 1f),
                NavObstacle.Box(new Vector3(-4f, 0f, -30f), 12f, 1f), NavObstacle.Box(new Vector3(4f, 0f, -40f), 12f, 1f),
            ],
            new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -50f), 52f, 60f
        },
    };

    [Theory]
    [MemberData(nameof(DetourCases))]
    public void Paths_take_the_short_way_round_obstacles_and_keep_to_the_mesh(
        string name, NavObstacle[] obstacles, Vector3 start, Vector3 target, float minLength, float maxLength)
    {
        NavMesh mesh = NavScenes.Course(obstacles);
        var corners = new List<Vector3>();

        NavPathStatus status = mesh.CalculatePath(start, target, corners);

        Assert.True(status == NavPathStatus.Complete, name);
        // Fewer than three corners would be a straight line, which each of these layouts blocks.
        Assert.True(corners.Count >= 3, $"{name}: {corners.Count} corners");
        // The ends must equal the requested points exactly, not the centres of the cells they fall
        // in.
        Assert.Equal(start, corners[0]);
        Assert.Equal(target, corners[^1]);
        Assert.InRange(NavScenes.PathLength(corners), minLength, maxLength);
        Assert.Equal(1, mesh.GridSearchCount);
        // Length alone would not reveal a corner cut through an obstacle, so each pair of
        // neighbouring corners is tested for a clear line.
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.True(mesh.HasLineOfSight(corners[i - 1], corners[i]), $"{name}: segment {i} crosses blocked cells");
        }
    }

    [Fact]
    public void A_short_clear_move_needs_no_grid_search()
    {
        NavMesh mesh = NavScenes.Course(NavScenes.PartialWall);
        var corners = new List<Vector3>();

        mesh.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0.3f, 0f, -6f), corners);
        // Nothing lies between the two points, so the path is just its two ends and the search
        // counter stays at 0.
        Assert.Equal(0, mesh.GridSearchCount);
        Assert.Equal(2, corners.Count);

        mesh.CalculatePath(Vector3.Zero, new Vector3(0f, 0f, -40f), corners);
        Assert.Equal(1, mesh.GridSearchCount);
        // Queries are counted whether or not they needed a search, so this counter reads 2 while
        // the search counter reads 1.
        Assert.Equal(2, mesh.PathQueryCount);
    }

    /// <summary>
    /// The target at −30.2 lies nearer to the far side of the wall, about 1.0 against 1.4, yet the
    /// path must end on the near side because only that can be reached. The island starts at z =
    /// −75, 15 units beyond the end of the course, so the path stops at the eroded end, −59.5.
    /// </summary>
    public static TheoryData<string, WalkableArea[], NavObstacle[], Vector3, float> UnreachableCases => new()
    {
        // name, ground, obstacles, target, expected end z (x stays 0; ±0.35)
        { "behind a wall across the course", [NavScenes.Ground], [NavScenes.FullWall], new Vector3(0f, 0f, -45f), -28.8f },
        { "inside the wall", [NavScenes.Ground], [NavScenes.FullWall], new Vector3(0f, 0f, -30.2f), -28.8f },
        {
            "on an island the start cannot reach",
            [NavScenes.Ground, WalkableArea.Flat(new Vector3(0f, 0f, -80f), 10f, 10f)], [],
            new Vector3(0f, 0f, -80f), -59.5f
        },
    };

    [Theory]
    [MemberData(nameof(UnreachableCases))]
    public void An_unreachable_target_gives_a_partial_path_to_the_closest_reachable_point(
        string name, WalkableArea[] ground, NavObstacle[] obstacles, Vector3 target, float z)
    {
        NavMesh mesh = NavMesh.Build("Test course", ground, obstacles);
        var corners = new List<Vector3>();

        NavPathStatus status = mesh.CalculatePath(Vector3.Zero, target, corners);

        // The result is Partial, not Invalid: the corners are still filled and can be walked.
        Assert.True(status == NavPathStatus.Partial, name);
        Assert.InRange(corners[^1].Z, z - 0.35f, z + 0.35f);
        Assert.InRange(corners[^1].X, -0.35f, 0.35f);
    }

    [Fact]
    public void A_slide_stays_on_walkable_ground_never_goes_farther_than_asked_and_never_bounces_back()
    {
        // A wall turned 40° and the course's rim: every contact a runner steered into them makes.
        NavMesh mesh = NavScenes.Course(NavObstacle.Box(new Vector3(0f, 0f, -20f), 6f, 0.5f, 40f));
        // The uneven steps of 0.37 and 0.41 spread the starts over different places within the
        // cells. They give about 1,500 points from rim to rim around the wall, each tried in 16
        // directions.
        for (float x = -9.6f; x <= 9.6f; x += 0.37f)
        {
            for (float z = -26f; z <= -14f; z += 0.41f)
            {
                // Points inside the wall or its margin are left out, because the rules below are
                // stated for a start on the mesh.
                if (!mesh.IsWalkable(new Vector3(x, 0f, z)))
                {
                    continue;
                }

                for (int k = 0; k < 16; k++)
                {
                    float a = k * MathF.PI / 8f;
                    // Directions are 22.5° apart and each move is 0.125 long, so the backward
                    // movement tolerated below is at most a quarter of that, about 0.03.
                    var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.125f;
                    var from = new Vector3(x, 0f, z);
                    Vector3 to = mesh.Slide(from, offset);
                    var moved = new Vector2(to.X - x, to.Z - z);

                    Assert.True(mesh.IsWalkable(to), $"from {from} by {offset}: {to} is off the mesh");
                    // The small allowance covers rounding only; a slide may shorten the move but
                    // not lengthen it.
                    Assert.True(moved.Length() <= offset.Length() + 1e-4f, $"from {from} by {offset}: moved {moved.Length()}");
                    // Following the grid's staircase may cost a little of the way back, never a bounce off the wall.
                    Assert.True(Vector2.Dot(moved, Vector2.Normalize(offset)) >= -0.25f * offset.Length(), $"from {from} by {offset}: moved back by {moved}");
                }
            }
        }
    }

    [Fact]
    public void Heights_follow_a_sloped_segment()
    {
        NavMesh mesh = NavMesh.Build("Slope", [WalkableArea.Segment(Vector3.Zero, new Vector3(0f, 5f, -100f), 10f)]);
        var corners = new List<Vector3>();

        // Height depends on the way along the segment and not on x: z = −50 is half way, so half
        // of the rise of 5.
        Assert.True(mesh.TrySampleHeight(1f, -50f, out float h));
        Assert.Equal(2.5f, h, 3);
        // The point floats 8 above the ground, which is at height 1 there, and the limit of 10
        // still takes it in. The hit has the ground's height, not the point's.
        Assert.True(mesh.SamplePosition(new Vector3(0f, 9f, -20f), 10f, out Vector3 hit));
        Assert.Equal(1f, hit.Y, 3);
        mesh.CalculatePath(new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, -99f), corners);
        // Both ends were given with y = 0, so these heights must come from the ground: 1 · 0.05
        // and 99 · 0.05.
        Assert.Equal(0.05f, corners[0].Y, 3);
        Assert.Equal(4.95f, corners[^1].Y, 3);
    }

    /// <summary>
    /// Three ways to end up without a walkable cell: no area at all, an area of zero width, and a
    /// circle of radius 5 over a square whose corners are only 2.8 from its centre.
    /// </summary>
    public static TheoryData<string, WalkableArea[], NavObstacle[]> EmptyCases => new()
    {
        { "no walkable areas", [], [] },
        { "an unusable area only", [WalkableArea.Flat(Vector3.Zero, 0f, 10f)], [] },
        { "obstacles cover the ground", [WalkableArea.Flat(Vector3.Zero, 4f, 4f)], [NavObstacle.Circle(Vector3.Zero, 5f)] },
    };

    [Theory]
    [MemberData(nameof(EmptyCases))]
    public void Empty_ground_logs_an_error_naming_the_level_and_answers_nothing(string name, WalkableArea[] ground, NavObstacle[] obstacles)
    {
        using var w = new TestWorld();

        NavMesh mesh = NavMesh.Build("Level 7 ground", ground, obstacles);

        // Building does not throw on empty ground. It logs the error and returns a mesh whose
        // queries fail quietly, which is what the asserts below go through.
        Assert.True(mesh.IsEmpty, name);
        Assert.Contains(w.Errors, e => e.Contains("'Level 7 ground'", StringComparison.Ordinal) && e.Contains("walkable ground", StringComparison.Ordinal));
        Assert.False(mesh.SamplePosition(Vector3.Zero, 100f, out _));
        Assert.Equal(NavPathStatus.Invalid, mesh.CalculatePath(Vector3.Zero, Vector3.One, []));
        Assert.Empty(mesh.GetDebugQuads());
    }

    [Fact]
    public void A_mesh_built_again_from_the_same_ground_answers_as_the_first_with_counters_of_its_own()
    {
        using var w = new TestWorld();
        var post = NavObstacle.Circle(new Vector3(0f, 0f, -5f), 1f);
        (Vector3 From, Vector3 To)[] trips =
        [
            (new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, -8f)), // round the post: a search over neighbours
            (Vector3.Zero, new Vector3(0f, 0f, -40f)), // round the wall's end: a search over jump points
        ];
        NavMesh first = NavScenes.Course(NavScenes.PartialWall, post);
        // The collection expression runs the queries at once, so the first mesh has answered both
        // trips before the second is built.
        List<Vector3>[] corners = [.. trips.Select(t => Path(first, t.From, t.To))];

        NavMesh second = NavScenes.Course(NavScenes.PartialWall, post);
        List<Vector3>[] again = [.. trips.Select(t => Path(second, t.From, t.To))];

        Assert.NotSame(first, second);
        Assert.Equal(corners, again);
        // Guards the comparison above: two straight lines would be equal too, without any search
        // having been tested.
        Assert.True(corners[0].Count > 2 && corners[1].Count > 2);
        Assert.Equal((first.WalkableCellCount, first.RegionCount), (second.WalkableCellCount, second.RegionCount));
        // One extra query on the first mesh alone: it then stands at 3 and the second at 2, which
        // a shared counter could not show.
        first.CalculatePath(Vector3.Zero, Vector3.One, []);
        Assert.Equal((3L, 2L), (first.PathQueryCount, second.PathQueryCount));

        // Any change of the inputs builds afresh: the wall half a metre to the side takes the path with it.
        NavMesh moved = NavScenes.Course(NavObstacle.Box(new Vector3(-2f, 0f, -20f), 15f, 1f), post);
        // The wall's end moves from x = 5 to 5.5, and the path that bends round it has to move as
        // well.
        Assert.NotEqual(corners[1], Path(moved, trips[1].From, trips[1].To));

        // A build that reports a fault reports it every time.
        var unusable = NavObstacle.Box(new Vector3(0f, 0f, -10f), float.NaN, 1f);
        NavScenes.Course(unusable);
        NavScenes.Course(unusable);
        // Only the logged errors count here, so both meshes are dropped. The message names the
        // obstacle by its index in the list, 0.
        Assert.Equal(2, w.Errors.Count(e => e.Contains("obstacle 0", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_mesh_searching_with_arrays_another_gave_back_answers_as_a_fresh_one()
    {
        using var w = new TestWorld();
        var post = NavObstacle.Circle(new Vector3(0f, 0f, -5f), 1f);
        (Vector3 From, Vector3 To)[] trips =
        [
            (new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, -8f)), // round the post, over neighbours
            (Vector3.Zero, new Vector3(0f, 0f, -40f)), // round the wall's end, over jump points
            (new Vector3(4f, 0f, -45f), new Vector3(-3f, 0f, -1f)), // back up the course, past both
        ];

        // The first leaves its marks all over the arrays, in the other order, before it gives them back.
        NavMesh first = NavScenes.Course(NavScenes.PartialWall, post);
        // Six queries in all: the trips from last to first, each backwards and then forwards.
        foreach ((Vector3 from, Vector3 to) in trips.Reverse())
        {
            Path(first, to, from);
            Path(first, from, to);
        }

        first.ReleaseSearchArrays();
        NavMesh second = NavScenes.Course(NavScenes.PartialWall, post);
        NavMesh fresh = NavMesh.Build("Fresh course", [NavScenes.Ground], [NavScenes.PartialWall, post]);
        List<Vector3>[] expected = [.. trips.Select(t => Path(fresh, t.From, t.To))];

        Assert.Equal(expected, [.. trips.Select(t => Path(second, t.From, t.To))]);

        // The one that gave them back may still search: it takes arrays of its own again.
        Assert.Equal(expected, [.. trips.Select(t => Path(first, t.From, t.To))]);
        // Asks the second mesh again after the first has resumed searching; if both wrote into the
        // same arrays, the answers could now differ.
        Assert.Equal(expected, [.. trips.Select(t => Path(second, t.From, t.To))]);
    }

    /// <summary>
    /// Returns a new list on every call, so results kept for comparison are not overwritten by a
    /// later query. The status is dropped because the callers compare corners only.
    /// </summary>
    private static List<Vector3> Path(NavMesh mesh, Vector3 from, Vector3 to)
    {
        var corners = new List<Vector3>();
        mesh.CalculatePath(from, to, corners);
        return corners;
    }

    [Fact]
    public void Debug_quads_cover_exactly_the_walkable_cells()
    {
        NavMesh open = NavScenes.Course();
        NavMesh walled = NavScenes.Course(NavScenes.PartialWall, NavObstacle.Circle(new Vector3(3f, 0f, -45f), 1.5f));

        // Without obstacles the ground is one rectangle, so its cells must be merged into a single
        // quad.
        Assert.Single(open.GetDebugQuads());
        foreach (NavMesh mesh in new[] { open, walled })
        {
            float area = 0f;
            foreach (NavMeshDebugQuad q in mesh.GetDebugQuads())
            {
                area += (q.C.X - q.A.X) * (q.C.Z - q.A.Z);
            }

            // A walkable cell left out makes the sum too small, and a cell covered twice or a
            // blocked one included makes it too large.
            Assert.Equal(mesh.WalkableCellCount * mesh.CellSize * mesh.CellSize, area, 2);
        }
    }

    /// <summary>
    /// The second layout tests slanted edges and a narrow passage: its posts are 2.5 apart from
    /// centre to centre, which leaves 1.3 between them before any margin.
    /// </summary>
    public static TheoryData<string, WalkableArea[], NavObstacle[]> JumpLayouts => new()
    {
        {
            "course with walls and posts",
            [NavScenes.Ground],
            [NavScenes.PartialWall, NavObstacle.Box(new Vector3(4f, 0f, -35f), 8f, 1f, 30f), NavObstacle.Circle(new Vector3(-3f, 0f, -45f), 1.5f)]
        },
        {
            "two turned pieces with a gap between posts",
            [WalkableArea.Segment(Vector3.Zero, new Vector3(6f, 0f, -14f), 6f), WalkableArea.Segment(new Vector3(6f, 0f, -14f), new Vector3(-2f, 0f, -26f), 5f)],
            [NavObstacle.Circle(new Vector3(4f, 0f, -10f), 0.6f), NavObstacle.Circle(new Vector3(5.5f, 0f, -12f), 0.6f)]
        },
    };

    /// <summary>The jump search answers straight jumps from tables; they must agree with walking the run cell by cell.</summary>
    [Theory]
    [MemberData(nameof(JumpLayouts))]
    public void Jump_tables_answer_every_straight_jump_as_the_walk_does(string name, WalkableArea[] ground, NavObstacle[] obstacles)
    {
        NavMesh mesh = NavMesh.Build(name, ground, obstacles);
        // The tables must exist before the first JumpStraight below.
        mesh.EnsureJumpTables();
        int nx = mesh.GridWidth, nz = mesh.GridDepth;
        var walkable = new List<int>();
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                // Half a cell is added to reach the centre, away from the borders where rounding
                // could pick a neighbour. The origin is a 2D vector, so its Y is world z.
                var centre = new Vector3(mesh.GridOriginXZ.X + ((ix + 0.5f) * mesh.CellSize), 0f, mesh.GridOriginXZ.Y + ((iz + 0.5f) * mesh.CellSize));
                if (mesh.IsWalkable(centre))
                {
                    // Cells are numbered row by row. In a grid 80 wide, column 3 of row 2 is 2 ·
                    // 80 + 3 = 163, and the loop below gets them back as 163 % 80 = 3 and 163 / 80
                    // = 2.
                    walkable.Add((iz * nx) + ix);
                }
            }
        }

        // The fixed seed picks the same goals on every run, so a mismatch can be reproduced.
        var random = new Random(7);
        (int Dx, int Dz)[] directions = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        var mismatches = new List<string>();
        int checks = 0;
        foreach (int cell in walkable)
        {
            int x = cell % nx, z = cell / nx;
            foreach ((int dx, int dz) in directions)
            {
                // No goal, goals on the run ahead (before, at and past where the walk stops) and goals elsewhere.
                var goals = new List<int> { -1, walkable[random.Next(walkable.Count)], walkable[random.Next(walkable.Count)] };
                foreach (int ahead in new[] { 1, 2, 3, 5, 8, 13, 21, 34 })
                {
                    int gx = x + (ahead * dx), gz = z + (ahead * dz);
                    // Without this check a goal past the end of a row would wrap into the next
                    // one: column 80 of row 2 would become column 0 of row 3. Blocked cells are
                    // let through, as both methods must agree on those too.
                    if (gx >= 0 && gx < nx && gz >= 0 && gz < nz)
                    {
                        goals.Add((gz * nx) + gx);
                    }
                }

                foreach (int goal in goals)
                {
                    checks++;
                    // WalkStraight goes cell by cell and serves as the reference for the table
                    // lookup.
                    int expected = mesh.WalkStraight(x, z, dx, dz, goal);
                    int actual = mesh.JumpStraight(x, z, dx, dz, goal);
                    // Only the first ten mismatches are kept, which is enough to fail the test
                    // without flooding the message.
                    if (expected != actual && mismatches.Count < 10)
                    {
                        mismatches.Add($"({x},{z}) along ({dx},{dz}) to {goal}: walk {expected}, table {actual}");
                    }
                }
            }
        }

        // Keeps the test from passing on an almost empty grid, where few or no jumps would have
        // been compared.
        Assert.True(walkable.Count > 1000, $"{name}: only {walkable.Count} walkable cells");
        Assert.True(mismatches.Count == 0, $"{name}, {checks} jumps: " + string.Join("; ", mismatches));
    }
}
