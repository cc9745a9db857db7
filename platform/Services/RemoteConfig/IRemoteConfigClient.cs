namespace Platform.Services.RemoteConfig;

/// <summary>
/// The remote-config client. The device belongs to one A/B group of the server document (by a stable hash of its
/// install id); a fetch brings that group's values, an activation makes them the active set and keeps them in the data
/// directory, so the active set at start is the one activated last, in this run or an earlier one (empty before any).
/// <para>
/// Contract: both tasks complete on the main thread, in the queued-work phase of a later frame, never inside the call
/// and never blocking a frame. A failed fetch (by the document's failure rate, a broken or missing document, no group)
/// faults its task and logs why; the active set is untouched. <see cref="AllValues"/> changes only when an activation
/// completes. Reading values never throws: text that is not a number reads as 0, text that is not a truth word as false.
/// </para>
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Fetches this device's values. A cache younger than <paramref name="cacheExpiration"/> answers without the server; zero always asks it.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values active and keeps them; true when a fetched set became active, false when nothing new was fetched.</summary>
    Task<bool> ActivateAsync();

    /// <summary>Every active value by key: the activated set over the in-app defaults.</summary>
    IReadOnlyDictionary<string, RemoteConfigValue> AllValues { get; }

    /// <summary>The active value of <paramref name="key"/>; an empty <see cref="ValueSource.Static"/> value when there is none.</summary>
    RemoteConfigValue GetValue(string key);

    /// <summary>In-app defaults, read where the activated set has no value (source <see cref="ValueSource.Default"/>).</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);
}
