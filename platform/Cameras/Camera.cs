using System.Numerics;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.Cameras;

/// <summary>
/// A camera looking along its object's forward (+z), with +x to its right and +y up. Screen points are pixels of
/// <see cref="Engine.Screen"/> with the origin at the bottom-left and y up; their z is the depth in front of the
/// camera (negative behind it).
/// </summary>
public sealed class Camera : Component
{
    private static Camera? _main;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The first enabled camera tagged "MainCamera", looked up again when the cached one is gone.</summary>
    public static Camera? Main
    {
        get
        {
            if (_main is { IsActiveAndEnabled: true } m && Engine.HasCurrent && ReferenceEquals(m.Engine, Engine.Current)
                && m.SceneObject.CompareTag(Tags.MainCamera))
            {
                return m;
            }

            _main = null;
            if (!Engine.HasCurrent)
            {
                return null;
            }

            foreach (Camera c in Engine.Current.FindAll<Camera>(includeInactive: false))
            {
                if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(Tags.MainCamera))
                {
                    _main = c;
                    break;
                }
            }

            return _main;
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Engine.Screen.Height <= 0 ? 1f : Engine.Screen.Width / (float)Engine.Screen.Height;

    /// <summary>World to camera space, ignoring the object's scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(cameraToWorld, out Matrix4x4 view);
            return view;
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = ToCameraSpace(world);
        float depth = local.Z;
        Vector2 half = HalfExtentAt(depth);
        float ndcX = local.X / half.X;
        float ndcY = local.Y / half.Y;
        return new Vector3((ndcX + 1f) * 0.5f * Engine.Screen.Width, (ndcY + 1f) * 0.5f * Engine.Screen.Height, depth);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector2 ndc = ToNdc(new Vector2(screen.X, screen.Y));
        Vector2 half = HalfExtentAt(screen.Z);
        var local = new Vector3(ndc.X * half.X, ndc.Y * half.Y, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen point in pixels (bottom-left origin); the direction has length 1.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        Vector2 ndc = ToNdc(screen);
        if (Orthographic)
        {
            Vector2 half = HalfExtentAt(1f);
            Vector3 origin = Transform.Position + Vector3.Transform(new Vector3(ndc.X * half.X, ndc.Y * half.Y, 0f), Transform.Rotation);
            return (origin, Transform.Forward.Normalized());
        }

        float tanHalf = TanHalfFov();
        var local = new Vector3(ndc.X * tanHalf * Aspect, ndc.Y * tanHalf, 1f);
        return (Transform.Position, Vector3.Transform(local, Transform.Rotation).Normalized());
    }

    private Vector3 ToCameraSpace(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    private Vector2 ToNdc(Vector2 screen)
    {
        float w = Math.Max(1, Engine.Screen.Width);
        float h = Math.Max(1, Engine.Screen.Height);
        return new Vector2((screen.X / w * 2f) - 1f, (screen.Y / h * 2f) - 1f);
    }

    // Half the width and height of the view at a depth; never zero, so points at the camera's plane stay finite.
    private Vector2 HalfExtentAt(float depth)
    {
        float halfHeight;
        if (Orthographic)
        {
            halfHeight = MathF.Max(OrthographicSize, 1e-6f);
        }
        else
        {
            float d = MathF.Abs(depth) < 1e-6f ? MathF.CopySign(1e-6f, depth == 0f ? 1f : depth) : depth;
            halfHeight = d * TanHalfFov();
        }

        return new Vector2(halfHeight * Aspect, halfHeight);
    }

    private float TanHalfFov() => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * 0.5f * MathF.PI / 180f);
}
