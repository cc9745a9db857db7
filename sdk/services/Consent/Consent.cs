namespace Corvane.Veyra.Services;

/// <summary>Holds the consent vocabulary.</summary>
public sealed class Consent
{
    private Consent()
    {
    }

    /// <summary>The player's consent to personal-data processing. Only Unknown, Denied and Consented occur here.</summary>
    public enum Status
    {
        Unknown = 0,
        Denied = 1,
        DoNotTrack = 2,
        PotentialWhitelist = 3,
        Consented = 4,
    }
}
