using System.Numerics;

namespace App.Rendering.Interface;

/// <summary>
/// Where a flat picture lands: maps a point of its local plane (x right, y up) to drawing-library coordinates, the
/// window's pixels (y down) for the interface or the mirrored world inside a 3D pass.
/// </summary>
internal readonly record struct PaintFrame(Vector3 Origin, Vector3 AxisX, Vector3 AxisY)
{
    public Vector3 Map(float x, float y) => Origin + (AxisX * x) + (AxisY * y);

    public Vector3 Map(Vector2 p) => Map(p.X, p.Y);

    /// <summary>
    /// The frame of an interface element: <paramref name="localToScreen"/> maps its local space to pixels with the
    /// origin at the bottom-left; the drawing library counts rows from the top, so y turns over here.
    /// </summary>
    public static PaintFrame FromScreen(Matrix3x2 localToScreen, float screenHeight) => new(
        new Vector3(localToScreen.M31, screenHeight - localToScreen.M32, 0f),
        new Vector3(localToScreen.M11, -localToScreen.M12, 0f),
        new Vector3(localToScreen.M21, -localToScreen.M22, 0f));

    /// <summary>A frame of whole pixels at a point of the window (y down), local y pointing up the screen.</summary>
    public static PaintFrame Pixels(Vector2 windowPoint) => new(
        new Vector3(windowPoint, 0f), Vector3.UnitX, -Vector3.UnitY);

    /// <summary>Unrotated and unmirrored on screen, so pixel snapping keeps text sharp.</summary>
    public bool IsScreenAligned =>
        AxisX.Z == 0f && AxisY.Z == 0f && Origin.Z == 0f && AxisX.Y == 0f && AxisY.X == 0f && AxisX.X > 0f && AxisY.Y < 0f;
}
