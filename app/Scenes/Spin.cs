using System.Numerics;
using Platform.Core;
using Platform.Mathematics;

namespace App.Scenes;

/// <summary>Turns its object at a steady rate; the sandboxes use it for markers.</summary>
public sealed class Spin : Component
{
    public Vector3 DegreesPerSecond { get; set; }

    protected override void OnFrame()
    {
        Vector3 step = DegreesPerSecond * Engine.Time.Delta;
        Transform.LocalRotation = VectorMath.Euler(step) * Transform.LocalRotation;
    }
}
