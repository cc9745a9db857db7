using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A boulder: set rolling toward +z, against the runners, then left to the physics; removed when it falls off, or
/// when it has come to rest wedged somewhere on the course (see <see cref="CrumbleAfterRest"/>).
/// </summary>
public sealed class BoulderBehaviour : Component
{
    /// <summary>Below this speed (units per second) a boulder counts as at rest.</summary>
    public const float RestSpeed = 0.2f;

    public Rigidbody? rigidbody { get; set; }

    public Collider? collider { get; set; }

    public float _recyclePosY { get; set; } = -5f;

    /// <summary>
    /// Seconds a boulder may lie at rest before it crumbles. A boulder wedged against a wall would otherwise stay
    /// on the course for the rest of the race: every racer behind it counts it as danger ahead for ever, so a bot
    /// waiting in a shelter for the danger to pass would never leave. A boulder still rolling is never removed.
    /// </summary>
    public float CrumbleAfterRest { get; set; } = 3f;

    private float _restingFor;

    /// <summary>Adds 5 rad/s about world x as a velocity change that ignores the mass: on the ground it rolls toward +z.</summary>
    public void Init() => rigidbody?.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);

    public void Dispose()
    {
    }

    protected override void OnFrame()
    {
        if (Transform.Position.Y <= _recyclePosY)
        {
            SceneObject.Destroy();
            return;
        }

        _restingFor = rigidbody is { IsKinematic: false } body && body.Velocity.LengthSquared() < RestSpeed * RestSpeed
            ? _restingFor + Engine.Time.Delta
            : 0f;
        if (_restingFor >= CrumbleAfterRest)
        {
            SceneObject.Destroy();
        }
    }
}
