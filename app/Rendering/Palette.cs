/*
 * Turns the engine's float colours into the library's byte colours or into plain vectors.
 */
namespace App.Rendering;

/// <summary>Conversions between the engine's colours and the drawing library's.</summary>
internal static class Palette
{
    /// <summary>
    /// Out-of-range channels are clamped: 1.2 gives 306, then 255; 0.5 gives 127.5, then 128.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(this Platform.Mathematics.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// Drops alpha and does not clamp.
    /// </summary>
    public static System.Numerics.Vector3 Rgb(this Platform.Mathematics.Color c) => new(c.R, c.G, c.B);

    public static System.Numerics.Vector4 Rgba(this Platform.Mathematics.Color c) => new(c.R, c.G, c.B, c.A);
}
