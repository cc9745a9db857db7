namespace Corvane.Veyra.Services;

/// <summary>Asking the player for a store rating; the game decides when.</summary>
public interface IRatingSystem
{
    /// <summary>Starts the store's in-app review flow.</summary>
    void Rate();

    /// <summary>Opens the app's page in the store.</summary>
    void OpenRatePage();
}
