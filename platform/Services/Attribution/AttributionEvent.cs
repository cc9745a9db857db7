namespace Platform.Services.Attribution;

/// <summary>One event for the attribution service: a token, ordered callback and partner parameters, revenue, ids.</summary>
public sealed class AttributionEvent(string eventToken)
{
    private readonly List<KeyValuePair<string, string>> _callbackParameters = [];
    private readonly List<KeyValuePair<string, string>> _partnerParameters = [];

    public string EventToken { get; } = eventToken;

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public IReadOnlyList<KeyValuePair<string, string>> PartnerParameters => _partnerParameters;

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    /// <summary>Used to drop a second event of the same purchase.</summary>
    public string? TransactionId { get; set; }

    public string? CallbackId { get; set; }

    public void AddCallbackParameter(string key, string value) => _callbackParameters.Add(new(key, value));

    public void AddPartnerParameter(string key, string value) => _partnerParameters.Add(new(key, value));

    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }
}
