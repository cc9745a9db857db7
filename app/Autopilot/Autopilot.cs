using System.Numerics;
using Game.Scripts.Behaviours;
using Platform.Core;
using Platform.Input;
using Platform.Mathematics;
using Platform.Navigation;
using Platform.Physics;

namespace App.Autopilot;

/// <summary>
/// Plays the race the way a good player does, through the pointer only: drags toward the finish, steers round a
/// boulder in its lane, makes for a free shelter and lets go beside it when the oxygen runs low or a boulder comes,
/// and presses again once the tank is full. It reads what a player sees on screen; it never calls game code.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Pixels between the press and the finger: the drag's direction is all the game reads.</summary>
    public const float DragPixels = 120f;

    private static readonly List<Collider> Nearby = [];
    private static readonly int ObstacleMask = Layers.Mask("Obstacle");
    private readonly ScriptedPointer _pointer;
    private Vector2 _pressAt;
    private bool _held;
    private HidingSpotBehaviour? _shelter;
    private float _releasedAt;
    private float _fullSince = float.NaN;
    private HidingSpotBehaviour? _left;

    public Autopilot()
        : this(new ScriptedPointer())
    {
    }

    public Autopilot(ScriptedPointer pointer)
    {
        _pointer = pointer;
        _screens = new ScreenPilot(pointer);
        _ads = new AdPilot(pointer);
    }

    // Between races the screens have the finger, and in front of an ad the ad's own buttons.
    private readonly ScreenPilot _screens;
    private readonly AdPilot _ads;

    public ScriptedPointer Pointer => _pointer;

    private static readonly bool Trace = Environment.GetEnvironmentVariable("APP_TRACE_AUTOPILOT") is not null;

    /// <summary>Oxygen (0..100) below which it heads for the next free shelter.</summary>
    public float SeekShelterBelow { get; set; } = 55f;

    /// <summary>Oxygen at which it leaves a shelter again.</summary>
    public float LeaveShelterAt { get; set; } = 99f;

    protected override void OnCreate()
    {
        Engine.Pointer.UseSource(_pointer);
        _pressAt = new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.4f);
    }

    /// <summary>Decides after the frame has run, so its pointer events are latched at the start of the next one.</summary>
    protected override void OnLateFrame()
    {
        if (_ads.HasScreen(Engine))
        {
            // A drag still held lets go first; the ad's buttons are pressed from the next frame on.
            if (_held)
            {
                Release();
                return;
            }

            _ads.Step();
            return;
        }

        PlayerController? player = PlayerController.Instance;
        if (player is null || !player.LevelStarted || player.IsFinished || player.Character.IsDead)
        {
            ReleaseIfHeld();
            _shelter = null;
            _screens.Step(Engine);
            return;
        }

        if (_screens.IsBusy)
        {
            // The gesture that ended a tutorial may still hold the finger: the race wants a press of its own.
            _screens.Finish();
            return;
        }

        ReadCourse(player);
        CharacterBehaviour me = player.Character;
        Vector3 position = me.Transform.Position;
        float oxygen = me.OxygenLevel;
        if (Trace && Engine.Time.FrameCount % 30 == 0)
        {
            Platform.Diagnostics.Log.Info($"AP t={Engine.Time.Now:0.0} pos=({position.X:0.0},{position.Z:0.0}) O={oxygen:0} held={_held} cover={me.InCover} rest={me.IsResting} danger={me.InDanger} canMove={me.CanMove} anim={me.body?.CharacterAnimator?.Animator?.CurrentStateName} shelter={_shelter?.Transform.Position} boulders={string.Join(" ", Engine.FindAll<BoulderBehaviour>().Select(b => $"({b.Transform.Position.X:0.0},{b.Transform.Position.Y:0.0},{b.Transform.Position.Z:0.0}|{b.rigidbody?.Velocity.Length():0.0})"))} bots={string.Join(" ", Engine.FindAll<BotController>().Select(b => $"[{b.Character.Transform.Position.X:0.0},{b.Character.Transform.Position.Z:0.0} O={b.Character.OxygenLevel:0}{(b.Character.IsDead ? " dead" : "")}{(b.Character.IsResting ? " rest" : "")}{(b.Character.InDanger ? " danger" : "")}{(b.Character.InCover ? " cover" : "")}]"))}");
        }

        if (!me.CanMove)
        {
            // Stumbling: a press now would be ignored; wait for the stand-up.
            return;
        }

        if (!_held)
        {
            bool breathing = me.InCover || me.IsResting;
            bool stuck = Engine.Time.Now - _releasedAt > 6f;
            if (oxygen < LeaveShelterAt)
            {
                _fullSince = float.NaN;
            }
            else if (float.IsNaN(_fullSince))
            {
                _fullSince = Engine.Time.Now;
            }

            // With a full tank it waits for the nearby boulders to pass, but not for ever: after a while only one
            // that is right at the door holds it back.
            float fullFor = float.IsNaN(_fullSince) ? 0f : Engine.Time.Now - _fullSince;
            bool clear = fullFor > 8f || !BoulderClose(position, fullFor > 2.5f ? 3f : 11f);
            if ((breathing && oxygen >= LeaveShelterAt && clear) || (stuck && !breathing))
            {
                _left = _shelter ?? NearestShelter(position);
                _shelter = null;
                Press();
            }

            return;
        }

        bool threat = BoulderInLane(position, out float boulderX, out float boulderDistance);
        if (_shelter is not null && _shelter.IsOccuppied && _shelter.OccuppiantCharacter != me)
        {
            _shelter = null;
        }

        if (_shelter is null && (oxygen < SeekShelterBelow || (threat && boulderDistance < 26f) || !CanReachNextShelter(position, oxygen)))
        {
            _shelter = NextFreeShelter(position);
        }

        if (_shelter is not null && Vector3.Distance(_shelter.Transform.Position, position) > Reach(oxygen) && !threat)
        {
            // The only free shelter is further than the tank carries: catch breath in the open instead.
            _shelter = null;
            Release();
            return;
        }

        Vector3 goal = FinishPosition(player);
        if (_shelter is not null)
        {
            Vector3 toShelter = _shelter.Transform.Position - position;
            toShelter.Y = 0f;
            if (toShelter.Length() < 3f)
            {
                // Close enough: letting go makes the runner take the free shelter in reach.
                Release();
                return;
            }

            goal = _shelter.Transform.Position;
        }
        else if (oxygen < 8f || (!threat && oxygen < SeekShelterBelow && position.Z - _homeZ > Reach(oxygen)))
        {
            // No free shelter in reach and not enough left to get home (the walk on to the podium included): stop to
            // breathe where it stands.
            Release();
            return;
        }

        Vector3 direction = DirectionTo(position, goal);
        if (threat && (_shelter is null || boulderDistance < 14f))
        {
            // Sidestep the boulder's lane, away from it: dragged into the edge of the course, the runner slides along
            // it. Only a boulder still far off leaves time to cross its lane to open ground on the other side.
            float away = position.X >= boulderX ? 1f : -1f;
            NavMesh? mesh = Engine.GetSystem<NavigationSystem>()?.Mesh;
            if (mesh is not null && boulderDistance > 10f && !mesh.IsWalkable(position + new Vector3(away * 1.5f, 0f, -0.5f))
                && mesh.IsWalkable(position + new Vector3(-away * 1.5f, 0f, -0.5f)))
            {
                away = -away;
            }

            direction = Vector3.Normalize((direction * 0.6f) + new Vector3(away, 0f, 0f));
        }

        Steer(direction);
    }

    /// <summary>The race's level and shelters, looked up once per race (a new race brings a new player).</summary>
    private void ReadCourse(PlayerController player)
    {
        if (ReferenceEquals(player, _courseOf))
        {
            return;
        }

        _courseOf = player;
        Level = Engine.FindFirst<ZorvikLevelBehaviour>(includeInactive: false);
        Shelters = Engine.FindAll<HidingSpotBehaviour>(includeInactive: false);

        // Past the line the runner walks on to its podium on what is left in the tank, and a runner that gives out
        // on that walk has lost: home is the farthest podium.
        _homeZ = Level?.FinishLine.Position.Z ?? float.NegativeInfinity;
        foreach (Transform podium in Level?.endPoints ?? [])
        {
            _homeZ = MathF.Min(_homeZ, podium.Position.Z);
        }
    }

    private PlayerController? _courseOf;

    private float _homeZ;

    private ZorvikLevelBehaviour? Level { get; set; }

    private List<HidingSpotBehaviour> Shelters { get; set; } = [];

    private Vector3 FinishPosition(PlayerController player) =>
        Level?.FinishLine.Position ?? player.Transform.Position - (20f * Vector3.UnitZ);

    /// <summary>Straight at <paramref name="goal"/>: a runner steered into a wall slides along it, as under a finger.</summary>
    private static Vector3 DirectionTo(Vector3 position, Vector3 goal)
    {
        Vector3 straight = goal - position;
        straight.Y = 0f;
        return straight.LengthSquared() > 1e-4f ? Vector3.Normalize(straight) : -Vector3.UnitZ;
    }

    /// <summary>How far a runner gets on what is left in the tank, judged from how fast the bar empties.</summary>
    private static float Reach(float oxygen) => oxygen / 100f * 45f;

    /// <summary>Whether the oxygen left carries it past the nearest free shelter ahead to the one after.</summary>
    private bool CanReachNextShelter(Vector3 position, float oxygen)
    {
        float reach = Reach(oxygen);
        int ahead = 0;
        foreach (HidingSpotBehaviour spot in Shelters)
        {
            float dz = position.Z - spot.Transform.Position.Z;
            if (!spot.IsOccuppied && dz > 1.5f && dz < reach)
            {
                ahead++;
            }
        }

        return ahead >= 2 || position.Z - _homeZ < reach;
    }

    private HidingSpotBehaviour? NearestShelter(Vector3 position)
    {
        HidingSpotBehaviour? best = null;
        float bestDistance = 4f;
        foreach (HidingSpotBehaviour spot in Shelters)
        {
            float d = Vector3.Distance(spot.Transform.Position, position);
            if (d < bestDistance)
            {
                best = spot;
                bestDistance = d;
            }
        }

        return best;
    }

    private HidingSpotBehaviour? NextFreeShelter(Vector3 position)
    {
        HidingSpotBehaviour? best = null;
        float bestDistance = 30f;
        foreach (HidingSpotBehaviour spot in Shelters)
        {
            Vector3 p = spot.Transform.Position;
            // Never back into the shelter it has just left: a full tank is not spent there.
            if (spot.IsOccuppied || p.Z > position.Z + 1.5f || ReferenceEquals(spot, _left))
            {
                continue;
            }

            float d = Vector3.Distance(p, position);
            if (d < bestDistance)
            {
                best = spot;
                bestDistance = d;
            }
        }

        return best;
    }

    private static bool BoulderInLane(Vector3 position, out float boulderX, out float distance)
    {
        boulderX = 0f;
        distance = float.PositiveInfinity;
        Physics.OverlapSphere(position, 35f, Nearby, ObstacleMask);
        bool found = false;
        foreach (Collider c in Nearby)
        {
            Vector3 b = c.Transform.Position;
            if (b.Z < position.Z + 0.5f && MathF.Abs(b.X - position.X) < 2.3f)
            {
                float d = position.Z - b.Z;
                if (d < distance)
                {
                    distance = d;
                    boulderX = b.X;
                    found = true;
                }
            }
        }

        Nearby.Clear();
        return found;
    }

    private static bool BoulderClose(Vector3 position, float radius)
    {
        Physics.OverlapSphere(position, radius, Nearby, ObstacleMask);
        bool any = Nearby.Count > 0;
        Nearby.Clear();
        return any;
    }

    private void Press()
    {
        _pointer.Press(_pressAt);
        _held = true;
    }

    private void Release()
    {
        _pointer.Release(_pointer.Position);
        _held = false;
        _releasedAt = Engine.Time.Now;
    }

    private void ReleaseIfHeld()
    {
        if (_held)
        {
            Release();
        }
    }

    // The game steers by press − finger, mapped to (x, 0, y): to run along (dx, dz) the finger sits at press − (dx, dz).
    private void Steer(Vector3 direction) =>
        _pointer.MoveTo(_pressAt - (DragPixels * new Vector2(direction.X, direction.Z)));
}
