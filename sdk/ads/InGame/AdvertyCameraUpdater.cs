namespace AdvertyIntegration;

/// <summary>Where an in-game advertising network would follow camera changes; with no in-game ads there is nothing to follow.</summary>
public static class AdvertyCameraUpdater
{
    public static void RegisterToCameraChangeEvent(Action eventAction)
    {
    }
}
