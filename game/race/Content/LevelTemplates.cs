using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data.Levels;
using Game.Scripts.UI.Controllers;
using Orvel.InventoryModule;
using Orvel.ItemDatabaseModule.Models;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;
using Platform.Navigation;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Scripts.Data;

/// <summary>
/// Turns a level as the designers wrote it into the template the race instantiates: the course, the finish, the
/// shelters (a roof over a trigger volume, with a slanted stone wall on the side the boulders come from that turns
/// them off the course), the spawners, the money, the three cameras, the rank views and the confetti.
/// </summary>
public static class LevelTemplates
{
    public const float ShelterSize = 2.6f;

    /// <summary>Turned toward −z, the way the course runs; a body built facing its +z then shows the cameras its back.</summary>
    public static readonly Quaternion FacingCourse = VectorMath.Euler(0f, 180f, 0f);

    public static readonly Color SandColor = Color.FromHex("#EBCB8B");
    public static readonly Color SandDark = Color.FromHex("#D9B36C");
    public static readonly Color StoneColor = Color.FromHex("#8E8477");
    public static readonly Color ShelterFree = Color.FromHex("#3FB7A8");
    public static readonly Color ShelterReserved = Color.FromHex("#F2A541");
    public static readonly Color ShelterTaken = Color.FromHex("#6B7A8F");

    public static ObjectTemplate Build(LevelDefinition level, RaceContent content, InventoryObject? playerInventory, ItemDefinition? money) =>
        new(level.Tag, root =>
        {
            Engine engine = Engine.Current;
            ObjectTemplate player = CharacterTemplates.Player(content, playerInventory);
            ObjectTemplate bot = CharacterTemplates.Bot(content);
            ObjectTemplate boulder = CharacterTemplates.Boulder(level.BoulderRadius, level.BoulderMass, level.BoulderDrag);

            LevelNavigation navigation = root.AddComponent<LevelNavigation>();
            navigation.Definition = level;

            BuildCourse(engine, root, level);
            Collider finish = BuildFinish(engine, root, level);
            var shelters = new List<HidingSpotBehaviour>();
            foreach (ShelterPlacement s in level.Shelters)
            {
                shelters.Add(BuildShelter(engine, root, level, s));
            }

            var spawners = level.Spawners.Select((s, i) => BuildSpawner(engine, root, level, s, i, boulder)).ToArray();
            foreach (MoneyPlacement m in level.Money)
            {
                BuildMoney(engine, root, level, m, money);
            }

            var spawnPoints = level.SpawnPoints.Select((p, i) => Marker(engine, root, "Spawn " + i, level.Ground(p), FacingCourse)).ToList();
            var endPoints = level.EndPoints.Select((p, i) => BuildEndPoint(engine, root, i, level.Ground(p))).ToArray();

            CameraController cameras = BuildCameras(engine, root, level);
            ConfettiBehaviour confetti = BuildConfetti(engine, root, level);
            (InGameRankingsController live, RankingsViewController board) = RaceViews.Build(engine, root);

            ZorvikLevelBehaviour behaviour = root.AddComponent<ZorvikLevelBehaviour>();
            behaviour.spawnPoints = spawnPoints;
            behaviour.PlayerTemplate = player;
            behaviour.BotTemplate = bot;
            behaviour.obstacleSpawners = spawners;
            behaviour.endPoints = endPoints;
            behaviour.finishLine = finish;
            behaviour.cameraController = cameras;
            behaviour.rankingsView = board;
            behaviour.inGameRankingsView = live;
            _ = confetti;
            _ = shelters;
        });

    /// <summary>The walkable ground and the obstacles the racers must go round, for the level's navigation mesh.</summary>
    public static NavMesh BuildNavMesh(LevelDefinition level)
    {
        var areas = new List<WalkableArea>();
        float z = 0f;
        foreach (CourseSegment s in level.Segments)
        {
            // Segments overlap a little so the mesh has no seam where they meet.
            areas.Add(WalkableArea.Segment(level.Ground(s.CenterX, z + 0.25f), level.Ground(s.CenterX, z - s.Length - 0.25f), s.Width));
            z -= s.Length;
        }

        var obstacles = new List<NavObstacle>();
        foreach (ShelterPlacement s in level.Shelters)
        {
            (Vector3 center, float length, float yaw) = ShelterWall(level, s);
            obstacles.Add(NavObstacle.Box(center, length, 0.5f, yaw));

            // The roof posts are thin; runners brush past them rather than having the course pinched there.
        }

        return NavMesh.Build(level.Tag, areas, obstacles);
    }

