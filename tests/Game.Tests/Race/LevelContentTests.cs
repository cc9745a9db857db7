using System.Numerics;
using System.Text.Json.Nodes;
using Game.Scripts.Data;
using Game.Scripts.Data.Levels;
using Game.Tests.Economy;
using Platform.Navigation;

namespace Game.Tests.Race;

/// <summary>The shipped levels and the rules a level file must keep for the race to run.</summary>
public sealed class LevelContentTests
{
    [Fact]
    public void The_shipped_levels_load_and_get_longer_with_more_spawners_and_sparser_shelters_along_the_list()
    {
        IReadOnlyList<LevelDefinition> levels = LevelContent.LoadLevels(EconomyWorld.ContentRoot());

        Assert.True(levels.Count >= 5);
        Assert.All(levels, l =>
        {
            Assert.Equal(LevelContent.RequiredSpawnPoints, l.SpawnPoints.Count);
            Assert.Equal(4, l.EndPoints.Count);
            Assert.NotEmpty(l.Shelters);
            Assert.NotEmpty(l.Spawners);
        });
        for (int i = 1; i < levels.Count; i++)
        {
            LevelDefinition before = levels[i - 1];
            LevelDefinition level = levels[i];
            Assert.True(-level.FinishZ > -before.FinishZ, $"{level.Tag} is not longer than {before.Tag}");
            Assert.True(level.Spawners.Count >= before.Spawners.Count, $"{level.Tag} has fewer spawners than {before.Tag}");
            Assert.True(-level.FinishZ / level.Shelters.Count >= -before.FinishZ / before.Shelters.Count, $"{level.Tag} has denser shelters than {before.Tag}");
        }
    }

    public static TheoryData<string, string, string> BrokenLevels => new()
    {
        { "spawnPoints", """{ "remove": 1 }""", "a race needs 6, this level has 5" },
        { "finishZ", """{ "delete": true }""", "missing: a race needs a finish line" },
        { "finishZ", "10", "must lie on the course" },
        { "grade", "0.5", "grade" },
        { "shelters[0].position", """[ 6.9, -24 ]""", "1.5 units in from its edges" },
        { "endPoints[0].position", """[ 0, -20 ]""", "beyond the finish line" },
        { "boulder.drag", "-1", "drag" },
        { "boulder.spin", "3", "unknown field" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_level_that_breaks_a_rule_stops_loading_with_one_error_naming_its_file_and_field(string field, string value, string problem)
    {
        string root = CopyOfLevels();
        try
        {
            string file = Path.Combine(root, "levels", "level-01.json");
            JsonObject level = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            Break(level, field, JsonNode.Parse(value));
            File.WriteAllText(file, level.ToJsonString());

            var e = Assert.Throws<ContentException>(() => LevelContent.LoadLevels(root));

            Assert.Equal("levels/level-01.json", e.File);
            Assert.Contains(problem, e.Message, StringComparison.Ordinal);
            Assert.Contains(field, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_climbing_course_rises_toward_the_finish_and_its_mesh_carries_the_racers_up_it()
    {
        LevelDefinition level = LevelContent.LoadLevels(EconomyWorld.ContentRoot())[0] with { Grade = 0.1f };

        Assert.Equal(new Vector3(2f, 5f, -50f), level.Ground(new Vector2(2f, -50f)));
        NavMesh mesh = LevelTemplates.BuildNavMesh(level);
        Assert.True(mesh.TrySampleHeight(0f, -100f, out float height));
        Assert.Equal(10f, height, 0.05f);
    }

    [Fact]
    public void A_built_climbing_course_puts_its_ground_and_shelter_walls_on_the_slope()
    {
        using Harness.TestWorld w = RaceFixture.CreateWorld();
        RaceContent content = RaceContent.Load(EconomyWorld.ContentRoot());
        LevelDefinition level = content.Levels[^1];
        Assert.True(level.Grade > 0f);
        w.Engine.Instantiate(LevelTemplates.Build(level, content, null, null));
        w.Step();

        int ground = Platform.Core.Layers.Mask("Default");
        foreach (float z in new[] { -20f, -level.CourseLength * 0.5f, level.FinishZ + 5f })
        {
            CourseSegment segment = level.SegmentAt(z)!;
            Assert.True(Platform.Physics.Physics.Raycast(new Vector3(segment.CenterX + (segment.Width * 0.3f), 100f, z), -Vector3.UnitY,
                out Platform.Physics.RaycastHit hit, 200f, ground, includeTriggers: false));
            Assert.Equal(level.HeightAt(z), hit.Point.Y, 1);
        }

        // Every shelter wall stands on the sand at both ends: a boulder cannot pass under it, and it is as tall as on
        // the flat.
        foreach (ShelterPlacement s in level.Shelters)
        {
            (Vector3 center, float length, float yaw) = LevelTemplates.ShelterWall(level, s);
            Quaternion turn = Platform.Mathematics.VectorMath.Euler(0f, yaw, 0f);
            foreach (float end in new[] { -0.5f, 0.5f })
            {
                Vector3 tip = center + Vector3.Transform(new Vector3(end * (length - 0.4f), 0f, 0f), turn);
                var low = new Vector3(tip.X, level.HeightAt(tip.Z) + 0.06f, tip.Z + 0.5f);
                Assert.True(Platform.Physics.Physics.Raycast(low, -Vector3.UnitZ, out _, 1f, ground, includeTriggers: false),
                    $"a gap under the wall of the shelter at {s.Position}, near {tip}");
                Assert.True(Platform.Physics.Physics.Raycast(tip + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out Platform.Physics.RaycastHit top, 10f,
                    ground, includeTriggers: false));
                Assert.True(top.Point.Y - level.HeightAt(tip.Z) > 1.55f, $"the wall of the shelter at {s.Position} is low near {tip}");
            }
        }
    }

    private static void Break(JsonObject level, string field, JsonNode? value)
    {
        string[] path = field.Replace("]", "", StringComparison.Ordinal).Split('.', '[');
        JsonNode node = level;
        for (int i = 0; i < path.Length - 1; i++)
        {
            node = int.TryParse(path[i], out int index) ? node[index]! : node[path[i]]!;
        }

        string last = path[^1];
        if (value is JsonObject { } op && op["remove"] is { } count)
        {
            JsonArray array = node[last]!.AsArray();
            for (int k = 0; k < (int)count; k++)
            {
                array.RemoveAt(array.Count - 1);
            }
        }
        else if (value is JsonObject { } del && del["delete"] is not null)
        {
            node.AsObject().Remove(last);
        }
        else
        {
            node[last] = value;
        }
    }

    private static string CopyOfLevels()
    {
        string root = Path.Combine(Path.GetTempPath(), "level-content-" + Guid.NewGuid().ToString("N"));
        string from = Path.Combine(EconomyWorld.ContentRoot(), "levels");
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        foreach (string source in Directory.GetFiles(from))
        {
            File.Copy(source, Path.Combine(root, "levels", Path.GetFileName(source)));
        }

        return root;
    }
}
