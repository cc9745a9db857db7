/*
 * Gives each colour channel a copy-with-replacement extension, which the handler class forwards
 * to; values pass through unclamped.
 */
using Platform.Mathematics;

namespace Utilities;

/// <summary>Copies of a colour with one channel replaced.</summary>
public static class ColorExtensions
{
    public static Color A(this Color color, float a) => color with { A = a };

    public static Color R(this Color color, float r) => color with { R = r };

    public static Color G(this Color color, float g) => color with { G = g };

    public static Color B(this Color color, float b) => color with { B = b };
}

/// <summary>The colour operations as plain static functions.</summary>
public static class ColorExtensionsHandler
{
    /// <summary>
    /// Binds to the extension although Color has a member A: that member is a float and cannot be
    /// invoked, so the compiler looks further.
    /// </summary>
    public static Color A(Color color, float a) => color.A(a);

    public static Color R(Color color, float r) => color.R(r);

    public static Color G(Color color, float g) => color.G(g);

    public static Color B(Color color, float b) => color.B(b);
}
