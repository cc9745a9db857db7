using System.Numerics;
using App.Rendering.Measurement;
using Platform.Cameras;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;
using Raylib_cs;
using EngineColor = Platform.Mathematics.Color;

namespace App.Rendering;

/// <summary>
/// Draws the 3D world the scene describes: every primitive shape under the scene's sun, seen from the main camera,
/// skipping the shapes that lie wholly outside its view. The world is left-handed (+z forward) and the drawing
/// library right-handed, so every placement is mirrored in z on its way to the screen; faces are drawn from both
/// sides, which makes the mirror invisible.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    /// <summary>Where the world renderer writes what it draws, frame by frame, when set (see <see cref="DrawRecording"/>).</summary>
    public const string RecordVariable = "APP_RECORD_DRAWS";

    /// <summary>Logged once, when the world is first seen through a camera: the end of start-up as a player sees it.</summary>
    public const string FirstFrameLine = "First frame of the world drawn";

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly List<MeshRenderer> _renderers = [];
    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private DrawRecording.Writer? _recording;
    private ViewFrustum _frustum;
    private bool _loaded;
    private bool _hasDrawnWorld;

    public Camera3D LastCamera { get; private set; }

    public bool HasCamera { get; private set; }

    /// <summary>Shapes handed to the library in the last frame, and how many of them it drew.</summary>
    public (int Submitted, int Drawn) LastMeshCounts { get; private set; }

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

        _shader.Load();
        _meshes.Load();
        if (Environment.GetEnvironmentVariable(RecordVariable) is { Length: > 0 } path)
        {
            _recording = new DrawRecording.Writer(path);
        }

        _loaded = true;
    }

    /// <summary>Draws the world into <paramref name="target"/>; false when there is no main camera.</summary>
    public bool Draw(Engine engine, RenderTarget target)
    {
        int width = target.Width;
        int height = target.Height;
        Load();
        Camera? camera = Camera.Main;
        WorldLook look = LookOf(engine);
        Raylib.DrawRectangleGradientV(0, 0, width, height, look.SkyTop, look.SkyBottom);
        if (camera is null)
        {
            HasCamera = false;
            LastMeshCounts = default;
            _recording?.BeginFrame(null, look);
            _recording?.EndFrame();
            return false;
        }

        Platform.Core.Transform eye = camera.Transform;
        var view = new Camera3D
        {
            Position = Mirror(eye.Position),
            Target = Mirror(eye.Position + eye.Forward),
            Up = Mirror(eye.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        LastCamera = view;
        if (!_hasDrawnWorld)
        {
            _hasDrawnWorld = true;
            Log.Info($"{FirstFrameLine} (frame {engine.Time.FrameCount})");
        }

        HasCamera = true;

        // The library's own clip distances, not the camera's: they are what the picture is cut to.
        _frustum = new ViewFrustum(eye.Position, eye.Forward, eye.Up, camera.FieldOfView, width / (float)height,
            (float)Rlgl.GetCullDistanceNear(), (float)Rlgl.GetCullDistanceFar());
        _recording?.BeginFrame(view, look);

        target.Begin3D(view);
        _shader.Begin(look, view.Position);
        Rlgl.DisableBackfaceCulling();
        LastMeshCounts = DrawShapes();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _recording?.EndFrame();
        return true;
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    public void Dispose()
    {
        _recording?.Dispose();
        _recording = null;
        if (!_loaded)
        {
            return;
        }

        _meshes.Dispose();
        _shader.Dispose();
        _loaded = false;
    }

    private static WorldLook LookOf(Engine engine)
    {
        RenderSettings settings = engine.FindFirst<RenderSettings>(includeInactive: false) ?? new RenderSettings();
        DirectionalLight? sun = engine.FindFirst<DirectionalLight>(includeInactive: false);
        Vector3 lightDirection = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)) : sun.Direction;
        return new WorldLook(
            settings.SkyTop.ToRaylib(),
            settings.SkyBottom.ToRaylib(),
            Mirror(lightDirection),
            sun is null ? Vector3.One : sun.Color.Rgb() * sun.Intensity,
            (sun?.Ambient ?? new EngineColor(0.45f, 0.45f, 0.5f)).Rgb(),
            settings.FogColor.Rgb(),
            new Vector2(settings.FogStart, settings.FogEnd));
    }

    private (int Submitted, int Drawn) DrawShapes()
    {
        int submitted = 0;
        int drawn = 0;
        foreach (MeshRenderer r in _renderers)
        {
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            Color colour = r.Color.ToRaylib();
            if (r.Mesh == PrimitiveMesh.Capsule)
            {
                CapsulePieces(r, out Matrix4x4 cylinder, out Matrix4x4 bottom, out Matrix4x4 top, out bool hasBody);
                if (hasBody)
                {
                    Submit(PrimitiveMesh.Cylinder, cylinder, colour, r.Lit, ref submitted, ref drawn);
                }

                Submit(PrimitiveMesh.Sphere, bottom, colour, r.Lit, ref submitted, ref drawn);
                Submit(PrimitiveMesh.Sphere, top, colour, r.Lit, ref submitted, ref drawn);
                continue;
            }

            Submit(r.Mesh, _meshes.Base(r.Mesh) * r.WorldMatrix, colour, r.Lit, ref submitted, ref drawn);
        }

        return (submitted, drawn);
    }

    /// <summary>Draws one unit shape placed in the world by <paramref name="placement"/>, unless the camera cannot see it.</summary>
    private void Submit(PrimitiveMesh mesh, in Matrix4x4 placement, Color colour, bool lit, ref int submitted, ref int drawn)
    {
        submitted++;
        bool visible = _frustum.MayContain(placement, PrimitiveMeshes.HalfExtents(mesh));
        if (!visible && _recording is null)
        {
            return;
        }

        Matrix4x4 transform = Matrix4x4.Transpose(placement * MirrorZ);
        _recording?.Draw(mesh, lit, visible, colour, transform);
        if (!visible)
        {
            return;
        }

        drawn++;
        _shader.SetLit(lit);
        _shader.Draw(_meshes[mesh], colour, transform);
    }

    // A capsule one unit across and LocalSize.Y tall: a cylinder between two half-sphere caps that keep their roundness.
    private void CapsulePieces(MeshRenderer r, out Matrix4x4 cylinder, out Matrix4x4 bottom, out Matrix4x4 top, out bool hasBody)
    {
        Vector3 size = r.LocalSize;
        float diameter = MathF.Max(size.X, size.Z);
        float body = MathF.Max(size.Y - diameter, 0f);
        Matrix4x4 frame = Matrix4x4.CreateFromQuaternion(r.LocalRotation) * Matrix4x4.CreateTranslation(r.LocalOffset) * r.Transform.LocalToWorld;
        hasBody = body > 0f;
        cylinder = _meshes.Base(PrimitiveMesh.Cylinder) * Matrix4x4.CreateScale(size.X, body, size.Z) * frame;
        Matrix4x4 cap = Matrix4x4.CreateScale(size.X, diameter, size.Z);
        bottom = cap * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * frame;
        top = cap * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * frame;
    }
}
