/*
 * Turns the JSON content files into levels, player values and bot ranges, throwing at the first
 * value that breaks a rule. LoadLevels follows the level list and passes each file to ReadLevel,
 * which reads the fields, builds the LevelDefinition and has Check test the placements against the
 * finished course. LoadPlayer and LoadBots each read one file and compare its speeds. Numeric
 * bounds come mostly from ContentLimits, and no state is kept between calls.
 */
using System.Globalization;
using System.Numerics;

namespace Game.Scripts.Data.Levels;

/// <summary>
/// Reads the level list, the levels and the characters' values from the content folder. Every rule the race relies
/// on is checked here, at start-up, so a broken level stops the program with one error naming its file and field
/// instead of failing in the middle of a race.
/// </summary>
public static class LevelContent
{
    public const string LevelListFile = "levels/levels.json";
    public const string PlayerFile = "characters/player.json";
    public const string BotsFile = "characters/bots.json";
    /// <summary>
    /// A minimum, not an exact count: ReadLevel accepts more, up to MaxPlacements.
    /// </summary>
    public const int RequiredSpawnPoints = 6;

    public static IReadOnlyList<LevelDefinition> LoadLevels(string contentRoot)
    {
        ContentFile list = ContentFile.OpenRequired(contentRoot, LevelListFile);
        list.Only("levels");
        List<string> files = list.RequireTexts("levels", minimumCount: 1, maximumCount: ContentLimits.MaxPlacements);
        var levels = new List<LevelDefinition>();
        // Ordinal comparison makes tags case-sensitive, so "Dune" and "dune" count as two
        // different tags.
        var tags = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < files.Count; i++)
        {
            string full = list.PathInside(Indexed("levels", i), "levels", files[i]);
            // Reported against the list and not the level, because the wrong entry is in the list:
            // a bad third name is blamed on levels[2].
            if (!System.IO.File.Exists(full))
            {
                throw list.Error(Indexed("levels", i), $"no level file \"{files[i]}\" in the levels folder");
            }

            LevelDefinition level = ReadLevel(ContentFile.Open(contentRoot, full));
            // Add returns false when the tag is already in the set, so the second level to use a
            // tag stops the load.
            if (!tags.Add(level.Tag))
            {
                throw list.Error("levels", $"two levels share the tag \"{level.Tag}\"");
            }

            levels.Add(level);
        }

