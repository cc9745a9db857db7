using System.Numerics;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>The primitive shapes the renderer draws; each is one unit across, centred on its object, before scaling.</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    HemiSphere,
}

/// <summary>Draws one primitive shape with a flat colour at its object's placement (plus a local offset).</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    public Color Color { get; set; } = Color.White;

    /// <summary>Placement of the shape relative to the object, so one object can carry a shape that is not centred on it.</summary>
    public Vector3 LocalOffset { get; set; }

    public Vector3 LocalSize { get; set; } = Vector3.One;

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Lit by the scene's light; unlit shapes keep their flat colour (markers, glowing bits).</summary>
    public bool Lit { get; set; } = true;

    public bool CastsShadow { get; set; } = true;

    /// <summary>
    /// A new object named <paramref name="name"/> under <paramref name="parent"/> at <paramref name="localPosition"/>,
    /// showing <paramref name="mesh"/> at <paramref name="size"/> in <paramref name="color"/>: the usual way to put a
    /// piece of scenery or decoration into a template.
    /// </summary>
    public static MeshRenderer CreateShape(Transform parent, string name, Vector3 localPosition, PrimitiveMesh mesh, Vector3 size, Color color)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject o = parent.SceneObject.Engine.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.LocalSize = size;
        r.Color = color;
        return r;
    }

    /// <summary>The shape's full placement in the world.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LocalSize) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalOffset) * Transform.LocalToWorld;
}

/// <summary>The scene's sun: a direction and a colour, plus the ambient light that fills the shadows.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>The direction light travels in, which is the object's forward.</summary>
    public Vector3 Direction => Transform.Forward;
}

/// <summary>What the renderer clears the sky with, and the distance fog that softens far geometry.</summary>
public sealed class RenderSettings : Component
{
    public Color SkyTop { get; set; } = Color.FromHex("#7EC8F0");

    public Color SkyBottom { get; set; } = Color.FromHex("#F6E7C8");

    public Color FogColor { get; set; } = Color.FromHex("#F3E2C0");

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 220f;
}
