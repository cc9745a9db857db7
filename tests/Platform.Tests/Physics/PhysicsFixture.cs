/*
 * Builds a TestWorld with a PhysicsWorld in it and offers short helpers that place colliders and
 * bodies for the physics tests. The shape helpers go through Place, which creates the object and
 * sets its layer and tag before a collider is added. Listen attaches a TriggerLog to a collider's
 * object and points it at the fixture's shared Lines, so notices from several receivers form one
 * ordered list. Disposing the fixture disposes the world.
 */
using System.Numerics;
using Harness;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Records trigger notices into a list shared by every receiver of a test, so order across objects shows.</summary>
internal sealed class TriggerLog : Component, ITriggerReceiver
{
    /// <summary>
    /// Settable so that Listen can swap in the fixture's list; a log added by hand keeps its own.
    /// </summary>
    public List<string> Lines { get; set; } = [];

    /// <summary>Physics steps completed when each notice arrived.</summary>
    public List<long> Steps { get; } = [];

    /// <summary>
    /// Runs after the notice is recorded, so a callback that changes the world already finds its
    /// own line in the list. Leaving has no such hook.
    /// </summary>
    public Action<Collider>? Entered { get; set; }

    public void OnTriggerEntered(Collider other)
    {
        Lines.Add($"{Name} enter {other.Name}");
        // Steps belongs to this log alone. Its indexes match those of Lines only while no other
        // log writes to the same list.
        Steps.Add(Engine.Time.PhysicsStepCount);
        Entered?.Invoke(other);
    }

    public void OnTriggerLeft(Collider other)
    {
        Lines.Add($"{Name} leave {other.Name}");
        Steps.Add(Engine.Time.PhysicsStepCount);
    }
}

/// <summary>A test world with physics and helpers that build colliders.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        World = new TestWorld();
        Physics = World.Engine.AddSystem(new PhysicsWorld());
    }

    public TestWorld World { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>
    /// Text takes the form "Volume enter Mover": the receiver's name first, then the other
    /// collider's.
    /// </summary>
    public List<string> Lines { get; } = [];

    public static int Layer(string name) => Layers.NameToLayer(name);

    /// <summary>
    /// Size is the full extent, not the half: a size of 2 reaches 1 unit either side of the
    /// position.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, string? layer = null, string? tag = null, Quaternion? rotation = null)
    {
        SceneObject o = Place(name, position, layer, tag);
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, string? layer = null, string? tag = null)
    {
        SphereCollider sphere = Place(name, position, layer, tag).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, bool trigger = false, string? layer = null, CapsuleAxis axis = CapsuleAxis.Y)
    {
        CapsuleCollider capsule = Place(name, position, layer, null).AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Axis = axis;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    /// <summary>A dynamic sphere on the "Obstacle" layer tagged "Boulder".</summary>
    public Rigidbody Boulder(Vector3 position, float radius = 1f, string name = "Boulder")
    {
        // The collider goes on before the Rigidbody, so the body joins an object that already has
        // its shape.
        SphereCollider sphere = Sphere(name, position, radius, layer: "Obstacle", tag: "Boulder");
        Rigidbody body = sphere.SceneObject.AddComponent<Rigidbody>();
        body.Mass = 50f;
        return body;
    }

    /// <summary>Flat static ground with its top at y = 0, spanning z from −length/2 to +length/2.</summary>
    public BoxCollider Ground(float width = 20f, float length = 200f, Vector3? center = null) =>
        Box("Ground", (center ?? Vector3.Zero) + new Vector3(0f, -0.5f, 0f), new Vector3(width, 1f, length));

    public TriggerLog Listen(Component on)
    {
        // Placed on the collider's own object, because the log reports under that object's name.
        TriggerLog log = on.SceneObject.AddComponent<TriggerLog>();
        log.Lines = Lines;
        return log;
    }

    public void Dispose() => World.Dispose();

    private SceneObject Place(string name, Vector3 position, string? layer, string? tag)
    {
        SceneObject o = World.Create(name, position);
        // A null layer or tag leaves whatever the new object started with.
        if (layer is not null)
        {
            o.Layer = Layers.NameToLayer(layer);
        }

        if (tag is not null)
        {
            o.Tag = tag;
        }

        return o;
    }
}