        return levels;
    }

    public static PlayerValues LoadPlayer(string contentRoot)
    {
        ContentFile f = ContentFile.OpenRequired(contentRoot, PlayerFile);
        f.Only("minSpeed", "maxSpeed", "acceleration", "oxygenDrainSpeed", "oxygenFillSpeed", "stoppingDistance", "turnSpeed", "flag");
        float min = f.RequireFloat("minSpeed", ContentLimits.MinSpeed);
        float max = f.RequireFloat("maxSpeed", ContentLimits.MaxSpeed);
        // Each speed has passed its own range by now, but the ranges overlap: a minimum of 12 and
        // a maximum of 10 are both allowed alone and fail here. Equal speeds pass.
        if (max < min)
        {
            throw f.Error("maxSpeed", "must not be below minSpeed");
        }

        return new PlayerValues(min, max, f.RequireFloat("acceleration", ContentLimits.Acceleration),
            f.RequireFloat("oxygenDrainSpeed", ContentLimits.OxygenDrain), f.RequireFloat("oxygenFillSpeed", ContentLimits.OxygenFill),
            f.RequireFloat("stoppingDistance", ContentLimits.StoppingDistance), f.RequireFloat("turnSpeed", ContentLimits.TurnSpeed),
            f.RequireText("flag"));
    }

    public static BotValues LoadBots(string contentRoot)
    {
        ContentFile f = ContentFile.OpenRequired(contentRoot, BotsFile);
        f.Only("minSpeed", "maxSpeed", "acceleration", "oxygenDrainSpeed", "oxygenFillSpeed", "stoppingDistance", "turnSpeed");
        (float Low, float High) min = f.RequireRange("minSpeed", ContentLimits.MinSpeed);
        (float Low, float High) max = f.RequireRange("maxSpeed", ContentLimits.MaxSpeed);
        // Compares the ends that lie closest. With minSpeed 3 to 5 and maxSpeed 4 to 8, a bot
        // could draw 5 and 4, so 4 < 5 throws.
        if (max.Low < min.High)
        {
            // Values are drawn apart: every bot must run faster on a full tank than on an empty one.
            throw f.Error("maxSpeed", "must not go below the top of minSpeed");
        }

        return new BotValues(min, max, f.RequireRange("acceleration", ContentLimits.Acceleration),
            f.RequireRange("oxygenDrainSpeed", ContentLimits.OxygenDrain), f.RequireRange("oxygenFillSpeed", ContentLimits.OxygenFill),
            f.RequireFloat("stoppingDistance", ContentLimits.StoppingDistance), f.RequireFloat("turnSpeed", ContentLimits.TurnSpeed));
    }

    internal static LevelDefinition ReadLevel(ContentFile f)
    {
        f.Only("tag", "name", "segments", "finishZ", "spawnPoints", "endPoints", "shelters", "spawners", "money", "cameras", "boulder", "grade");
        string tag = f.RequireText("tag");
        var segments = f.RequireObjects("segments", minimumCount: 1, maximumCount: ContentLimits.MaxSegments).Select(s =>
        {
            s.Only("length", "centerX", "width");
            return new CourseSegment(s.RequireFloat("length", ContentLimits.SegmentLength), s.OptionalFloat("centerX", 0f, ContentLimits.SegmentCentre),
                s.RequireFloat("width", ContentLimits.SegmentWidth));
        }).ToList();
        // The sum needs its own limit: 100 segments of 500 each pass alone but would make a course
        // 50000 long.
        float length = segments.Sum(s => s.Length);
        if (length > ContentLimits.MaxCourseLength)
        {
            throw f.Error("segments", string.Create(CultureInfo.InvariantCulture, $"make a course {length} long; it may be at most {ContentLimits.MaxCourseLength}"));
        }

        if (!f.Has("finishZ"))
        {
            throw f.Error("finishZ", "missing: a race needs a finish line");
        }

        float finishZ = f.RequireFloat("finishZ");
        // The course runs from 0 down to -length, so the bound depends on the segments and is
        // checked here instead of by a fixed range. For a length of 300, -250 passes while 0 and
        // -301 throw.
        if (finishZ >= 0f || finishZ < -length)
        {
            throw f.Error("finishZ", string.Create(CultureInfo.InvariantCulture, $"must lie on the course, between 0 and {-length}"));
        }

        List<Vector2> spawnPoints = Points(f, "spawnPoints", ContentLimits.MaxPlacements);
        if (spawnPoints.Count < RequiredSpawnPoints)
        {
            throw f.Error("spawnPoints", string.Create(CultureInfo.InvariantCulture, $"a race needs {RequiredSpawnPoints}, this level has {spawnPoints.Count}"));
        }

        // Built before the placements are checked, because Check asks the level itself what lies
        // on the course. A missing "boulder" object, or a missing field in it, gives radius 1.2,
        // mass 60 and drag 0. LevelDefinition repeats these defaults, so change both together.
        var level = new LevelDefinition
        {
            Tag = tag,
            DisplayName = f.OptionalText("name") ?? tag,
            File = f.Name,
            Segments = segments,
            FinishZ = finishZ,
            SpawnPoints = spawnPoints,
            EndPoints = Points(f, "endPoints", ContentLimits.MaxPlacements),
            Shelters = f.RequireObjects("shelters", maximumCount: ContentLimits.MaxPlacements).Select(s =>
            {
                s.Only("position");
                return new ShelterPlacement(s.RequireVector2("position"));
            }).ToList(),
            Spawners = f.RequireObjects("spawners", maximumCount: ContentLimits.MaxPlacements).Select(s =>
            {
                s.Only("position", "interval");
                return new SpawnerPlacement(s.RequireVector2("position"), s.RequireRange("interval", ContentLimits.SpawnInterval));
            }).ToList(),
            Money = f.RequireObjects("money", maximumCount: ContentLimits.MaxPlacements).Select(m =>
            {
                m.Only("position", "amount");
                return new MoneyPlacement(m.RequireVector2("position"), m.RequireInt("amount", 1, ContentLimits.MaxMoneyAmount));
            }).ToList(),
            StartCamera = Camera(f, "start"),
            FollowCamera = Camera(f, "follow"),
            FinishCamera = Camera(f, "finish"),
            BoulderRadius = f.OptionalObject("boulder")?.OptionalFloat("radius", 1.2f, ContentLimits.BoulderRadius) ?? 1.2f,
            BoulderMass = f.OptionalObject("boulder")?.OptionalFloat("mass", 60f, ContentLimits.BoulderMass) ?? 60f,
            BoulderDrag = f.OptionalObject("boulder")?.OptionalFloat("drag", 0f, ContentLimits.BoulderDrag) ?? 0f,
            Grade = f.OptionalFloat("grade", 0f, ContentLimits.Grade),
        };
        // With no "boulder" object the null-conditional call does nothing, so leaving it out is
        // valid.
        f.OptionalObject("boulder")?.Only("radius", "mass", "drag");
        Check(f, level);
        return level;
    }

    /// <summary>
    /// Runs once the level is complete, since it relies on the segments, FinishZ and BoulderRadius.
    /// A point's Y holds world z, which falls as racers advance, so "beyond the finish" means a
    /// smaller Y. An empty list passes its loop.
    /// </summary>
    private static void Check(ContentFile f, LevelDefinition level)
    {
        for (int i = 0; i < level.SpawnPoints.Count; i++)
        {
            // The margin applies to the side edges only: on a segment 10 wide centred on 0, x may
            // run from -4.5 to 4.5. With the finish at -200, z = -10 passes and z = -200 throws.
            if (!level.IsOnCourse(level.SpawnPoints[i], 0.5f) || level.SpawnPoints[i].Y <= level.FinishZ)
            {
                throw f.Error(Indexed("spawnPoints", i) + ".position", "must lie on the course before the finish line");
            }
        }

        for (int i = 0; i < level.EndPoints.Count; i++)
        {
            // Mirrors the spawn test, so a point exactly on the finish line is refused in both
            // lists.
            if (!level.IsOnCourse(level.EndPoints[i], 0.5f) || level.EndPoints[i].Y >= level.FinishZ)
            {
                throw f.Error(Indexed("endPoints", i) + ".position", "must lie on the course beyond the finish line");
            }
        }

        for (int i = 0; i < level.Shelters.Count; i++)
        {
            // On the narrowest allowed segment, 4 wide, this leaves 0.5 on either side of the
            // centre line.
            if (!level.IsOnCourse(level.Shelters[i].Position, 1.5f))
            {
                throw f.Error(Indexed("shelters", i) + ".position", "must lie on the course, 1.5 units in from its edges");
            }
        }

        for (int i = 0; i < level.Spawners.Count; i++)
        {
            // The margin follows the level's own radius. At 1.2 on a segment 10 wide, x may be up
            // to 3.8 from the centre; at 5 on a segment 4 wide the allowance is negative, so no
            // position passes.
            if (!level.IsOnCourse(level.Spawners[i].Position, level.BoulderRadius))
            {
                throw f.Error(Indexed("spawners", i) + ".position", "must lie on the course, a boulder's radius in from its edges");
            }
        }

        for (int i = 0; i < level.Money.Count; i++)
        {
            // No margin here: money may lie right on a side edge.
            if (!level.IsOnCourse(level.Money[i].Position))
            {
                throw f.Error(Indexed("money", i) + ".position", "must lie on the course");
            }
        }
    }

    /// <summary>
    /// Indexes count from zero, as in spawnPoints[0] for the first entry.
    /// </summary>
    private static string Indexed(string field, int i) => string.Create(CultureInfo.InvariantCulture, $"{field}[{i}]");

    /// <summary>
    /// Sets no minimum count, so a caller that needs one checks it afterwards, as ReadLevel does
    /// for spawn points.
    /// </summary>
    private static List<Vector2> Points(ContentFile f, string field, int maximumCount) =>
        f.RequireObjects(field, maximumCount: maximumCount).Select(p =>
        {
            p.Only("position");
            return p.RequireVector2("position");
        }).ToList();

    /// <summary>
    /// ReadLevel calls this once per camera, so a level must define start, follow and finish. Both
    /// offsets are required, while a missing fieldOfView becomes 55.
    /// </summary>
    private static CameraFraming Camera(ContentFile f, string name)
    {
        ContentFile cameras = f.OptionalObject("cameras") ?? throw f.Error("cameras", "missing: a level needs its start, follow and finish cameras");
        cameras.Only("start", "follow", "finish");
        ContentFile c = cameras.OptionalObject(name) ?? throw cameras.Error(name, "missing");
        c.Only("offset", "lookOffset", "fieldOfView");
        return new CameraFraming(c.RequireVector3("offset", ContentLimits.CameraReach), c.RequireVector3("lookOffset", ContentLimits.CameraReach),
            c.OptionalFloat("fieldOfView", 55f, ContentLimits.FieldOfView));
    }
}
