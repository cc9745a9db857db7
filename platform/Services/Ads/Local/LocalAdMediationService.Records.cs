/*
 * Writes down what the ad service does and delivers its callbacks to the game. Record turns one
 * happening into an activity, logs the sentence Describe makes of it and passes it to the sink, if
 * one is set. The Raise overloads, one per argument count, walk an event's listeners. Sink and
 * listeners are both run through the engine's Invoke, with this service as the owner argument, one
 * call each.
 */
using System.Globalization;
using Platform.Diagnostics;

namespace Platform.Services.Ads.Local;

/// <summary>Every record goes to the log and to the activity sink; a failing sink never stops the ads.</summary>
public sealed partial class LocalAdMediationService
{
    /// <summary>
    /// Runs inside the caller, so a show, click or close is recorded before its posted callback is
    /// heard. A null format marks a consent record.
    /// </summary>
    private void Record(string kind, AdFormat? format, string adUnitId, MediationAdInfo? ad = null, MediationError? error = null, string? detail = null)
    {
        var activity = new AdActivity(kind, _engine.Time.UtcNow, format, adUnitId, ad, error, detail);
        LogLevel level = kind is AdActivityKinds.LoadFailed or AdActivityKinds.DisplayFailed ? LogLevel.Warning : LogLevel.Info;
        Log.Write(level, Describe(activity));
        // The sink is copied to a local, so the closure keeps this one even if ActivitySink is
        // changed.
        if (ActivitySink is { } sink)
        {
            _engine.Invoke(() => sink.Record(activity), this);
        }
    }

    /// <summary>
    /// Uses nothing but the activity, so equal activities give equal text. A missing ad or error
    /// leaves gaps in the sentence rather than throwing, and an error without a waterfall reads 0
    /// ms.
    /// </summary>
    internal static string Describe(AdActivity a)
    {
        // Without a format the last arm below applies, giving for example "Ads: consent: the
        // player declined personalised ads".
        string what = a.Format is { } f ? $"{f.ToText()} \"{a.AdUnitId}\"" : "consent";
        MediationAdInfo? ad = a.Ad;
        return a.Kind switch
        {
            AdActivityKinds.Loaded => Invariant($"Ads: {what} loaded from {ad?.NetworkName} in {ad?.LatencyMillis} ms ({Revenue(ad)})"),
            AdActivityKinds.LoadFailed => Invariant($"Ads: {what} failed to load: {a.Error?.Message} (code {a.Error?.Code}, {a.Error?.Waterfall?.LatencyMillis ?? 0} ms)"),
            AdActivityKinds.Shown => Invariant($"Ads: {what} shown from {ad?.NetworkName} at placement \"{ad?.Placement}\""),
            AdActivityKinds.DisplayFailed => Invariant($"Ads: {what} could not be shown: {a.Error?.Message} (code {a.Error?.Code})"),
            AdActivityKinds.Clicked => $"Ads: {what} from {ad?.NetworkName} clicked",
            AdActivityKinds.Rewarded => $"Ads: {what} from {ad?.NetworkName} paid its reward ({a.Detail})",
            AdActivityKinds.Closed => a.Detail is null ? $"Ads: {what} closed" : $"Ads: {what} closed ({a.Detail})",
            AdActivityKinds.Revenue => $"Ads: {what} impression from {ad?.NetworkName}: {Revenue(ad)}",
            _ => $"Ads: {what}: {a.Detail}",
        };
    }

    /// <summary>
    /// A negative revenue means undisclosed, while zero is a real amount and prints "revenue 0
    /// USD". Up to eight decimals are kept: 0.0125 prints as 0.0125, and 0.000000001 rounds to 0.
    /// </summary>
    private static string Revenue(MediationAdInfo? ad) => ad is null ? "no ad"
        : ad.Revenue < 0d ? "revenue undisclosed"
        : Invariant($"revenue {ad.Revenue:0.########} USD, {ad.RevenuePrecision}");

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so a decimal
    /// comma locale still logs 0.0125.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private void Raise(Action? listeners)
    {
        if (listeners is null)
        {
            return;
        }

        // Each listener on its own: one that throws is logged and the others still hear the callback.
        foreach (Delegate d in listeners.GetInvocationList())
        {
            // With no arguments to bind, the listener is passed as it is, without a closure.
            _engine.Invoke((Action)d, this);
        }
    }

    private void Raise<T>(Action<T>? listeners, T a)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (Delegate d in listeners.GetInvocationList())
        {
            // Declared inside the loop so that each closure holds its own listener.
            var listener = (Action<T>)d;
            _engine.Invoke(() => listener(a), this);
        }
    }

    private void Raise<T1, T2>(Action<T1, T2>? listeners, T1 a, T2 b)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (Delegate d in listeners.GetInvocationList())
        {
            var listener = (Action<T1, T2>)d;
            _engine.Invoke(() => listener(a, b), this);
        }
    }

    /// <summary>
    /// Serves display failures and rewards, whose callbacks carry an error or a reward besides the
    /// ad.
    /// </summary>
    private void Raise<T1, T2, T3>(Action<T1, T2, T3>? listeners, T1 a, T2 b, T3 c)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (Delegate d in listeners.GetInvocationList())
        {
            var listener = (Action<T1, T2, T3>)d;
            _engine.Invoke(() => listener(a, b, c), this);
        }
    }
}
