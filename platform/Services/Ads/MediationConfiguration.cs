namespace Platform.Services.Ads;

/// <summary>What the client learns when it starts: where the player is and whether a consent dialog applies to them.</summary>
/// <param name="CountryCode">Two-letter country code; empty when unknown.</param>
/// <param name="ConsentDialogState">Whether the consent dialog applies.</param>
public sealed record MediationConfiguration(string CountryCode, ConsentDialogState ConsentDialogState)
{
    /// <summary>The configuration before the client has started.</summary>
    public static MediationConfiguration NotStarted { get; } = new(string.Empty, ConsentDialogState.Unknown);
}

public enum ConsentDialogState
{
    /// <summary>Not determined yet.</summary>
    Unknown,

    /// <summary>The player must be asked before ads may use their data.</summary>
    Applies,

    /// <summary>No dialog is needed where the player is.</summary>
    DoesNotApply,
}
