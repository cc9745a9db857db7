using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Scripts.Data.Levels;
using Harness;
using Platform.Core;
using Platform.Mathematics;
using Platform.Navigation;
using Platform.Physics;

namespace Game.Tests.Race;

/// <summary>
/// A small race ground: one flat walkable rectangle (x −15..15, z +30..−110; the course runs toward −z), physics and
/// navigation, a routine host, and builders for racers, shelters, boulders and levels wired as the templates wire them.
/// </summary>
internal static class RaceFixture
{
    public const float FinishZ = -60f;
    public const float StoppingDistance = 0.05f;

    /// <summary>Racers face the finish (−z).</summary>
    public static readonly Quaternion FacingFinish = LevelTemplates.FacingCourse;

    public static TestWorld CreateWorld(float frameSeconds = TestWorld.DefaultFrameSeconds)
    {
        TestWorld w = GameWorld.Create();
        w.FrameSeconds = frameSeconds;
        w.Engine.AddSystem(new PhysicsWorld());
        NavigationSystem navigation = w.Engine.AddSystem(new NavigationSystem());
        navigation.SetMesh(NavMesh.Build("ground", [WalkableArea.Flat(new Vector3(0f, 0f, -40f), 30f, 140f)]));
        w.Add<RoutineController>("routines");
        return w;
    }

    /// <summary>The racer's core on <paramref name="root"/>: trigger capsule, kinematic carrier, agent, a bare body.</summary>
    public static CharacterBehaviour BuildCharacter(SceneObject root)
    {
        Engine engine = Engine.Current;
        root.Layer = Layers.NameToLayer("Character");
        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CharacterTemplates.CapsuleRadius;
        capsule.Height = CharacterTemplates.CapsuleHeight;
        capsule.Center = new Vector3(0f, CharacterTemplates.CapsuleHeight * 0.5f, 0f);
        capsule.IsTrigger = true;
        Rigidbody carrier = root.AddComponent<Rigidbody>();
        carrier.IsKinematic = true;
        carrier.UseGravity = false;
        NavAgent agent = root.AddComponent<NavAgent>();
        agent.Radius = CharacterTemplates.CapsuleRadius;

        // The body relays the stand-up event; no rig or animator is needed for that.
        SceneObject bodyObject = engine.CreateObject("Body", root.Transform);
        CharacterAnimationBehaviour animation = bodyObject.AddComponent<CharacterAnimationBehaviour>();
        CharacterBodyBehaviour body = bodyObject.AddComponent<CharacterBodyBehaviour>();
        body.animator = animation;

        CharacterBehaviour character = root.AddComponent<CharacterBehaviour>();
        character.agent = agent;
        character.characterCollider = capsule;
        character.stoppingDistance = StoppingDistance;
        character.body = body;
        return character;
    }

    public static CharacterBehaviour Character(TestWorld w, Vector3 position, string name = "racer")
    {
        SceneObject o = w.Create(name, position);
        o.Transform.Rotation = FacingFinish;
        return BuildCharacter(o);
    }

    public static CharacterBehaviour Racer(TestWorld w, Vector3 position, float drain = 10f, float fill = 5f, float minSpeed = 2f, float maxSpeed = 6f)
    {
        CharacterBehaviour c = Character(w, position);
        c.Init("racer", minSpeed, maxSpeed, 30f, drain, fill, 1f, 1f);
        return c;
    }

    public static HidingSpotBehaviour Shelter(TestWorld w, Vector3 position)
    {
        SceneObject o = w.Create("shelter", position);
        o.Layer = Layers.NameToLayer("HidingSpot");
        BoxCollider volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(LevelTemplates.ShelterSize, 2.4f, LevelTemplates.ShelterSize);
        volume.Center = new Vector3(0f, 1.2f, 0f);
        return o.AddComponent<HidingSpotBehaviour>();
    }

    /// <summary>A boulder; held in place unless <paramref name="kinematic"/> is false (there is no solid ground here).</summary>
    public static SceneObject Boulder(TestWorld w, Vector3 position, bool kinematic = true)
    {
        SceneObject o = w.Create("boulder", position);
        o.Tag = "Boulder";
        o.Layer = Layers.NameToLayer("Obstacle");
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        Rigidbody body = o.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = !kinematic;
        return o;
    }

    /// <summary>A level that is only a finish line: enough for a controller's <c>Initialize</c>.</summary>
    public static ZorvikLevelBehaviour FinishOnly(TestWorld w)
    {
        SceneObject root = w.Create("level");
        ZorvikLevelBehaviour level = root.AddComponent<ZorvikLevelBehaviour>();
        level.finishLine = Finish(w.Engine, root);
        return level;
    }

    public static PlayerController Player(TestWorld w, Vector3 position, ZorvikLevelBehaviour level)
    {
        SceneObject o = w.Create("Player", position);
        o.Transform.Rotation = FacingFinish;
        PlayerController player = AddPlayer(o);
        player.Initialize(level, "Player");
        return player;
    }

