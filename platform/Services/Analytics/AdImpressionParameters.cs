namespace Platform.Services.Analytics;

/// <summary>The service's standard names for an ad impression and its revenue.</summary>
public static class AdImpressionParameters
{
    public const string EventName = "ad_impression";
    public const string AdPlatform = "ad_platform";
    public const string AdSource = "ad_source";
    public const string AdUnitName = "ad_unit_name";
    public const string AdFormat = "ad_format";
    public const string Value = "value";
    public const string Currency = "currency";
}
