using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// One result of a ray or sphere cast. For a shape the cast sphere already overlapped at its origin the distance is 0,
/// the point is the shape's point nearest the origin (the origin itself when it lies inside) and the normal points
/// back along the cast.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point, Vector3 Normal)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Body => Collider.AttachedBody;
}

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force (or torque), applied over the next physics step; divided by mass (or inertia).</summary>
    Force,

    /// <summary>An acceleration applied over the next physics step; mass and inertia are ignored.</summary>
    Acceleration,

    /// <summary>An instant change of momentum (or angular momentum); divided by mass (or inertia).</summary>
    Impulse,

    /// <summary>An instant change of velocity (or angular velocity); mass and inertia are ignored.</summary>
    VelocityChange,
}
