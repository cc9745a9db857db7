namespace Corvane.Veyra.Services;

/// <summary>What the country look-up knows: whether it has a country yet, and the code.</summary>
public sealed record IPLocationData(IPLocationData.StatusType Status, string Country)
{
    /// <summary>The country while none is known.</summary>
    public const string NoCountry = "-";

    public enum StatusType
    {
        NotFetched = 0,
        Obtained = 1,
        Failed = 2,
    }
}
