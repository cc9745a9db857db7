using Platform.Services.Events;

namespace Platform.Services.Ads;

/// <summary>
/// The mediation service's records in the run's event store: kind "ad", client "mediation", named after what happened
/// ("loaded", "shown", "revenue", …), with the record's fields as typed parameters. A revenue record carries the
/// impression's USD as its value, unless the network did not disclose it.
/// </summary>
public sealed class AdActivityEventSink(IEventStore store) : IAdActivitySink
{
    public const string Kind = "ad";
    public const string ClientName = "mediation";

    public void Record(AdActivity activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        var parameters = new List<EventParameter>();
        foreach ((string key, object value) in activity.Fields())
        {
            parameters.Add(new EventParameter(key, EventValue.From(value)));
        }

        bool paid = activity.Kind == AdActivityKinds.Revenue && activity.Ad is { Revenue: >= 0d };
        store.Record(new EventRecord(Kind, ClientName, activity.Kind)
        {
            Parameters = parameters,
            Value = paid ? activity.Ad!.Revenue : null,
            Currency = paid ? "USD" : null,
        });
    }
}