    /// <summary>A bot with fixed values (each range is a single point).</summary>
    public static BotController Bot(TestWorld w, Vector3 position, ZorvikLevelBehaviour level, float drain = 10f, float fill = 5f)
    {
        SceneObject o = w.Create("Bot", position);
        o.Transform.Rotation = FacingFinish;
        BotController bot = AddBot(o);
        bot.oxygenDrainSpeedInterval = (drain, drain);
        bot.oxygenFillSpeedInterval = (fill, fill);
        bot.Initialize(level, "Bot");
        return bot;
    }

    /// <summary>
    /// A full race level at the origin: six spawn points, player and bot templates, a finish line at
    /// <see cref="FinishZ"/>, <paramref name="endPointCount"/> end points behind it, and the race's rank views.
    /// </summary>
    public static ZorvikLevelBehaviour Level(TestWorld w, IReadOnlyList<Vector3> spawns, int endPointCount = 4)
    {
        Engine engine = w.Engine;
        SceneObject root = w.Create("level");
        var spawnPoints = new List<Transform>();
        for (int i = 0; i < spawns.Count; i++)
        {
            SceneObject p = engine.CreateObject("Spawn " + i, root.Transform);
            p.Transform.LocalPosition = spawns[i];
            p.Transform.LocalRotation = FacingFinish;
            spawnPoints.Add(p.Transform);
        }

        var endPoints = new Transform[endPointCount];
        for (int i = 0; i < endPointCount; i++)
        {
            SceneObject p = engine.CreateObject("End " + i, root.Transform);
            p.Transform.LocalPosition = new Vector3(-4.5f + (3f * i), 0f, FinishZ - 5f);
            endPoints[i] = p.Transform;
        }

        Collider finish = Finish(engine, root);
        (var live, var board) = RaceViews.Build(engine, root);
        ZorvikLevelBehaviour level = root.AddComponent<ZorvikLevelBehaviour>();
        level.spawnPoints = spawnPoints;
        level.PlayerTemplate = new ObjectTemplate("Player", o => AddPlayer(o));
        level.BotTemplate = new ObjectTemplate("Bot", o => AddBot(o));
        level.endPoints = endPoints;
        level.finishLine = finish;
        level.rankingsView = board;
        level.inGameRankingsView = live;
        return level;
    }

    /// <summary>
    /// A shipped level built from the content folder as the race builds it (its own navigation mesh replaces the
    /// fixture's ground) and initialized; its racers have not heard the start.
    /// </summary>
    public static (ZorvikLevelBehaviour Level, LevelDefinition Definition) ShippedLevel(TestWorld w, string tag)
    {
        RaceContent content = RaceContent.Load(RepositoryContent.Folder);
        LevelDefinition definition = content.FindLevel(tag) ?? throw new ArgumentException($"no shipped level \"{tag}\"", nameof(tag));
        ZorvikLevelBehaviour level = w.Engine.Instantiate(LevelTemplates.Build(definition, content, null, null)).GetComponent<ZorvikLevelBehaviour>()!;
        level.Initialize(null);
        w.Step();
        return (level, definition);
    }

    /// <summary>Puts a racer on the finish line; its trigger meets the line at the next physics step.</summary>
    public static void PutOnFinish(CharacterBehaviour c, ZorvikLevelBehaviour level) => c.Transform.Position = level.FinishLine.Position;

    /// <summary>What the end of the body's stand-up animation sends.</summary>
    public static void StandUp(CharacterBehaviour c) => c.body!.CharacterAnimator!.OnAnimationEvent(CharacterAnimationBehaviour.StoodUpEventName);

    public static float DistanceXZ(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static PlayerController AddPlayer(SceneObject o)
    {
        o.Tag = "Player";
        CharacterBehaviour character = BuildCharacter(o);
        PlayerController player = o.AddComponent<PlayerController>();
        player.character = character;
        player.minSpeed = 2f;
        player.maxSpeed = 6f;
        player.oxygenDrainSpeed = 10f;
        player.oxygenFillSpeed = 5f;
        return player;
    }

    private static BotController AddBot(SceneObject o)
    {
        CharacterBehaviour character = BuildCharacter(o);
        BotController bot = o.AddComponent<BotController>();
        bot.character = character;
        bot.minSpeedInterval = (2f, 2f);
        bot.maxSpeedInterval = (6f, 6f);
        bot.accelerationInterval = (30f, 30f);
        bot.oxygenDrainSpeedInterval = (10f, 10f);
        bot.oxygenFillSpeedInterval = (5f, 5f);
        return bot;
    }

    private static BoxCollider Finish(Engine engine, SceneObject root)
    {
        SceneObject finish = engine.CreateObject("Finish", root.Transform);
        finish.Tag = "Finish";
        finish.Transform.LocalPosition = new Vector3(0f, 0f, FinishZ);
        BoxCollider trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(30f, 3f, 1.2f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        return trigger;
    }
}
