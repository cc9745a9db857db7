using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Navigation;
using Platform.Physics;
using Platform.UI;
using Raylib_cs;
using EngineColor = Platform.Mathematics.Color;
using Transform = Platform.Core.Transform;

namespace App.Rendering.Interface;

/// <summary>What the developers' overlay is drawn with, gathered by the frame renderer.</summary>
internal readonly record struct DebugOverlayContext(
    Engine Engine,
    Camera3D View,
    bool HasCamera,
    RenderTarget Target,
    int InterfaceItems,
    int WorldGraphics,
    (int Submitted, int Drawn) Meshes);

/// <summary>
/// The developers' overlay (F3): figures about the frame in a corner, and over the finished picture the navigation
/// mesh as a tinted floor with its rim, every enabled collider as a wire shape (solids and trigger volumes in two
/// colours) and each navigation agent's path ahead.
/// </summary>
internal sealed class DebugOverlayRenderer
{
    private const float TextPixels = 14f;

    // Lifts over the ground, so flat overlays neither flicker against it nor hide under it.
    internal const float MeshLift = 0.04f;
    private const float PathLift = 0.12f;
    private const float LineWidth = 2f;
    private const int CircleSegments = 24;

    private static readonly EngineColor Panel = new(0f, 0f, 0f, 0.55f);
    private static readonly EngineColor Ink = EngineColor.FromHex("#E8FFE8");
    private static readonly Color SolidColour = EngineColor.FromHex("#3CF07A").ToRaylib();
    private static readonly Color TriggerColour = EngineColor.FromHex("#FF5FD2").ToRaylib();
    internal static readonly Color MeshFill = EngineColor.FromHex("#1E6BFF").WithAlpha(0.38f).ToRaylib();
    internal static readonly Color MeshRim = EngineColor.FromHex("#0A2FD0").ToRaylib();
    private static readonly Color PathColour = EngineColor.FromHex("#FFE23D").ToRaylib();
    private static readonly Vector2[] UnitCircle = MakeUnitCircle();

    private readonly char[] _buffer = new char[256];
    private readonly NavMeshDrawing _meshDrawing = new();
    private readonly Vector3[] _boxCorners = new Vector3[8];
    private float _smoothedFrameMs;
    private int _solidCount;
    private int _triggerCount;
    private int _agentCount;

    public void DrawDebugOverlay(InterfaceResources resources, in DebugOverlayContext context)
    {
        if (context.HasCamera)
        {
            context.Target.Begin3D(context.View);
            DrawWorldShapes(context);
            Raylib.EndMode3D();
        }

        DrawFigures(resources, context);
    }

    /// <summary>
    /// World-space debug drawing, inside a 3D pass with the main camera. The view is mirrored in z like the world
    /// renderer's, so pass every world point through <see cref="WorldRenderer.Mirror"/> first. The world's depth is
    /// still in the target: shapes hide behind scenery unless the depth test is switched off around them.
    /// </summary>
    private void DrawWorldShapes(in DebugOverlayContext context)
    {
        Engine engine = context.Engine;
        NavigationSystem? navigation = engine.GetSystem<NavigationSystem>();
        PhysicsWorld? physics = engine.GetSystem<PhysicsWorld>();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        float lineWidth = Rlgl.GetLineWidth();
        Rlgl.SetLineWidth(LineWidth);

        // The floor keeps the world's depth, so walls and bodies stand in front of it; it writes none itself.
        Rlgl.DisableDepthMask();
        _meshDrawing.Draw(navigation?.Mesh);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        // Shapes and paths show through everything: a collider is usually inside the body it stands for.
        Rlgl.DisableDepthTest();
        DrawColliders(physics);
        DrawPaths(navigation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.SetLineWidth(lineWidth);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawColliders(PhysicsWorld? physics)
    {
        _solidCount = 0;
        _triggerCount = 0;
        if (physics is null)
        {
            return;
        }

        IReadOnlyList<Collider> colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            Color colour = c.IsTrigger ? TriggerColour : SolidColour;
            if (c.IsTrigger)
            {
                _triggerCount++;
            }
            else
            {
                _solidCount++;
            }

            Transform t = c.Transform;
            Matrix4x4 m = t.LocalToWorld;
            Vector3 scale = t.LossyScale;
            Vector3 centre = Vector3.Transform(c.Center, m);
            if (!float.IsFinite(centre.X + centre.Y + centre.Z))
            {
                continue;
            }

            switch (c)
            {
                case BoxCollider box:
                    DrawBox(centre, t.Rotation, Vector3.Abs(box.Size * scale) * 0.5f, colour);
                    break;
                case SphereCollider sphere:
                    DrawSphere(centre, t.Rotation, MathF.Max(0f, sphere.Radius) * MaxAbs(scale), colour);
                    break;
                case CapsuleCollider capsule:
                    DrawCapsule(capsule, centre, t.Rotation, scale, colour);
                    break;
            }
        }
    }

    private void DrawBox(Vector3 centre, Quaternion rotation, Vector3 half, Color colour)
    {
        Span<Vector3> p = _boxCorners;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            p[i] = WorldRenderer.Mirror(centre + Vector3.Transform(local, rotation));
        }

        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);

