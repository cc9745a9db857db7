namespace Platform.Services.ClientLibrary;

/// <summary>content/services/client_library.json: how the dependency check answers.</summary>
public sealed class ClientLibrarySettings : ICheckedSettings
{
    public DependencyStatus Result { get; init; } = DependencyStatus.Available;

    /// <summary>Real seconds from the check's start to its answer.</summary>
    public double DelaySeconds { get; init; } = 0.1;

    /// <summary>The check never answers (for testing what waits on it).</summary>
    public bool NeverAnswers { get; init; }

    string? ICheckedSettings.Problem() =>
        ServiceSettings.IsDelay(DelaySeconds) ? null : "delaySeconds must be a number of seconds, 0 or more";
}
