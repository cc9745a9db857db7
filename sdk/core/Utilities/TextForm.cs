using System.Globalization;

namespace Corvane.Veyra.Scripts.Utilities;

/// <summary>
/// The text form of a value in events and parameters, in the invariant culture. Single-precision numbers print in
/// their general format of up to seven significant digits, doubles round-trip.
/// </summary>
internal static class TextForm
{
    public static string Of(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