    private static void BuildCourse(Engine engine, SceneObject root, LevelDefinition level)
    {
        // A climbing course is a chain of boxes tilted about x, each as long as its slope so it covers its run.
        float pitch = MathF.Atan(level.Grade);
        Quaternion tilt = SlopeTilt(level);
        float slopeLength = 1f / MathF.Cos(pitch);
        var down = new Vector3(0f, -MathF.Cos(pitch), -MathF.Sin(pitch));
        float z = 0f;
        int i = 0;
        foreach (CourseSegment s in level.Segments)
        {
            SceneObject segment = engine.CreateObject("Segment " + i, root.Transform);
            segment.Transform.LocalPosition = level.Ground(s.CenterX, z - (s.Length * 0.5f)) + (down * 0.5f);
            segment.Transform.LocalRotation = tilt;
            BoxCollider ground = segment.AddComponent<BoxCollider>();
            ground.Size = new Vector3(s.Width, 1f, s.Length * slopeLength);
            ground.Friction = 0.8f;
            MeshRenderer look = segment.AddComponent<MeshRenderer>();
            look.Mesh = PrimitiveMesh.Cube;
            look.LocalSize = ground.Size;
            look.Color = i % 2 == 0 ? SandColor : SandDark;

            // A darker lip along both edges shows where the course ends.
            for (int side = -1; side <= 1; side += 2)
            {
                MeshRenderer.CreateShape(segment.Transform, "Edge", new Vector3(side * ((s.Width * 0.5f) - 0.15f), 0.52f, 0f), PrimitiveMesh.Cube,
                    new Vector3(0.3f, 0.04f, s.Length * slopeLength), Color.FromHex("#B8925A"));
            }

            z -= s.Length;
            i++;
        }
    }

    private static BoxCollider BuildFinish(Engine engine, SceneObject root, LevelDefinition level)
    {
        CourseSegment segment = level.SegmentAt(level.FinishZ) ?? level.Segments[^1];
        SceneObject finish = engine.CreateObject("Finish", root.Transform);
        finish.Tag = "Finish";
        finish.Transform.LocalPosition = level.Ground(segment.CenterX, level.FinishZ);
        BoxCollider trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(segment.Width, 3f, 1.2f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);

        // A chequered band on the ground and a banner over it.
        int squares = (int)MathF.Round(segment.Width);
        for (int k = 0; k < squares; k++)
        {
            for (int row = 0; row < 2; row++)
            {
                MeshRenderer square = MeshRenderer.CreateShape(finish.Transform, "Check", new Vector3(-(segment.Width * 0.5f) + 0.5f + k, 0.02f, (row - 0.5f) * 1f),
                    PrimitiveMesh.Cube, new Vector3(1f, 0.03f, 1f), (k + row) % 2 == 0 ? Color.White : Color.FromHex("#222222"));
                square.Lit = false;
            }
        }

        for (int side = -1; side <= 1; side += 2)
        {
            MeshRenderer.CreateShape(finish.Transform, "Post", new Vector3(side * ((segment.Width * 0.5f) - 0.3f), 2f, 0f), PrimitiveMesh.Cylinder,
                new Vector3(0.3f, 4f, 0.3f), Color.FromHex("#E74C3C"));
        }

        MeshRenderer.CreateShape(finish.Transform, "Banner", new Vector3(0f, 3.8f, 0f), PrimitiveMesh.Cube, new Vector3(segment.Width - 0.4f, 0.8f, 0.15f),
            Color.FromHex("#E74C3C"));
        return trigger;
    }

