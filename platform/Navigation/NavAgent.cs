using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Mathematics;

namespace Platform.Navigation;

/// <summary>
/// Moves its object over the navigation mesh toward a destination. Paths are computed when the destination is set,
/// so <see cref="RemainingDistance"/> is valid at once and <see cref="PathPending"/> is always false.
///
/// Motion, once per frame (navigation phase): the speed along the path accelerates toward <see cref="Speed"/> at
/// <see cref="Acceleration"/>; the path's direction is followed exactly, and the transform turns toward it at
/// <see cref="AngularSpeed"/>. A new destination keeps the current speed. The agent arrives, and stands, when the
/// remaining distance is within <see cref="StoppingDistance"/>; it stays arrived until it gets a different destination
/// or is moved from outside.
///
/// Braking (with <see cref="AutoBraking"/>): the speed is capped at √(2·acceleration·(remaining − stopping distance)),
/// but only toward a destination that held still over the last frame. A destination moved this frame or the frame
/// before is a steering target (a point one step ahead, renewed every frame), which the agent never reaches; braking
/// toward it would cap the steering speed below <see cref="Speed"/>. Re-issuing the same destination does not count
/// as moving it.
///
/// Sliding: a steering target the mesh cannot reach (inside an obstacle's margin, past the rim of the ground) is not
/// stood for at its closest reachable point; the agent runs at it and, where the boundary is in the way, along the
/// boundary with the part of its step that runs into it taken out (<see cref="NavMesh.Slide"/>), as a runner steered
/// into a slanted wall slides along it. A destination that holds still still ends at its closest reachable point.
///
/// Stopping (<see cref="IsStopped"/>) halts at once, velocity zero. While stopped, or whenever its transform is moved
/// from outside, the agent adopts the transform's position (put on the mesh) instead of snapping back.
/// </summary>
public sealed class NavAgent : Component
{
    private const float SameDestinationEpsilon = 1e-3f;
    private const float MovedEpsilonSquared = 1e-8f;

    private readonly List<Vector3> _corners = new(16);
    private NavigationSystem? _system;
    private NavMesh? _placedOn;
    private Vector3 _requested;
    private Vector3 _lastWritten;
    private Vector3 _velocity;
    private bool _hasDestination;
    private bool _pathDirty;
    private bool _arrived;
    private bool _isStopped;
    private bool _reportedNoMesh;
    private bool _reportedBadPosition;
    private long _destinationChangedFrame = long.MinValue / 2;
    private float _currentSpeed;
    private float _remaining;
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 360f;
    private float _stoppingDistance;
    private float _radius = 0.5f;

