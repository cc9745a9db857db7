using System.Globalization;

namespace Platform.Services.RemoteConfig;

/// <summary>
/// One remote value, kept as text and read as text, double, 64-bit integer or bool. Numbers use the invariant culture;
/// a decimal read as an integer is cut toward zero; text that is no number reads as 0; the truth words are 1, true, t,
/// yes, y and on (any case), everything else reads as false.
/// </summary>
public readonly record struct RemoteConfigValue(string StringValue, ValueSource Source)
{
    private static readonly string[] TruthWords = ["1", "true", "t", "yes", "y", "on"];

    public static RemoteConfigValue None => new(string.Empty, ValueSource.Static);

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : 0.0;

    public long LongValue
    {
        get
        {
            if (long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
            {
                return l;
            }

            double d = DoubleValue;
            return d >= long.MinValue && d < long.MaxValue ? (long)Math.Truncate(d) : 0L;
        }
    }

    public bool BooleanValue
    {
        get
        {
            string text = StringValue.Trim();
            return TruthWords.Any(w => string.Equals(w, text, StringComparison.OrdinalIgnoreCase));
        }
    }
}