    private static HidingSpotBehaviour BuildShelter(Engine engine, SceneObject root, LevelDefinition level, ShelterPlacement placement)
    {
        Vector3 at = level.Ground(placement.Position);
        SceneObject shelter = engine.CreateObject("Shelter", root.Transform);
        shelter.Layer = Layers.NameToLayer("HidingSpot");
        shelter.Transform.LocalPosition = at;
        BoxCollider volume = shelter.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(ShelterSize, 2.4f, ShelterSize);
        volume.Center = new Vector3(0f, 1.2f, 0f);
        HidingSpotBehaviour spot = shelter.AddComponent<HidingSpotBehaviour>();

        // The wall is a separate solid object: the shelter's own object stays a pure trigger volume.
        (Vector3 wallCenter, float wallLength, float yaw) = ShelterWall(level, placement);
        SceneObject wall = engine.CreateObject("Wall", root.Transform);

        // The wall stands upright on the slope: sunk by the rise over half its run along z, so its downhill end
        // meets the sand, and taller by twice that, so its uphill end stands as high as on the flat.
        float halfRunZ = ((wallLength * 0.5f) * MathF.Abs(MathF.Sin(yaw * (MathF.PI / 180f)))) + 0.25f;
        float sink = level.Grade * halfRunZ;
        wall.Transform.LocalPosition = wallCenter + new Vector3(0f, 0.8f, 0f);
        wall.Transform.LocalRotation = VectorMath.Euler(0f, yaw, 0f);
        BoxCollider solid = wall.AddComponent<BoxCollider>();
        solid.Size = new Vector3(wallLength, 1.6f + (2f * sink), 0.5f);
        solid.Friction = 0.1f;
        MeshRenderer stone = wall.AddComponent<MeshRenderer>();
        stone.Mesh = PrimitiveMesh.Cube;
        stone.LocalSize = solid.Size;
        stone.Color = StoneColor;

        foreach (Vector3 post in ShelterPosts(level, placement))
        {
            MeshRenderer.CreateShape(shelter.Transform, "Post", post - at + new Vector3(0f, 1.2f, 0f), PrimitiveMesh.Cylinder, new Vector3(0.2f, 2.4f, 0.2f),
                Color.FromHex("#8B5A2B"));
        }

        // The roof's colour follows the shelter's state (ShelterLook).
        MeshRenderer slab = MeshRenderer.CreateShape(shelter.Transform, "Roof", new Vector3(0f, 2.55f, 0f), PrimitiveMesh.Cube,
            new Vector3(ShelterSize + 0.6f, 0.25f, ShelterSize + 0.6f), ShelterFree);
        MeshRenderer cone = MeshRenderer.CreateShape(slab.Transform, "Cap", new Vector3(0f, 0.6f, 0f), PrimitiveMesh.Cone,
            new Vector3(ShelterSize + 0.9f, 1.1f, ShelterSize + 0.9f), ShelterFree);
        ShelterLook look = shelter.AddComponent<ShelterLook>();
        look.Spot = spot;
        look.Roof = [slab, cone];
        return spot;
    }

    /// <summary>
    /// The stone wall on a shelter's finish side, slanted so that a boulder rolling at it is turned toward the nearer
    /// edge of the course and rolls off, instead of lodging in front of the shelter.
    /// </summary>
    internal static (Vector3 Center, float Length, float YawDegrees) ShelterWall(LevelDefinition level, ShelterPlacement s)
    {
        CourseSegment segment = level.SegmentAt(s.Position.Y) ?? level.Segments[0];
        float outward = s.Position.X >= segment.CenterX ? 1f : -1f;
        Vector3 center = level.Ground(s.Position.X, s.Position.Y - (ShelterSize * 0.5f) - 0.5f);

        // Rotating about y by +a turns the wall's +x end toward -z; the end nearer the middle of the course must
        // reach furthest toward the finish, so the wall faces the boulders at a glancing angle.
        return (center, ShelterSize + 2.2f, outward * -40f);
    }

    internal static Vector3[] ShelterPosts(LevelDefinition level, ShelterPlacement s)
    {
        float h = (ShelterSize * 0.5f) - 0.1f;
        return [level.Ground(s.Position.X - h, s.Position.Y + h), level.Ground(s.Position.X + h, s.Position.Y + h)];
    }

