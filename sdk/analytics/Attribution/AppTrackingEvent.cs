/*
 * Holds what one attribution event will carry until AppTrackingManager.TrackEvent copies it into a
 * client event. Callers construct it with a token, add pairs, revenue and ids in any order, then
 * hand it over.
 */
namespace Corvane.Veyra.Analytics;

/// <summary>One attribution event: a token with callback and partner parameters, optional revenue, and ids.</summary>
public sealed class AppTrackingEvent(string eventToken)
{
    private List<string>? _partnerList;
    private List<string>? _callbackList;

    public string? currency { get; private set; }

    public string eventToken { get; } = eventToken;

    public string? callbackId { get; private set; }

    public string? transactionId { get; private set; }

    public double? revenue { get; private set; }

    /// <summary>Partner parameters as alternating key, value.</summary>
    public IReadOnlyList<string> partnerList => _partnerList ??= [];

    /// <summary>Callback parameters as alternating key, value.</summary>
    public IReadOnlyList<string> callbackList => _callbackList ??= [];

    /// <summary>
    /// Amount and currency are set together because the manager forwards revenue only when both are
    /// present and the currency is not empty.
    /// </summary>
    public void setRevenue(double amount, string currency)
    {
        revenue = amount;
        this.currency = currency;
    }

    public void addCallbackParameter(string key, string value)
    {
        _callbackList ??= [];
        // Key and value must stay neighbours, since the manager reads the list two entries at a
        // time; a repeated key is kept as another pair.
        _callbackList.Add(key);
        _callbackList.Add(value);
    }

    public void addPartnerParameter(string key, string value)
    {
        _partnerList ??= [];
        _partnerList.Add(key);
        _partnerList.Add(value);
    }

    public void setTransactionId(string transactionId) => this.transactionId = transactionId;

    public void setCallbackId(string callbackId) => this.callbackId = callbackId;
}
