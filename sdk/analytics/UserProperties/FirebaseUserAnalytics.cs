using System.Globalization;
using Platform.Preferences;

namespace Corvane.Veyra.Analytics;

/// <summary>
/// Turns the growing lifetime value into threshold events "VY_conv_est_…", one per point of a grid that is finer
/// at small values (steps of 0.001 below 0.05, 0.002 below 0.1, 0.005 below 0.6, then 0.01), sent to the
/// library-family client only. The last point sent persists, flushed at once; a point counts as sent even when
/// analytics dropped its event.
/// </summary>
public static class FirebaseUserAnalytics
{
    public const double _0_001_TILL = 0.05;
    public const double _0_002_TILL = 0.1;
    public const double _0_005_TILL = 0.6;
    public const string LASTSENTESTLTV = "LastSentEstLTV";
    public const string EVENT_PREFIX = "VY_conv_est_";

    private const string NothingSentYet = "-0.001";

    private static double? _lastSentEstLTV;

    public static double LastSentEstLTV
    {
        get => _lastSentEstLTV ??= Thousandths(StoredNumber.Read(LASTSENTESTLTV, NothingSentYet));
        set => _lastSentEstLTV = value;
    }

    /// <summary>Sends every grid point above the last one sent, up to <paramref name="estLTV"/> snapped down onto the grid.</summary>
    public static void SendEstLTVUpdatedEvents(double estLTV)
    {
        double target = ProcessDouble(estLTV);
        double next = Thousandths(LastSentEstLTV + IncreaseAmount(LastSentEstLTV));
        while (next <= target)
        {
            SendAnalyticEstLTVEventAndUpdateLastSent(next);
            next = Thousandths(next + IncreaseAmount(next));
        }
    }

    public static void SendAnalyticEstLTVEventAndUpdateLastSent(double value)
    {
        string text = value.ToString("F3", CultureInfo.InvariantCulture);
        Veyra.AnalyticManager.SendEvent(EVENT_PREFIX + text.Replace('.', 'f'), AnalyticPlatform.Firebase);
        LastSentEstLTV = value;
        Preferences.SetString(LASTSENTESTLTV, text);
        Preferences.Flush();
    }

    /// <summary>The grid point at or just below <paramref name="value"/>.</summary>
    public static double ProcessDouble(double value)
    {
        double r = Thousandths(value);
        if (r <= _0_001_TILL)
        {
            return r;
        }

        // r is a whole number of thousandths; rounding (not cutting) keeps 0.29 × 1000 from reading as 289.
        long d = (long)Math.Round(r * 1000) % 10;
        if (r <= _0_002_TILL)
        {
            if (d % 2 != 0)
            {
                r -= 0.001;
            }
        }
        else if (r <= _0_005_TILL)
        {
            if (d is not (0 or 5))
            {
                r -= (d >= 6 ? d - 5 : d) * 0.001;
            }
        }
        else
        {
            r -= d * 0.001;
        }

        return Thousandths(r);
    }

    /// <summary>The grid step at <paramref name="value"/>.</summary>
    public static double IncreaseAmount(double value) =>
        value < _0_001_TILL ? 0.001 : value < _0_002_TILL ? 0.002 : value < _0_005_TILL ? 0.005 : 0.01;

    /// <summary>To the nearest thousandth, halves to even.</summary>
    internal static double Thousandths(double value) => Math.Round(value * 1000, MidpointRounding.ToEven) / 1000;

    internal static void Reset() => _lastSentEstLTV = null;
}
