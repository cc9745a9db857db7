using System.Numerics;

namespace App.Rendering;

/// <summary>
/// The scene-wide values the world is drawn with, in the drawing library's space (already mirrored in z): the sky's
/// two colours, the sun, the ambient fill and the distance fog.
/// </summary>
internal readonly record struct WorldLook(
    Raylib_cs.Color SkyTop,
    Raylib_cs.Color SkyBottom,
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 Ambient,
    Vector3 FogColor,
    Vector2 FogRange);
