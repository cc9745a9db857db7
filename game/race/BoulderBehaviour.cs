using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Scripts.Behaviours;

/// <summary>A boulder: set rolling toward +z, against the runners, then left to the physics; removed when it falls off.</summary>
public sealed class BoulderBehaviour : Component
{
    public Rigidbody? rigidbody { get; set; }

    public Collider? collider { get; set; }

    public float _recyclePosY { get; set; } = -5f;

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
        }
    }
}
