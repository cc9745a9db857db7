namespace BIToVYOverFirestore;

/// <summary>The conversion value the ad manager puts into its attribution events; this platform never moves it from 0.</summary>
public sealed partial class ConversionValuesManager
{
    public byte CurrentConversionValue { get; private set; }

    public void Initialize()
    {
    }

    public void UpdateUserTrackingStatus()
    {
    }
}