    private static ObstacleSpawner BuildSpawner(Engine engine, SceneObject root, LevelDefinition level, SpawnerPlacement s, int index, ObjectTemplate boulder)
    {
        SceneObject o = engine.CreateObject("Spawner " + index, root.Transform);
        o.Transform.LocalPosition = level.Ground(s.Position) + new Vector3(0f, level.BoulderRadius + 0.05f, 0f);
        ObstacleSpawner spawner = o.AddComponent<ObstacleSpawner>();
        spawner.boulderTemplate = boulder;
        spawner.spawnInterval = s.Interval;

        // A patch of dark gravel flush with the sand marks where the boulders come from. Nothing round stands there:
        // a dome in the boulders' colours read as a boulder sunk half into the sand, and the racers ran through it.
        MeshRenderer gravel = MeshRenderer.CreateShape(o.Transform, "Gravel", new Vector3(0f, 0.03f - level.BoulderRadius - 0.05f, 0f),
            PrimitiveMesh.Cylinder, new Vector3((level.BoulderRadius * 2f) + 0.6f, 0.03f, (level.BoulderRadius * 2f) + 0.6f), Color.FromHex("#A88B66"));
        gravel.LocalRotation = SlopeTilt(level);
        return spawner;
    }

    /// <summary>The turn about x that lays a flat shape on the course's slope.</summary>
    private static Quaternion SlopeTilt(LevelDefinition level) => VectorMath.Euler(MathF.Atan(level.Grade) * (180f / MathF.PI), 0f, 0f);

    private static void BuildMoney(Engine engine, SceneObject root, LevelDefinition level, MoneyPlacement m, ItemDefinition? currency)
    {
        SceneObject o = engine.CreateObject("Money", root.Transform);
        o.Transform.LocalPosition = level.Ground(m.Position) + Vector3.UnitY;
        SphereCollider trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = 0.9f;
        trigger.IsTrigger = true;
        MoneyTrigger pickup = o.AddComponent<MoneyTrigger>();
        pickup.trigger = trigger;
        pickup.moneyAmount = m.Amount;
        pickup.currency = currency;

        MeshRenderer coin = MeshRenderer.CreateShape(o.Transform, "Coin", Vector3.Zero, PrimitiveMesh.Cylinder, new Vector3(0.9f, 0.15f, 0.9f), Color.FromHex("#F7C531"));
        coin.LocalRotation = VectorMath.Euler(90f, 0f, 0f);
        CoinLook look = coin.SceneObject.AddComponent<CoinLook>();
        look.Pickup = trigger;
    }

    private static Transform BuildEndPoint(Engine engine, SceneObject root, int index, Vector3 at)
    {
        SceneObject o = engine.CreateObject("End " + index, root.Transform);
        o.Transform.LocalPosition = at;
        MeshRenderer.CreateShape(o.Transform, "Podium", new Vector3(0f, 0.05f, 0f), PrimitiveMesh.Cylinder, new Vector3(1.4f, 0.1f, 1.4f), Color.FromHex("#F5F0E1"));
        return o.Transform;
    }

    private static Transform Marker(Engine engine, SceneObject root, string name, Vector3 at, Quaternion facing)
    {
        SceneObject o = engine.CreateObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = facing;
        return o.Transform;
    }

    private static CameraController BuildCameras(Engine engine, SceneObject root, LevelDefinition level)
    {
        CameraController controller = root.AddComponent<CameraController>();
        controller.virtualCameras[CameraType.StartCamera] = VirtualCameraAt(engine, root, "Start Camera", level.StartCamera, level.Ground(0f, -8f));
        controller.virtualCameras[CameraType.FollowCamera] = VirtualCameraAt(engine, root, "Follow Camera", level.FollowCamera, Vector3.Zero);
        controller.virtualCameras[CameraType.FinishCamera] = VirtualCameraAt(engine, root, "Finish Camera", level.FinishCamera, level.Ground(0f, level.FinishZ));
        foreach (VirtualCamera v in controller.virtualCameras.Values)
        {
            v.SceneObject.SetActive(false);
        }

        return controller;
    }

    private static VirtualCamera VirtualCameraAt(Engine engine, SceneObject root, string name, CameraFraming framing, Vector3 anchor)
    {
        SceneObject o = engine.CreateObject(name, root.Transform);
        o.Transform.LocalPosition = anchor + framing.Offset;
        o.Transform.LookAt(anchor + framing.LookOffset);
        VirtualCamera camera = o.AddComponent<VirtualCamera>();
        camera.FollowSpace = FollowSpace.World;
        camera.FollowOffset = framing.Offset;
        camera.LookAtOffset = framing.LookOffset;
        camera.FieldOfView = framing.FieldOfView;
        camera.PositionDamping = 0.12f;
        camera.RotationDamping = 0.1f;
        return camera;
    }

