using Platform.Assets;

namespace ABTRConfig;

/// <summary>
/// The built-in remote-config defaults and the show gap in force, which the ad manager reads. The asset packaged
/// under "RCDefault/" supplies the defaults; without one the initial values of <see cref="Data"/> hold.
/// </summary>
public sealed class RCDefaultValues : DataAsset
{
    public const string ResourceFolder = "RCDefault/";

    private static RCDefaultValues? _instance;

    public Data _data { get; set; } = new();

    /// <summary>The first defaults asset under "RCDefault/", or a record of the initial values when there is none.</summary>
    public static RCDefaultValues Instance => _instance ??= AssetLibrary.Current.LoadAll<RCDefaultValues>(ResourceFolder).FirstOrDefault() ?? new RCDefaultValues();

    public static int[] InterstitialRequestGaps => Instance._data.InterstitalRequestGaps;

    public static int[] RewardedRequestGaps => Instance._data.RewardedRequestGaps;

    /// <summary>Seconds between interstitials; an applied remote value stays for the process.</summary>
    public static int InterstitialShowGap
    {
        get => Instance._data.InterstitialShowGap;
        set => Instance._data.InterstitialShowGap = value;
    }

    public static bool IsMopubEnabled => Instance._data.IsMopubEnabled;

    internal static void Reset() => _instance = null;

    protected override void OnLoaded()
    {
        if (_instance is not null && !ReferenceEquals(_instance, this))
        {
            Destroy();
        }
    }

    public sealed class Data
    {
        public int[] InterstitalRequestGaps { get; set; } = [6, 16, 36, 61];

        public int[] RewardedRequestGaps { get; set; } = [6, 16, 36, 61];

        public int InterstitialShowGap { get; set; } = 30;

        public bool IsMopubEnabled { get; set; } = true;
    }
}
