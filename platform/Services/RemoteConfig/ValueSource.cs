namespace Platform.Services.RemoteConfig;

/// <summary>Where an active value came from; its name is what the adapter reports as the configuration's origin.</summary>
public enum ValueSource
{
    /// <summary>No value anywhere: empty text, 0, false.</summary>
    Static = 0,

    /// <summary>An in-app default.</summary>
    Default = 1,

    /// <summary>Fetched from the server and activated.</summary>
    Remote = 2,
}
