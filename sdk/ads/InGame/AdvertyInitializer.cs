namespace AdvertyIntegration;

/// <summary>The start of an in-game advertising network; this game places no in-game ads, so it does nothing.</summary>
public static class AdvertyInitializer
{
    public static void Initialize()
    {
    }
}
