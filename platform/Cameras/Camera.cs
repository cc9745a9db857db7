using System.Numerics;
using Platform.Core;

namespace Platform.Cameras;

/// <summary>A perspective camera looking along its object's forward.</summary>
public sealed class Camera : Component
{
    private static Camera? _main;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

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

    public float Aspect => Engine.Screen.Height == 0 ? 1f : Engine.Screen.Width / (float)Engine.Screen.Height;

    public Matrix4x4 ViewMatrix => Transform.WorldToLocal;

    /// <summary>
    /// Pixels with the origin at the bottom-left and y up; z is the depth in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformPoint(world);
        float depth = local.Z;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcY = local.Y / (safeDepth * tanHalf);
        float ndcX = local.X / (safeDepth * tanHalf * Aspect);
        int w = Engine.Screen.Width;
        int h = Engine.Screen.Height;
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, depth);
    }

    /// <summary>The ray from the camera through a screen point in pixels (bottom-left origin).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float ndcX = (screen.X / Engine.Screen.Width * 2f) - 1f;
        float ndcY = (screen.Y / Engine.Screen.Height * 2f) - 1f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }
}
