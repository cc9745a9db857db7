/*
 * Checks the shipped race content and the errors that loading gives for broken content. The tests
 * that break something work on a temporary copy of the content folders: one value or list entry is
 * changed as JSON, the loader is run on the copy, and the exception must name the file and the
 * field at fault. The copy is deleted in a finally block, so a failing check leaves nothing
 * behind. Other tests load the repository's own content, compare neighbouring levels, and build a
 * sloping course to check its ground, navigation mesh and shelter walls.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Scripts.Data;
using Game.Scripts.Data.Levels;
using Harness;
using Platform.Navigation;

namespace Game.Tests.Race;

/// <summary>The shipped levels and the rules a level file must keep for the race to run.</summary>
public sealed class LevelContentTests
{
    [Fact]
    public void The_shipped_levels_load_and_get_longer_with_more_spawners_and_sparser_shelters_along_the_list()
    {
        IReadOnlyList<LevelDefinition> levels = LevelContent.LoadLevels(RepositoryContent.Folder);

        Assert.True(levels.Count >= 5);
        Assert.All(levels, l =>
        {
            Assert.Equal(LevelContent.RequiredSpawnPoints, l.SpawnPoints.Count);
            Assert.Equal(4, l.EndPoints.Count);
            Assert.NotEmpty(l.Shelters);
            Assert.NotEmpty(l.Spawners);
        });
        // Each level is compared with the one before it, so the order of the list is part of what
        // is tested.
        for (int i = 1; i < levels.Count; i++)
        {
            LevelDefinition before = levels[i - 1];
            LevelDefinition level = levels[i];
            // The course runs toward negative z, so the negated finish is its length. It must grow
            // with each level, while the number of spawners may stay the same.
            Assert.True(-level.FinishZ > -before.FinishZ, $"{level.Tag} is not longer than {before.Tag}");
            Assert.True(level.Spawners.Count >= before.Spawners.Count, $"{level.Tag} has fewer spawners than {before.Tag}");
            // This is course length per shelter: 100 units with 5 shelters gives 20. An equal or
            // larger value means that the shelters are as sparse or sparser.
            Assert.True(-level.FinishZ / level.Shelters.Count >= -before.FinishZ / before.Shelters.Count, $"{level.Tag} has denser shelters than {before.Tag}");
        }
    }

    /// <summary>
    /// Each row makes a single change to content that otherwise loads. The third value is JSON
    /// text, and an object with remove, append or delete is an instruction for Break rather than a
    /// value to store. A row must trip the rule it names: a hair size of 0 lies inside -1.5 to 1.5
    /// and so reaches the separate check that it is above 0, and the 40 appended segments are each
    /// valid, so that just their total length breaks a rule.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        // file, field, what it is set to, what the error says
        { Level, "spawnPoints", """{ "remove": 1 }""", "a race needs 6, this level has 5" },
        { Level, "finishZ", """{ "delete": true }""", "missing: a race needs a finish line" },
        { Level, "finishZ", "10", "must lie on the course" },
        { Level, "grade", "0.5", "grade" },
        { Level, "shelters[0].position", """[ 6.9, -24 ]""", "1.5 units in from its edges" },
        { Level, "endPoints[0].position", """[ 0, -20 ]""", "beyond the finish line" },
        { Level, "boulder.drag", "-1", "drag" },
        { Level, "boulder.spin", "3", "unknown field" },
        { Level, "segments[0].width", "1e9", "must be from 4 to 60, not 1E+09" },           // a course no one crosses
        { Level, "segments[0].length", "1e9", "must be from 4 to 500" },                     // a race that never ends
        { Level, "segments[0].centerX", "-1e6", "must be from -50 to 50" },
        { Level, "segments", """{ "append": 40 }""", "it may be at most 2000" },             // long in many short pieces
        { Level, "shelters", """{ "append": 500 }""", "may have at most 500 entries" },
        { Level, "spawners[0].interval", "[ 0, 0 ]", "must not go below 1" },                 // a boulder every frame
        { Level, "spawners[0].interval", "[ 11, 1e9 ]", "must not go above 300" },
        { Level, "money[0].amount", "1000000000", "must be at most 10000" },
        { Level, "boulder.radius", "50", "must be from 0.2 to 5" },
        { Level, "boulder.mass", "1e9", "must be from 0.1 to 10000" },
        { Level, "cameras.follow.offset", "[ 0, 1e9, 10 ]", "must be from -100 to 100" },
        { Player, "maxSpeed", "1e9", "must be from 0.5 to 30" },
        { Player, "oxygenFillSpeed", "0", "must be from 0.5 to 200" },                        // resting never refills
        { Player, "stoppingDistance", "1", "must be from 0.05 to 0.9" },                      // the steering step counts as reached
        { Player, "turnSpeed", "0", "must be from 30 to 5000" },
        { Bots, "oxygenDrainSpeed", "[ 5, 1e9 ]", "must not go above 100" },
        { Bots, "acceleration", "[ 0, 40 ]", "must not go below 1" },
        { Bots, "maxSpeed", "[ 3, 8 ]", "must not go below the top of minSpeed" },
        { Clothing, "categories.Hair[0].size", "[ 1e9, 0.16, 0.29 ]", "must be from -1.5 to 1.5" },
        { Clothing, "categories.Hair[0].size", "[ 0, 0.16, 0.29 ]", "must be above 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_content_file_that_breaks_a_rule_stops_loading_with_one_error_naming_its_file_and_field(string file, string field, string value, string problem)
    {
        // The broken file is written into a copy, so the repository's content is never changed and
        // test cases cannot disturb one another.
        string root = CopyOfRaceContent();
        try
        {
            string path = Path.Combine(root, file);
            JsonObject content = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            Break(content, field, JsonNode.Parse(value));
            File.WriteAllText(path, content.ToJsonString());

            // Loading the whole race content reads the level, player, bot and clothing files, so
            // one test body serves the rows of all of them.
            var e = Assert.Throws<ContentException>(() => RaceContent.Load(root));

            // The file is named relative to the content folder, with forward slashes, exactly as
            // the row gives it.
            Assert.Equal(file, e.File);
            Assert.Contains(problem, e.Message, StringComparison.Ordinal);
            Assert.Contains(field, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The first two entries are refused for the form of the path. The next two look like plain
    /// relative paths inside the folder, so they can be refused only by following the links. The
    /// last is well formed but has no file behind it.
    /// </summary>
    public static TheoryData<string, string> EntriesLeadingOut => new()
    {
        // the first entry of the level list, what the error says
        { "../characters/bots.json", "must be a path inside the content folder" }, // climbs out of the levels folder
        { "/etc/hostname", "must be a path inside the content folder" },
        { "outside.json", "leads out of the content folder" },                     // a link to a file elsewhere
        { "elsewhere/level.json", "leads out of the content folder" },             // through a linked folder
        { "missing.json", "no level file" },
    };

    [Theory]
    [MemberData(nameof(EntriesLeadingOut))]
    public void A_level_list_entry_that_leads_out_of_the_content_folder_stops_loading_naming_the_list_and_the_entry(string entry, string problem)
    {
        string root = CopyOfRaceContent();
        // This second folder lies beside the copy, not in it, so anything reached through a link
        // to it is outside the content.
        string elsewhere = Path.Combine(Path.GetTempPath(), "level-elsewhere-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(elsewhere);
            // The linked file is a copy of a valid level. Its contents give no cause for an error,
            // which leaves its location as the reason for the refusal.
            File.Copy(Path.Combine(root, "levels", "level-01.json"), Path.Combine(elsewhere, "level.json"));
            // Both links are made for every row, though a row uses one of them at most. The system
            // must allow the test process to create symbolic links.
            File.CreateSymbolicLink(Path.Combine(root, "levels", "outside.json"), Path.Combine(elsewhere, "level.json"));
            Directory.CreateSymbolicLink(Path.Combine(root, "levels", "elsewhere"), elsewhere);
            SetFirstLevel(root, entry);

            var e = Assert.Throws<ContentException>(() => LevelContent.LoadLevels(root));

            // The error blames the list and its entry, not the file the entry leads to, because
            // the list is where the mistake has to be corrected.
            Assert.Equal(LevelContent.LevelListFile, e.File);
            Assert.Equal("levels[0]", e.Field);
            Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // A recursive delete removes the links themselves and does not go through them, so the
            // outside folder needs its own delete.
            Directory.Delete(root, recursive: true);
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void A_link_that_stays_inside_the_content_folder_is_followed()
    {
        string root = CopyOfRaceContent();
        try
        {
            // A relative target is resolved from the folder that holds the link. From levels it
            // goes up and back down to level-01.json, so the path contains a climb but ends inside
            // the content.
            File.CreateSymbolicLink(Path.Combine(root, "levels", "first.json"), Path.Combine("..", "levels", "level-01.json"));
            SetFirstLevel(root, "first.json");

            // The tag is the one in level-01.json, which proves that the link's target was read.
            Assert.Equal("dunes-01", LevelContent.LoadLevels(root)[0].Tag);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_climbing_course_rises_toward_the_finish_and_its_mesh_carries_the_racers_up_it()
    {
        // The with expression makes a changed copy of the first level, so the slope is known
        // whatever the file says.
        LevelDefinition level = LevelContent.LoadLevels(RepositoryContent.Folder)[0] with { Grade = 0.1f };

        // Height is the grade times the distance along negative z: 0.1 * 50 = 5 here, and 0.1 *
        // 100 = 10 for the mesh below.
        Assert.Equal(new Vector3(2f, 5f, -50f), level.Ground(new Vector2(2f, -50f)));
        NavMesh mesh = LevelTemplates.BuildNavMesh(level);
        Assert.True(mesh.TrySampleHeight(0f, -100f, out float height));
        // The last argument is a tolerance of 0.05 units, not a number of decimals.
        Assert.Equal(10f, height, 0.05f);
    }

    [Fact]
    public void A_built_climbing_course_puts_its_ground_and_shelter_walls_on_the_slope()
    {
        using Harness.TestWorld w = RaceFixture.CreateWorld();
        RaceContent content = RaceContent.Load(RepositoryContent.Folder);
        LevelDefinition level = content.Levels[^1];
        // The last level has to climb, or the checks below would pass on flat ground and prove
        // nothing about the slope.
        Assert.True(level.Grade > 0f);
        w.Engine.Instantiate(LevelTemplates.Build(level, content, null, null));
        w.Step();

        // Rays are limited to this layer, and triggers are left out, so that they meet solid
        // course parts.
        int ground = Platform.Core.Layers.Mask("Default");
        // One point near the start, one half way and one 5 units short of the finish, whose z is
        // negative.
        foreach (float z in new[] { -20f, -level.CourseLength * 0.5f, level.FinishZ + 5f })
        {
            CourseSegment segment = level.SegmentAt(z)!;
            // The ray drops from y = 100 to -100. It is 0.3 of the width off the centre line,
            // still inside the course, whose edge is at 0.5.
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
                // Each tip is taken 0.2 units in from the end of the wall, so that the rays do not
                // just graze its edge: a wall 4 long is probed 1.8 from its centre. The turn puts
                // that offset along the wall's own direction.
                Vector3 tip = center + Vector3.Transform(new Vector3(end * (length - 0.4f), 0f, 0f), turn);
                // The ray runs 0.06 above the sand from half a unit before the wall to half a unit
                // behind it, so a wall that floats higher than that is missed and reported as a
                // gap. At a grade of 0.1 the sand half a unit further on is 0.05 higher, which the
                // ray still clears.
                var low = new Vector3(tip.X, level.HeightAt(tip.Z) + 0.06f, tip.Z + 0.5f);
                Assert.True(Platform.Physics.Physics.Raycast(low, -Vector3.UnitZ, out _, 1f, ground, includeTriggers: false),
                    $"a gap under the wall of the shelter at {s.Position}, near {tip}");
                // A ray from above finds the top of the wall at the same tip. A wall that was
                // level instead of following the slope would show up here as too low at its uphill
                // end.
                Assert.True(Platform.Physics.Physics.Raycast(tip + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out Platform.Physics.RaycastHit top, 10f,
                    ground, includeTriggers: false));
                Assert.True(top.Point.Y - level.HeightAt(tip.Z) > 1.55f, $"the wall of the shelter at {s.Position} is low near {tip}");
            }
        }
    }

    /// <summary>
    /// These paths are relative to the content root. They are used to open the file in the copy and
    /// to compare with the name in the error.
    /// </summary>
    private const string Level = "levels/level-01.json";
    private const string Player = LevelContent.PlayerFile;
    private const string Bots = LevelContent.BotsFile;
    private const string Clothing = ClothingCatalogue.File;

    /// <summary>Sets <paramref name="field"/> to <paramref name="value"/>, or removes or repeats the last entries of a list.</summary>
    private static void Break(JsonObject content, string field, JsonNode? value)
    {
        // Dropping "]" and splitting at "." and "[" turns "shelters[0].position" into shelters, 0
        // and position.
        string[] path = field.Replace("]", "", StringComparison.Ordinal).Split('.', '[');
        JsonNode node = content;
        // The walk stops one part short, so node ends as the parent that holds the field to be
        // changed.
        for (int i = 0; i < path.Length - 1; i++)
        {
            // A part that reads as a number picks a list entry, any other part picks an object's
            // field. A path that does not exist in the file makes the test fail here.
            node = int.TryParse(path[i], out int index) ? node[index]! : node[path[i]]!;
        }

        string last = path[^1];
        // An object lacks the keys it was not given, so at most one of these branches matches.
        // Numbers and arrays are no objects and go to the last branch, which stores them as they
        // are.
        if (value is JsonObject { } op && op["remove"] is { } count)
        {
            JsonArray array = node[last]!.AsArray();
            for (int k = 0; k < (int)count; k++)
            {
                array.RemoveAt(array.Count - 1);
            }
        }
        else if (value is JsonObject { } repeat && repeat["append"] is { } copies)
        {
            JsonArray array = node[last]!.AsArray();
            for (int k = 0; k < (int)copies; k++)
            {
                // A JSON node can have just one parent, so the last entry must be cloned before it
                // is added again. Each round copies the entry added by the round before.
                array.Add(array[^1]!.DeepClone());
            }
        }
        else if (value is JsonObject { } del && del["delete"] is not null)
        {
            node.AsObject().Remove(last);
        }
        else
        {
            // The field is set by name, so a path has to end in a field of an object and not in a
            // list index.
            node[last] = value;
        }
    }

    private static void SetFirstLevel(string root, string entry)
    {
        string list = Path.Combine(root, LevelContent.LevelListFile);
        JsonObject levels = JsonNode.Parse(File.ReadAllText(list))!.AsObject();
        // Other entries stay as they were, so a failure is expected at levels[0].
        levels["levels"]![0] = entry;
        File.WriteAllText(list, levels.ToJsonString());
    }

    /// <summary>A copy of the content the races read: levels, characters and flags.</summary>
    private static string CopyOfRaceContent()
    {
        // The random part of the name keeps copies apart when tests run at the same time.
        string root = Path.Combine(Path.GetTempPath(), "race-content-" + Guid.NewGuid().ToString("N"));
        foreach (string folder in new[] { "levels", "characters", "flags" })
        {
            string from = Path.Combine(RepositoryContent.Folder, folder);
            foreach (string source in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                // The path below the source folder is kept, so files in subfolders land in the
                // same place in the copy and references between files still hold.
                string target = Path.Combine(root, folder, Path.GetRelativePath(from, source));
                // This also creates the root itself on the first file, and does nothing when the
                // folder already exists.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target);
            }
        }

        return root;
    }
}