    /// <summary>Top speed along the path, units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Checked(value, _speed, nameof(Speed), allowInfinity: false);
    }

    /// <summary>Units per second gained per second; also sets how early the agent brakes.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = Checked(value, _acceleration, nameof(Acceleration), allowInfinity: true);
    }

    /// <summary>How fast the transform turns toward the motion, degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = Checked(value, _angularSpeed, nameof(AngularSpeed), allowInfinity: true);
    }

    /// <summary>The agent has arrived once the remaining distance is at most this.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = Checked(value, _stoppingDistance, nameof(StoppingDistance), allowInfinity: false);
    }

    public bool AutoBraking { get; set; } = true;

    /// <summary>Body radius for keeping agents apart. The mesh keeps clear of obstacles by its own build radius.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = Checked(value, _radius, nameof(Radius), allowInfinity: false);
    }

    /// <summary>Stops at once (velocity zero) and resumes on the same path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _currentSpeed = 0f;
                _velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Current velocity: along the path at the current speed; zero when stopped, arrived or without a path.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The end of the current path (the closest reachable point to what was asked), or the position without one.</summary>
    public Vector3 Destination => _hasDestination && _corners.Count > 0 ? _corners[^1] : CurrentPosition;

    /// <summary>Distance along the path (in the xz plane) from the agent to the end of its path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_pathDirty && Sync())
            {
                Replan();
            }

            if (!HasPath)
            {
                return 0f;
            }

            // Arrival stops exactly at the stopping distance; rounding must not leave it a hair beyond.
            return _arrived ? MathF.Min(_remaining, _stoppingDistance) : _remaining;
        }
    }

    /// <summary>True while the agent has a destination with a path to it, arrived or not.</summary>
    public bool HasPath => _hasDestination && PathStatus != NavPathStatus.Invalid;

    /// <summary>Always false: paths are computed when the destination is set.</summary>
    public bool PathPending => false;

    public NavPathStatus PathStatus { get; private set; }

    /// <summary>True once the agent stands within the stopping distance of its path's end.</summary>
    public bool HasArrived => _hasDestination && _arrived;

    /// <summary>The agent's position followed by the corners still ahead, for a debug overlay.</summary>
    public IReadOnlyList<Vector3> CurrentPath => _corners;

    /// <summary>Path requests this agent made; re-issuing the same destination makes none.</summary>
    public int PathRequestCount { get; private set; }

    internal Vector3 CurrentPosition => _placedOn is null ? Transform.Position : _lastWritten;

    internal bool CanBePushedOrPush => IsActiveAndEnabled && _placedOn is not null && ReferenceEquals(_placedOn, _system?.Mesh);

    private NavMesh? Mesh => ResolveSystem()?.Mesh;

    /// <summary>
    /// Heads for <paramref name="target"/>, or for the closest point to it that can be reached. The same destination
    /// as last time (within a millimetre) costs nothing. False when the point is not a number or there is no mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!target.IsFinite())
        {
            Log.Error(Text($"Navigation agent '{Name}': destination {target} is not a finite point; ignored."), this);
            return false;
        }

        if (!HasUsableMesh() || !Sync())
        {
            return false;
        }

        bool same = _hasDestination && Vector3.DistanceSquared(target, _requested) <= SameDestinationEpsilon * SameDestinationEpsilon;
        if (same && !_pathDirty)
        {
            return PathStatus != NavPathStatus.Invalid;
        }

        if (!same)
        {
            _requested = target;
            _destinationChangedFrame = Engine.Time.FrameCount;
        }

        _hasDestination = true;
        Replan();
        return PathStatus != NavPathStatus.Invalid;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!position.IsFinite())
        {
            Log.Error(Text($"Navigation agent '{Name}': warp target {position} is not a finite point; ignored."), this);
            return false;
        }

        if (!HasUsableMesh())
        {
            return false;
        }

        NavMesh mesh = Mesh!;
        PlaceOn(mesh, position, "warped off the navigation mesh");
        ResetPath();
        return true;
    }

    /// <summary>Forgets the destination; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _pathDirty = false;
        _arrived = false;
        _corners.Clear();
        _remaining = 0f;
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
        PathStatus = NavPathStatus.Invalid;
    }

    protected internal override void OnCreate() => ResolveSystem();

    internal void UseSystem(NavigationSystem system)
    {
        _system = system;
        system.Register(this);
    }

    internal void OnMeshChanged()
    {
        _placedOn = null;
        _reportedNoMesh = false;
        _pathDirty = _hasDestination;
    }

    /// <summary>One frame of motion.</summary>
    internal void Step(float dt, long frame)
    {
        if (!Sync())
        {
            _velocity = Vector3.Zero;
            return;
        }

        if (_isStopped || !_hasDestination)
        {
            _velocity = Vector3.Zero;
            return;
        }

        if (_pathDirty)
        {
            Replan();
        }

        if (_arrived || PathStatus == NavPathStatus.Invalid)
        {
            _velocity = Vector3.Zero;
            return;
        }

        bool steering = frame - _destinationChangedFrame <= 1;
        if (steering && PathStatus == NavPathStatus.Partial)
        {
            SlideTowardDestination(dt);
            return;
        }

        float toStop = _remaining - _stoppingDistance;
        if (toStop <= 0f)
        {
            Arrive();
            return;
        }

        float speed = VectorMath.MoveTowards(_currentSpeed, _speed, _acceleration * dt);
        if (AutoBraking && !steering)
        {
            speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * toStop));
        }

        _currentSpeed = speed;
        float travel = speed * dt;
        bool arriving = travel >= toStop;
        Vector2 direction = Advance(arriving ? toStop : travel);
        if (arriving)
        {
            Arrive();
        }
        else
        {
            _velocity = new Vector3(direction.X, 0f, direction.Y) * speed;
        }

        if (speed > 1e-4f && direction != Vector2.Zero)
        {
            Quaternion facing = VectorMath.LookRotation(new Vector3(direction.X, 0f, direction.Y), Vector3.UnitY);
            Transform.Rotation = VectorMath.RotateTowards(Transform.Rotation, facing, _angularSpeed * dt);
        }
    }

    /// <summary>Shifts the agent in xz by <paramref name="offset"/> as far as the mesh allows (sliding along an edge).</summary>
    internal void Push(Vector2 offset)
    {
        NavMesh? mesh = _placedOn;
        if (mesh is null || offset.LengthSquared() < 1e-12f)
        {
            return;
        }

        WriteAt(mesh.Slide(_lastWritten, offset));
        if (_corners.Count > 0)
        {
            _corners[0] = _lastWritten;
            if (_corners.Count > 1 && !mesh.HasLineOfSight(_lastWritten, _corners[1]))
            {
                _pathDirty = true;
            }

            _remaining = PathLength();
        }
    }

    /// <summary>
    /// One frame toward a steering target the mesh cannot reach (inside an obstacle's margin, past the rim): straight
    /// at it while the ground is open, then along the boundary with the part of the step that runs into it taken out.
    /// Heading for the closest reachable point instead would stand the agent still against a wall met at a slant,
    /// since that point lies within the stopping distance whenever the wall turns most of the step away.
    /// </summary>
    private void SlideTowardDestination(float dt)
    {
        Vector3 from = _lastWritten;
        var toward = new Vector2(_requested.X - from.X, _requested.Z - from.Z);
        float length = toward.Length();
        if (length < 1e-5f)
        {
            Arrive();
            return;
        }

        // The speed stays the intended one: only the step's direction loses the part the wall takes away.
        _currentSpeed = VectorMath.MoveTowards(_currentSpeed, _speed, _acceleration * dt);
        WriteAt(_placedOn!.Slide(from, toward / length * (_currentSpeed * dt)));
        var moved = new Vector2(_lastWritten.X - from.X, _lastWritten.Z - from.Z);
        _velocity = new Vector3(moved.X, 0f, moved.Y) / dt;

        // The plan to the closest reachable point started where the agent stood.
        _pathDirty = true;
        if (moved.LengthSquared() > 1e-10f)
        {
            Quaternion facing = VectorMath.LookRotation(new Vector3(moved.X, 0f, moved.Y), Vector3.UnitY);
            Transform.Rotation = VectorMath.RotateTowards(Transform.Rotation, facing, _angularSpeed * dt);
        }
    }

    /// <summary>
    /// Puts the agent on the current mesh the first time, and adopts a position set from outside afterwards. False
    /// while there is no usable mesh.
    /// </summary>
    private bool Sync()
    {
        NavMesh? mesh = Mesh;
        if (mesh is null || mesh.IsEmpty)
        {
            return false;
        }

        Vector3 position = Transform.Position;
        if (!position.IsFinite())
        {
            if (!_reportedBadPosition)
            {
                _reportedBadPosition = true;
                Log.Error(Text($"Navigation agent '{Name}': position {position} is not a finite point; ignored."), this);
            }

            if (_placedOn is null)
            {
                return false;
            }

            Transform.Position = _lastWritten;
            return true;
        }

        if (!ReferenceEquals(_placedOn, mesh))
        {
            PlaceOn(mesh, position, "starts off the navigation mesh");
        }
        else if (Vector3.DistanceSquared(position, _lastWritten) > MovedEpsilonSquared)
        {
            PlaceOn(mesh, position, null);
            _arrived = false;
            _pathDirty = _hasDestination;
        }

        return true;
    }

    private void PlaceOn(NavMesh mesh, Vector3 position, string? offMeshReport)
    {
        if (!mesh.SamplePosition(position, float.PositiveInfinity, out Vector3 onMesh))
        {
            return;
        }

        float offset = new Vector2(onMesh.X - position.X, onMesh.Z - position.Z).Length();
        if (offMeshReport is not null && offset > MathF.Max(mesh.CellSize, 0.05f))
        {
            Log.Error(Text($"Navigation agent '{Name}' {offMeshReport} of '{mesh.Name}' at {position}; moved to the nearest point {onMesh}."), this);
        }

        _placedOn = mesh;
        WriteAt(onMesh);
    }

    private void Replan()
    {
        _pathDirty = false;
        _arrived = false;
        NavMesh? mesh = _placedOn;
        PathRequestCount++;
        PathStatus = mesh is null ? NavPathStatus.Invalid : mesh.CalculatePath(_lastWritten, _requested, _corners);
        if (PathStatus == NavPathStatus.Invalid)
        {
            _corners.Clear();
        }
        else
        {
            _corners[0] = _lastWritten;
        }

        _remaining = PathLength();
    }

    /// <summary>Moves <paramref name="distance"/> along the path, dropping corners passed; returns the heading.</summary>
    private Vector2 Advance(float distance)
    {
        Vector3 position = _corners[0];
        Vector2 heading = Vector2.Zero;
        while (_corners.Count > 1)
        {
            Vector3 next = _corners[1];
            var segment = new Vector2(next.X - position.X, next.Z - position.Z);
            float length = segment.Length();
            if (length > 1e-6f)
            {
                heading = segment / length;
            }

            if (length <= distance)
            {
                position = next;
                distance -= length;
                _corners.RemoveAt(1);
                continue;
            }

            position.X += heading.X * distance;
            position.Z += heading.Y * distance;
            break;
        }

        if (_corners.Count > 1)
        {
            Vector3 next = _corners[1];
            Vector2 ahead = new Vector2(next.X - position.X, next.Z - position.Z).Normalized();
            if (ahead != Vector2.Zero)
            {
                heading = ahead;
            }
        }

        if (_placedOn is { } mesh && mesh.TrySampleHeight(position.X, position.Z, out float height))
        {
            position.Y = height;
        }

        WriteAt(position);
        _corners[0] = _lastWritten;
        _remaining = PathLength();
        return heading;
    }

    private void Arrive()
    {
        _arrived = true;
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
    }

    private float PathLength()
    {
        float length = 0f;
        for (int i = 1; i < _corners.Count; i++)
        {
            Vector3 a = _corners[i - 1], b = _corners[i];
            length += new Vector2(b.X - a.X, b.Z - a.Z).Length();
        }

        return length;
    }

    private void WriteAt(Vector3 position)
    {
        Transform.Position = position;
        _lastWritten = Transform.Position;
    }

    private NavigationSystem? ResolveSystem()
    {
        if (_system is null && Engine.GetSystem<NavigationSystem>() is { } system)
        {
            UseSystem(system);
        }

        return _system;
    }

    /// <summary>Reports once per mesh why requests cannot be served.</summary>
    private bool HasUsableMesh()
    {
        NavMesh? mesh = Mesh;
        if (mesh is not null && !mesh.IsEmpty)
        {
            return true;
        }

        if (!_reportedNoMesh)
        {
            _reportedNoMesh = true;
            string why = _system is null ? "no navigation system is running"
                : mesh is null ? "no navigation mesh is set"
                : $"navigation mesh '{mesh.Name}' has no walkable ground";
            Log.Error($"Navigation agent '{Name}' cannot move: {why}.", this);
        }

        return false;
    }

    private float Checked(float value, float current, string what, bool allowInfinity)
    {
        if (float.IsNaN(value) || (!allowInfinity && float.IsInfinity(value)))
        {
            Log.Error(Text($"Navigation agent '{ToString()}': {what} {value} is not usable; kept {current}."), this);
            return current;
        }

        return MathF.Max(value, 0f);
    }

    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