    private static ConfettiBehaviour BuildConfetti(Engine engine, SceneObject root, LevelDefinition level)
    {
        SceneObject o = engine.CreateObject("Confetti", root.Transform);
        o.Transform.LocalPosition = level.Ground(0f, level.FinishZ - 4f);
        ConfettiBehaviour confetti = o.AddComponent<ConfettiBehaviour>();
        Color[] colours = [Color.FromHex("#E74C3C"), Color.FromHex("#F1C40F"), Color.FromHex("#2ECC71"), Color.FromHex("#3498DB"), Color.FromHex("#9B59B6")];
        var emitters = new List<ParticleEmitter>();
        for (int side = -1; side <= 1; side += 2)
        {
            SceneObject cannon = engine.CreateObject("Cannon", o.Transform);
            cannon.Transform.LocalPosition = new Vector3(side * 4.5f, 0.5f, 0f);
            ParticleEmitter e = cannon.AddComponent<ParticleEmitter>();
            e.Looping = false;
            e.Duration = 1.5f;
            e.RateOverTime = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 90));
            e.Bursts.Add(new ParticleBurst(0.5f, 60));
            e.StartLifetimeMin = 1.6f;
            e.StartLifetimeMax = 2.6f;
            e.StartSpeedMin = 8f;
            e.StartSpeedMax = 13f;
            e.StartSizeMin = 0.12f;
            e.StartSizeMax = 0.22f;
            e.StartColor = colours[(side + 1) / 2];
            e.Direction = Vector3.Normalize(new Vector3(-side * 0.35f, 1f, 0f));
            e.ConeAngle = 25f;
            e.GravityModifier = 0.6f;
            e.MaxParticles = 200;
            e.SimulationSpace = SimulationSpace.World;
            emitters.Add(e);
        }

        confetti.particles = [.. emitters];
        return confetti;
    }
}

/// <summary>Builds the level's navigation mesh when the level is created and hands it to the navigation system.</summary>
public sealed class LevelNavigation : Component
{
    public LevelDefinition? Definition { get; set; }

    public NavMesh? Mesh { get; private set; }

    protected override void OnCreate()
    {
        if (Definition is null)
        {
            return;
        }

        Mesh = LevelTemplates.BuildNavMesh(Definition);
        Engine.GetOrAddSystem<NavigationSystem>().SetMesh(Mesh);
    }

    protected override void OnDestroyed()
    {
        NavigationSystem? system = Engine.GetSystem<NavigationSystem>();
        if (system is not null && ReferenceEquals(system.Mesh, Mesh))
        {
            system.SetMesh(null);
        }

        // The next level built from the same ground shares this grid: its first searches take these arrays.
        Mesh?.ReleaseSearchArrays();
    }
}

/// <summary>Colours a shelter's roof by its state: free, reserved, or taken (in the player's colour when it is the player).</summary>
public sealed class ShelterLook : Component
{
    public HidingSpotBehaviour? Spot { get; set; }

    public MeshRenderer[] Roof { get; set; } = [];

    // Whether the last occupant looked at is the player, so a racer sheltering for seconds is not looked up every frame.
    private CharacterBehaviour? _occupant;
    private bool _occupantIsPlayer;

    protected override void OnFrame()
    {
        if (Spot is null)
        {
            return;
        }

        Color colour = Spot.IsOccuppied
            ? IsPlayer(Spot.OccuppiantCharacter) ? CharacterTemplates.PlayerMarkerColor : LevelTemplates.ShelterTaken
            : Spot.Reserved ? LevelTemplates.ShelterReserved : LevelTemplates.ShelterFree;
        foreach (MeshRenderer r in Roof)
        {
            r.Color = colour;
        }
    }

    private bool IsPlayer(CharacterBehaviour? occupant)
    {
        if (!ReferenceEquals(occupant, _occupant))
        {
            _occupant = occupant;
            _occupantIsPlayer = occupant is not null && occupant.GetComponent<PlayerController>() is not null;
        }

        return _occupantIsPlayer;
    }
}

/// <summary>Spins a coin and hides it once it has been picked up.</summary>
public sealed class CoinLook : Component
{
    public Collider? Pickup { get; set; }

    protected override void OnFrame()
    {
        if (Pickup is { Enabled: false })
        {
            SceneObject.SetActive(false);
            return;
        }

        Transform.LocalRotation = VectorMath.Euler(0f, Engine.Time.Delta * 180f, 0f) * Transform.LocalRotation;
    }
}