        // Corner i has bit 0 for +x, bit 1 for +y, bit 2 for +z: an edge joins corners one bit apart.
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    Vertex(p[i]);
                    Vertex(p[i | bit]);
                }
            }
        }

        Rlgl.End();
    }

    /// <summary>Three great circles about the body's own axes, so a rolling sphere is seen to roll.</summary>
    private static void DrawSphere(Vector3 centre, Quaternion rotation, float radius, Color colour)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 y = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 z = Vector3.Transform(Vector3.UnitZ, rotation);
        BeginLines(3 * CircleSegments * 2, colour);
        Arc(centre, x, y, radius, CircleSegments);
        Arc(centre, y, z, radius, CircleSegments);
        Arc(centre, z, x, radius, CircleSegments);
        Rlgl.End();
    }

    /// <summary>A ring round each end, four lines along the sides and a half ring over each cap in two planes.</summary>
    private static void DrawCapsule(CapsuleCollider capsule, Vector3 centre, Quaternion rotation, Vector3 scale, Color colour)
    {
        (Vector3 unit, Vector3 across, float alongScale, float acrossScale) = capsule.Axis switch
        {
            CapsuleAxis.X => (Vector3.UnitX, Vector3.UnitY, MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))),
            CapsuleAxis.Z => (Vector3.UnitZ, Vector3.UnitX, MathF.Abs(scale.Z), MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y))),
            _ => (Vector3.UnitY, Vector3.UnitZ, MathF.Abs(scale.Y), MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))),
        };
        float r = MathF.Max(0f, capsule.Radius) * acrossScale;
        float half = MathF.Max(0f, (capsule.Height * alongScale * 0.5f) - r);
        if (half <= 1e-4f)
        {
            DrawSphere(centre, rotation, r, colour);
            return;
        }

        Vector3 u = Vector3.Transform(unit, rotation);
        Vector3 v = Vector3.Transform(across, rotation);
        Vector3 w = Vector3.Cross(u, v);
        Vector3 top = centre + (u * half);
        Vector3 bottom = centre - (u * half);
        BeginLines((2 * CircleSegments * 2) + 8 + (4 * CircleSegments), colour);
        Arc(top, v, w, r, CircleSegments);
        Arc(bottom, v, w, r, CircleSegments);
        Line(top + (v * r), bottom + (v * r));
        Line(top - (v * r), bottom - (v * r));
        Line(top + (w * r), bottom + (w * r));
        Line(top - (w * r), bottom - (w * r));
        Arc(top, v, u, r, CircleSegments / 2);
        Arc(top, w, u, r, CircleSegments / 2);
        Arc(bottom, v, -u, r, CircleSegments / 2);
        Arc(bottom, w, -u, r, CircleSegments / 2);
        Rlgl.End();
    }

    private static void BeginLines(int vertices, Color colour)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
    }

    /// <summary>
    /// <paramref name="segments"/> steps of a circle of <paramref name="radius"/> round <paramref name="centre"/> in the
    /// plane of the unit axes <paramref name="e1"/> and <paramref name="e2"/>, starting on e1 and turning toward e2; a
    /// full circle is <see cref="CircleSegments"/> steps.
    /// </summary>
    private static void Arc(Vector3 centre, Vector3 e1, Vector3 e2, float radius, int segments)
    {
        Vector3 previous = centre + (e1 * radius);
        for (int i = 1; i <= segments; i++)
        {
            Vector2 cs = UnitCircle[i % CircleSegments];
            Vector3 next = centre + (((e1 * cs.X) + (e2 * cs.Y)) * radius);
            Line(previous, next);
            previous = next;
        }
    }

    private static void Line(Vector3 from, Vector3 to)
    {
        Vertex(WorldRenderer.Mirror(from));
        Vertex(WorldRenderer.Mirror(to));
    }

    private static Vector2[] MakeUnitCircle()
    {
        var points = new Vector2[CircleSegments];
        for (int i = 0; i < CircleSegments; i++)
        {
            float angle = i * MathF.Tau / CircleSegments;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        return points;
    }

    private void DrawPaths(NavigationSystem? navigation)
    {
        _agentCount = 0;
        if (navigation is null)
        {
            return;
        }

        IReadOnlyList<NavAgent> agents = navigation.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            NavAgent agent = agents[i];
            if (!agent.IsActiveAndEnabled)
            {
                continue;
            }

            _agentCount++;
            IReadOnlyList<Vector3> path = agent.CurrentPath;
            if (!agent.HasPath || path.Count < 2)
            {
                continue;
            }

            var lift = new Vector3(0f, PathLift, 0f);
            Rlgl.CheckRenderBatchLimit((path.Count - 1) * 2);
            Rlgl.Begin(DrawMode.Lines);
            Rlgl.Color4ub(PathColour.R, PathColour.G, PathColour.B, PathColour.A);
            for (int k = 1; k < path.Count; k++)
            {
                Vertex(WorldRenderer.Mirror(path[k - 1] + lift));
                Vertex(WorldRenderer.Mirror(path[k] + lift));
            }

            Rlgl.End();

            // A ring at every corner still ahead, a larger one where the path ends.
            for (int k = 1; k < path.Count; k++)
            {
                float radius = k == path.Count - 1 ? 0.45f : 0.2f;
                Raylib.DrawCircle3D(WorldRenderer.Mirror(path[k] + lift), radius, Vector3.UnitX, 90f, PathColour);
            }
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private void DrawFigures(InterfaceResources resources, in DebugOverlayContext context)
    {
        Engine engine = context.Engine;
        float frameMs = engine.Time.UnscaledDelta * 1000f;
        _smoothedFrameMs = _smoothedFrameMs <= 0f ? frameMs : float.Lerp(_smoothedFrameMs, frameMs, 0.1f);

        Span<char> b = _buffer;
        int n = 0;
        Append(b, ref n, "frame ");
        Append(b, ref n, _smoothedFrameMs, "0.0");
        Append(b, ref n, " ms  ");
        Append(b, ref n, Raylib.GetFPS(), "0");
        Append(b, ref n, " fps\ncomponents ");
        Append(b, ref n, engine.ComponentCount, "0");
        Append(b, ref n, "\nui ");
        Append(b, ref n, context.InterfaceItems, "0");
        Append(b, ref n, "  world gfx ");
        Append(b, ref n, context.WorldGraphics, "0");
        Append(b, ref n, "\nframe #");
        Append(b, ref n, engine.Time.FrameCount, "0");
        if (context.HasCamera)
        {
            Append(b, ref n, "\nmeshes ");
            Append(b, ref n, context.Meshes.Drawn, "0");
            Append(b, ref n, " of ");
            Append(b, ref n, context.Meshes.Submitted, "0");
            Append(b, ref n, " in view\ncolliders ");
            Append(b, ref n, _solidCount, "0");
            Append(b, ref n, " solid  ");
            Append(b, ref n, _triggerCount, "0");
            Append(b, ref n, " trigger\nagents ");
            Append(b, ref n, _agentCount, "0");
            Append(b, ref n, "  nav cells ");
            Append(b, ref n, _meshDrawing.WalkableCells, "0");
        }

        ReadOnlySpan<char> text = b[..n];

        const float margin = 6f;
        var corner = new Vector2(margin, margin);
        FontFace face = resources.Fonts.Face("Regular");
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();

        // Measure first (nothing visible), then the panel, then the figures on it.
        PaintFrame frame = PaintFrame.Pixels(corner + new Vector2(margin, margin));
        Vector2 block = resources.Text.Draw(text, 0, face, TextPixels, 1f, default, TextAlignment.TopLeft, false,
            Ink, EngineColor.Clear, 0f, frame);
        var panel = new Rect(-margin, -block.Y - margin, block.X + (2f * margin), block.Y + (2f * margin));
        Painter.Quad(Painter.WhiteTexture, frame, panel, 0f, 0f, 1f, 1f, Panel.ToRaylib());
        resources.Text.Draw(text, text.Length, face, TextPixels, 1f, default, TextAlignment.TopLeft, false,
            Ink, EngineColor.Clear, 0f, frame);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Append(Span<char> buffer, ref int n, ReadOnlySpan<char> s)
    {
        int count = Math.Min(s.Length, buffer.Length - n);
        s[..count].CopyTo(buffer[n..]);
        n += count;
    }

    private static void Append<T>(Span<char> buffer, ref int n, T value, string format)
        where T : ISpanFormattable
    {
        if (value.TryFormat(buffer[n..], out int written, format, CultureInfo.InvariantCulture))
        {
            n += written;
        }
    }
}

/// <summary>
/// The navigation mesh as drawn: the mesh's merged rectangles as a tinted floor, and the rim of its walkable ground
/// as lines, both built once per mesh (a level's mesh has tens of thousands of cells) and kept mirrored and lifted,
/// ready for the batch.
/// </summary>
internal sealed class NavMeshDrawing
{
    private const float HeightTolerance = 1e-3f;

    private readonly List<Vector3> _fill = [];
    private readonly List<Vector3> _rim = [];
    private NavMesh? _mesh;

    public int WalkableCells => _mesh?.WalkableCellCount ?? 0;

    public void Draw(NavMesh? mesh)
    {
        if (!ReferenceEquals(mesh, _mesh))
        {
            Rebuild(mesh);
        }

        Emit(DrawMode.Triangles, _fill, DebugOverlayRenderer.MeshFill);
        Emit(DrawMode.Lines, _rim, DebugOverlayRenderer.MeshRim);
    }

    private static void Emit(DrawMode mode, List<Vector3> vertices, Color colour)
    {
        // Chunks of whole triangles and whole lines (3000 is a multiple of both), each sure to fit the batch.
        const int Chunk = 3000;
        for (int start = 0; start < vertices.Count; start += Chunk)
        {
            int end = Math.Min(vertices.Count, start + Chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(mode);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            for (int i = start; i < end; i++)
            {
                Vector3 v = vertices[i];
                Rlgl.Vertex3f(v.X, v.Y, v.Z);
            }

            Rlgl.End();
        }
    }

    private void Rebuild(NavMesh? mesh)
    {
        _mesh = mesh;
        _fill.Clear();
        _rim.Clear();
        if (mesh is null || mesh.IsEmpty)
        {
            return;
        }

        var lift = new Vector3(0f, DebugOverlayRenderer.MeshLift, 0f);
        foreach (NavMeshDebugQuad q in mesh.GetDebugQuads())
        {
            Vector3 a = WorldRenderer.Mirror(q.A + lift), b = WorldRenderer.Mirror(q.B + lift);
            Vector3 c = WorldRenderer.Mirror(q.C + lift), d = WorldRenderer.Mirror(q.D + lift);
            _fill.Add(a);
            _fill.Add(b);
            _fill.Add(c);
            _fill.Add(a);
            _fill.Add(c);
            _fill.Add(d);
        }

        BuildRim(mesh);
    }

    /// <summary>
    /// Every cell side between a walkable cell and one that is not, joined into straight runs while the walkable side
    /// stays the same and the ground keeps one slope.
    /// </summary>
    private void BuildRim(NavMesh mesh)
    {
        int nx = mesh.GridWidth, nz = mesh.GridDepth;
        float cell = mesh.CellSize;
        Vector2 origin = mesh.GridOriginXZ;
        bool[] walkable = new bool[nx * nz];
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                var centre = new Vector3(origin.X + ((ix + 0.5f) * cell), 0f, origin.Y + ((iz + 0.5f) * cell));
                walkable[(iz * nx) + ix] = mesh.IsWalkable(centre);
            }
        }

        bool At(int ix, int iz) => (uint)ix < (uint)nx && (uint)iz < (uint)nz && walkable[(iz * nx) + ix];

        var run = new RimRun(this, mesh);

        // Sides along x, on the grid line between rows iz − 1 and iz.
        for (int iz = 0; iz <= nz; iz++)
        {
            float z = origin.Y + (iz * cell);
            for (int ix = 0; ix < nx; ix++)
            {
                bool below = At(ix, iz - 1), above = At(ix, iz);
                if (below == above)
                {
                    run.Flush();
                    continue;
                }

                // Heights are read a quarter cell inside the walkable side.
                float inward = above ? cell * 0.25f : -cell * 0.25f;
                float x0 = origin.X + (ix * cell);
                run.Add(new Vector2(x0, z), new Vector2(x0 + cell, z), new Vector2(0f, inward), above ? 1 : -1);
            }

            run.Flush();
        }

        // Sides along z, on the grid line between columns ix − 1 and ix.
        for (int ix = 0; ix <= nx; ix++)
        {
            float x = origin.X + (ix * cell);
            for (int iz = 0; iz < nz; iz++)
            {
                bool left = At(ix - 1, iz), right = At(ix, iz);
                if (left == right)
                {
                    run.Flush();
                    continue;
                }

                float inward = right ? cell * 0.25f : -cell * 0.25f;
                float z0 = origin.Y + (iz * cell);
                run.Add(new Vector2(x, z0), new Vector2(x, z0 + cell), new Vector2(inward, 0f), right ? 2 : -2);
            }

            run.Flush();
        }
    }

    private void AddRimLine(Vector3 from, Vector3 to)
    {
        var lift = new Vector3(0f, DebugOverlayRenderer.MeshLift, 0f);
        _rim.Add(WorldRenderer.Mirror(from + lift));
        _rim.Add(WorldRenderer.Mirror(to + lift));
    }

    /// <summary>The rim line being extended, one cell side at a time.</summary>
    private sealed class RimRun(NavMeshDrawing owner, NavMesh mesh)
    {
        private bool _open;
        private int _side;
        private Vector3 _start;
        private Vector3 _end;
        private float _rise;

        public void Add(Vector2 from, Vector2 to, Vector2 inward, int side)
        {
            Vector3 a = OnGround(from, inward);
            Vector3 b = OnGround(to, inward);
            float rise = b.Y - a.Y;
            if (_open && side == _side && MathF.Abs(a.Y - _end.Y) < HeightTolerance && MathF.Abs(rise - _rise) < HeightTolerance)
            {
                _end = b;
                return;
            }

            Flush();
            _open = true;
            _side = side;
            _start = a;
            _end = b;
            _rise = rise;
        }

        public void Flush()
        {
            if (_open)
            {
                owner.AddRimLine(_start, _end);
                _open = false;
            }
        }

        private Vector3 OnGround(Vector2 p, Vector2 inward)
        {
            float height = mesh.TrySampleHeight(p.X + inward.X, p.Y + inward.Y, out float h) ? h : 0f;
            return new Vector3(p.X, height, p.Y);
        }
    }
}
