/*
 * Pairs a parameter name with a typed event value; each constructor wraps its argument through
 * EventValue.Of and checks nothing, so name and length rules fall to the client that logs it.
 */
using Platform.Services.Events;

namespace Platform.Services.Analytics;

/// <summary>One event parameter: text, a 64-bit integer or a double.</summary>
public readonly record struct AnalyticsParameter(string Name, EventValue Value)
{
    public AnalyticsParameter(string name, string value)
        : this(name, EventValue.Of(value))
    {
    }

    public AnalyticsParameter(string name, long value)
        : this(name, EventValue.Of(value))
    {
    }

    public AnalyticsParameter(string name, double value)
        : this(name, EventValue.Of(value))
    {
    }
}
