using System.Numerics;
using Platform.Cameras;
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;
using EngineColor = Platform.Mathematics.Color;

namespace App.Rendering;

/// <summary>
/// Draws the 3D world the scene describes: every primitive shape under the scene's sun, seen from the main camera.
/// The world is left-handed (+z forward) and the drawing library right-handed, so every placement is mirrored in z
/// on its way to the screen; faces are drawn from both sides, which makes the mirror invisible.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly List<MeshRenderer> _renderers = [];
    private readonly Dictionary<PrimitiveMesh, (Mesh Mesh, Matrix4x4 Base)> _meshes = [];
    private Shader _shader;
    private Material _material;
    private int _lightDirectionLoc;
    private int _lightColorLoc;
    private int _ambientLoc;
    private int _viewPositionLoc;
    private int _fogColorLoc;
    private int _fogRangeLoc;
    private int _litLoc;
    private bool _loaded;

    public Camera3D LastCamera { get; private set; }

    public bool HasCamera { get; private set; }

    public void Track(Component c)
    {
        if (c is MeshRenderer r)
        {
            _renderers.Add(r);
        }
    }

    public void Untrack(Component c)
    {
        if (c is MeshRenderer r)
        {
            _renderers.Remove(r);
        }
    }

    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _lightDirectionLoc = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        _viewPositionLoc = Raylib.GetShaderLocation(_shader, "viewPosition");
        _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRangeLoc = Raylib.GetShaderLocation(_shader, "fogRange");
        _litLoc = Raylib.GetShaderLocation(_shader, "lit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        // Every shape is one unit across and centred on its origin before the object's own scale.
        _meshes[PrimitiveMesh.Cube] = (Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        _meshes[PrimitiveMesh.Sphere] = (Raylib.GenMeshSphere(0.5f, 14, 20), Matrix4x4.Identity);
        _meshes[PrimitiveMesh.HemiSphere] = (Raylib.GenMeshHemiSphere(0.5f, 10, 20), Matrix4x4.Identity);
        _meshes[PrimitiveMesh.Cylinder] = (Raylib.GenMeshCylinder(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        _meshes[PrimitiveMesh.Cone] = (Raylib.GenMeshCone(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        _meshes[PrimitiveMesh.Plane] = (Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        _loaded = true;
    }

    /// <summary>Draws the world into the current render target; false when there is no main camera.</summary>
    public bool Draw(Engine engine, int width, int height)
    {
        Load();
        Camera? camera = Camera.Main;
        RenderSettings? settings = engine.FindFirst<RenderSettings>(includeInactive: false);
        DirectionalLight? sun = engine.FindFirst<DirectionalLight>(includeInactive: false);
        settings ??= new RenderSettings();

        Raylib.DrawRectangleGradientV(0, 0, width, height, settings.SkyTop.ToRaylib(), settings.SkyBottom.ToRaylib());
        if (camera is null)
        {
            HasCamera = false;
            return false;
        }

        Vector3 eye = Mirror(camera.Transform.Position);
        var view = new Camera3D
        {
            Position = eye,
            Target = Mirror(camera.Transform.Position + camera.Transform.Forward),
            Up = Mirror(camera.Transform.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        LastCamera = view;
        HasCamera = true;

        Vector3 lightDirection = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)) : sun.Direction;
        SetVec3(_lightDirectionLoc, Mirror(lightDirection));
        SetVec3(_lightColorLoc, sun is null ? Vector3.One : sun.Color.Rgb() * sun.Intensity);
        SetVec3(_ambientLoc, (sun?.Ambient ?? new EngineColor(0.45f, 0.45f, 0.5f)).Rgb());
        SetVec3(_viewPositionLoc, eye);
        SetVec3(_fogColorLoc, settings.FogColor.Rgb());
        Vector2 fog = new(settings.FogStart, settings.FogEnd);
        Raylib.SetShaderValue(_shader, _fogRangeLoc, fog, ShaderUniformDataType.Vec2);

        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        DrawOpaque();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        return true;
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        foreach ((Mesh mesh, _) in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadShader(_shader);
        _loaded = false;
    }

    private void DrawOpaque()
    {
        float litValue = 1f;
        foreach (MeshRenderer r in _renderers)
        {
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            float wanted = r.Lit ? 1f : 0f;
            if (wanted != litValue)
            {
                litValue = wanted;
                Raylib.SetShaderValue(_shader, _litLoc, litValue, ShaderUniformDataType.Float);
            }

            _material.Maps[(int)MaterialMapIndex.Albedo].Color = r.Color.ToRaylib();
            Matrix4x4 world = r.WorldMatrix;
            if (r.Mesh == PrimitiveMesh.Capsule)
            {
                DrawCapsule(r, world);
                continue;
            }

            (Mesh mesh, Matrix4x4 baseMatrix) = _meshes[r.Mesh];
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(baseMatrix * world * MirrorZ));
        }

        Raylib.SetShaderValue(_shader, _litLoc, 1f, ShaderUniformDataType.Float);
    }

    // A capsule one unit across and LocalSize.Y tall: a cylinder between two half-sphere caps that keep their roundness.
    private void DrawCapsule(MeshRenderer r, Matrix4x4 world)
    {
        Vector3 size = r.LocalSize;
        float diameter = MathF.Max(size.X, size.Z);
        float body = MathF.Max(size.Y - diameter, 0f);
        Matrix4x4 frame = Matrix4x4.CreateFromQuaternion(r.LocalRotation) * Matrix4x4.CreateTranslation(r.LocalOffset) * r.Transform.LocalToWorld;
        (Mesh cylinder, Matrix4x4 cylinderBase) = _meshes[PrimitiveMesh.Cylinder];
        (Mesh sphere, _) = _meshes[PrimitiveMesh.Sphere];
        if (body > 0f)
        {
            Matrix4x4 m = cylinderBase * Matrix4x4.CreateScale(size.X, body, size.Z) * frame;
            Raylib.DrawMesh(cylinder, _material, Matrix4x4.Transpose(m * MirrorZ));
        }

        for (int end = -1; end <= 1; end += 2)
        {
            Matrix4x4 m = Matrix4x4.CreateScale(size.X, diameter, size.Z) * Matrix4x4.CreateTranslation(0f, end * body * 0.5f, 0f) * frame;
            Raylib.DrawMesh(sphere, _material, Matrix4x4.Transpose(m * MirrorZ));
        }

        _ = world;
    }

    private void SetVec3(int location, Vector3 value) =>
        Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);
}
