/*
 * Builds a small 3D scene out of plain shapes and keeps two of them turning. Register only hands
 * Build to the scene manager under Name; the objects are made when Build runs, on whatever
 * Engine.Current is then. Shape makes each solid, and Build adds a Spin to the boulder and the
 * crate, which then turn themselves in OnFrame.
 */
using System.Numerics;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;
using Platform.Rendering;

namespace App.Scenes;

/// <summary>The engine's first scene: a lit ground, a few shapes that move, and a camera looking on.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        Engine engine = Engine.Current;
        SceneObject settings = engine.CreateObject("Render Settings");
        settings.AddComponent<RenderSettings>();

        SceneObject sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(55f, 160f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.75f;

        SceneObject camera = engine.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.Position = new Vector3(0f, 7f, 12f);
        // Position is set first because the aim is taken from where the camera stands. It looks
        // towards -z, so shapes with a smaller z are farther away.
        camera.Transform.LookAt(new Vector3(0f, 1f, -4f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        Shape(engine, "Ground", PrimitiveMesh.Cube, new Vector3(0f, -0.25f, -10f), new Vector3(16f, 0.5f, 60f), Color.FromHex("#E9C98F"));
        // The ground's top is at -0.25 + 0.5 / 2 = 0 and the lane fills 0 to 0.02, so its upper
        // face lies just above the ground, not in the same plane.
        Shape(engine, "Lane", PrimitiveMesh.Cube, new Vector3(0f, 0.01f, -10f), new Vector3(3f, 0.02f, 60f), Color.FromHex("#D9B274"));
        Shape(engine, "Hut", PrimitiveMesh.Cube, new Vector3(-4f, 1f, -6f), new Vector3(2.4f, 2f, 2.4f), Color.FromHex("#8FB8DE"));
        Shape(engine, "Roof", PrimitiveMesh.Cone, new Vector3(-4f, 2.7f, -6f), new Vector3(3.2f, 1.4f, 3.2f), Color.FromHex("#C0504D"));
        Shape(engine, "Pillar", PrimitiveMesh.Cylinder, new Vector3(4.5f, 1.5f, -9f), new Vector3(1.2f, 3f, 1.2f), Color.FromHex("#B4A7D6"));
        Shape(engine, "Runner", PrimitiveMesh.Capsule, new Vector3(1.5f, 0.9f, 0f), new Vector3(0.8f, 1.8f, 0.8f), Color.FromHex("#F28C28"));

        SceneObject boulder = Shape(engine, "Boulder", PrimitiveMesh.Sphere, new Vector3(0f, 1.2f, -14f), new Vector3(2.4f), Color.FromHex("#8C7B6B"));
        boulder.AddComponent<Spin>().DegreesPerSecond = new Vector3(-90f, 0f, 0f);

        SceneObject cube = Shape(engine, "Crate", PrimitiveMesh.Cube, new Vector3(-2f, 0.6f, 2f), new Vector3(1.2f), Color.FromHex("#6AA84F"));
        cube.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, 45f, 0f);
        _ = scene;
    }

    private static SceneObject Shape(Engine engine, string name, PrimitiveMesh mesh, Vector3 position, Vector3 size, Color color)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.LocalSize = size;
        r.Color = color;
        return o;
    }
}

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spin : Component
{
    public Vector3 DegreesPerSecond { get; set; }

    protected override void OnFrame()
    {
        // Scaling by the frame's delta keeps the rate independent of frame rate: 45 degrees a
        // second over 0.02 s is a step of 0.9 degrees.
        Vector3 step = DegreesPerSecond * Engine.Time.Delta;
        // The step multiplies from the left, so the turn is about the parent's axes, not the
        // object's own.
        Transform.LocalRotation = VectorMath.Euler(step) * Transform.LocalRotation;
    }
}
