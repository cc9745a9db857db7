namespace Platform.Services.Analytics;

/// <summary>content/services/facebook.json: how the app-events client starts.</summary>
public sealed class FacebookSettings : ICheckedSettings
{
    /// <summary>Real seconds from <c>Init</c> to the client being initialised (and its callback).</summary>
    public double InitDelaySeconds { get; init; } = 0.2;

    /// <summary>Initialisation fails: the callback runs and the client stays uninitialised.</summary>
    public bool InitFails { get; init; }

    string? ICheckedSettings.Problem() =>
        ServiceSettings.IsDelay(InitDelaySeconds) ? null : "initDelaySeconds must be a number of seconds, 0 or more";
}
