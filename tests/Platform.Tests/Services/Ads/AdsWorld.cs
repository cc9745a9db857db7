/*
 * Sets up the local ad service on a test engine and offers the steps the ad tests share: start,
 * load, show, tap. The constructor builds the service and then subscribes to its events, so each
 * callback ends up as a line in the journal. Start and Load run the world until the matching state
 * or journal line appears, while Show only passes the request on. Latencies and revenue ranges are
 * fixed in the settings built here, which lets tests reckon with exact times.
 */
using Harness;
using Platform.Core;
using Platform.Services.Ads;
using Platform.Services.Ads.Local;

namespace Platform.Tests.Services.Ads;

/// <summary>
/// A test world with the local mediation service over the default 540x960 screen, a data directory of its own and
/// a journal of every callback with the frame and phase it arrived in.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public const string AccountKey = "test-account";
    public const string Interstitial = "int-1";
    public const string Rewarded = "rew-1";
    public const string Banner = "ban-1";

    /// <summary>
    /// True when no directory was passed in. A caller that brings its own keeps it after Dispose,
    /// which is how a test can open a second world on the same data.
    /// </summary>
    private readonly bool _ownsDirectory;

    public AdsWorld(MediationSettings? settings = null, string? dataDirectory = null, int? seed = 12345)
    {
        World = new TestWorld(seed: seed);
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "ads-tests-" + Guid.NewGuid().ToString("N"));
        Settings = settings ?? SettingsWith(Network("Meridian"));
        // The service must exist before Listen runs, because Listen attaches to its events.
        Service = new LocalAdMediationService(World.Engine, Settings, DataDirectory);
        Listen();
    }

    public TestWorld World { get; }

    public Engine Engine => World.Engine;

    public string DataDirectory { get; }

    /// <summary>
    /// The same object the service was given, so a test can switch a flag such as ForceNoFill or
    /// ForceDisplayFailure between steps and the next load or show obeys it.
    /// </summary>
    public MediationSettings Settings { get; }

    public LocalAdMediationService Service { get; }

    /// <summary>Every callback as "Name unit" (with "code=N" for errors), in arrival order.</summary>
    public List<string> Journal { get; } = [];

    /// <summary>Where each journal line arrived: the frame and the phase.</summary>
    public List<(long Frame, FramePhase Phase)> Arrivals { get; } = [];

    /// <summary>
    /// Set just before its journal line is added. Reward and display-failure callbacks leave it
    /// unchanged, although they carry an ad as well.
    /// </summary>
    public MediationAdInfo? LastAd { get; private set; }

    public MediationError? LastError { get; private set; }

    // ---- settings ----

    /// <summary>One network serving every format, answering after exactly <paramref name="latencyMs"/>.</summary>
    public static NetworkSettings Network(string name, double fillRate = 1d, int latencyMs = 400, double errorRate = 0d, bool undisclosed = false,
        string precision = "exact") => new()
        {
            Name = name,
            FillRate = fillRate,
            ErrorRate = errorRate,
            LatencyMs = new RangeSettings { Min = latencyMs, Max = latencyMs },
            RevenuePrecision = precision,
            UndisclosedRevenue = undisclosed,
            Formats = new NetworkFormats
            {
                Interstitial = Format(name, "int", undisclosed, 0.01, 0.02),
                Rewarded = Format(name, "rew", undisclosed, 0.02, 0.05),
                Banner = Format(name, "ban", undisclosed, 0.0001, 0.0005),
            },
        };

    /// <summary>Settings asking <paramref name="networks"/> in order for the three units int-1, rew-1 and ban-1.</summary>
    public static MediationSettings SettingsWith(params NetworkSettings[] networks) => new()
    {
        AccountKey = AccountKey,
        StartLatencyMs = 100,
        LoadTimeoutMs = 5000,
        CountryCode = "DE",
        ConsentDialog = ConsentDialogState.Applies,
        Interstitial = new FullScreenFormatSettings { CountdownSeconds = 5f },
        Rewarded = new RewardedFormatSettings { CountdownSeconds = 3f, Reward = new RewardSettings { Label = "coins", Amount = 5 } },
        Banner = new BannerFormatSettings { RefreshSeconds = 30f },
        Networks = networks,
        Waterfalls = [new WaterfallSettings { Name = "Test Waterfall", TestName = "group-a", Networks = [.. networks.Select(n => n.Name)] }],
        AdUnits =
        [
            new AdUnitSettings { Id = Interstitial, Format = AdFormat.Interstitial, Waterfall = "Test Waterfall" },
            new AdUnitSettings { Id = Rewarded, Format = AdFormat.Rewarded, Waterfall = "Test Waterfall" },
            new AdUnitSettings { Id = Banner, Format = AdFormat.Banner, Waterfall = "Test Waterfall" },
        ],
    };

    /// <summary>
    /// Builds the placement from both names, such as "Meridian-rew". An undisclosed network gets no
    /// revenue range at all, not a range of zero.
    /// </summary>
    private static NetworkFormatSettings Format(string network, string format, bool undisclosed, double min, double max) => new()
    {
        Placement = $"{network}-{format}",
        Revenue = undisclosed ? null : new RangeSettings { Min = min, Max = max },
    };

    // ---- steps ----

    /// <summary>Starts the client and waits for it to report so.</summary>
    public void Start()
    {
        // The key is handed over before the start. With a start latency of 100 ms the 5 second
        // limit is only reached when something is wrong.
        Service.SetAccountKey(AccountKey);
        Service.Start([Banner, Interstitial, Rewarded]);
        World.RunUntil(() => Service.IsStarted, 5f, "the client to start");
    }

    /// <summary>Loads a full-screen unit and waits for its answer; true when it loaded.</summary>
    public bool Load(AdFormat format, string unit)
    {
        // Remembers where the journal ends, so the answer to an earlier load is not taken for this
        // one.
        int before = Journal.Count;
        if (format == AdFormat.Rewarded)
        {
            Service.LoadRewarded(unit);
        }
        else
        {
            Service.LoadInterstitial(unit);
        }

        // "Load" occurs in both "Loaded" and "LoadFailed", so either answer ends the wait. The
        // limit of 10 seconds lies above the load timeout of 5.
        World.RunUntil(() => Journal.Skip(before).Any(l => l.Contains("Load", StringComparison.Ordinal)), 10f, $"an answer to the load of {unit}");
        // Only the newest line is examined, so the answer must be the last callback to arrive. For
        // a rewarded unit, "RewardedLoaded rew-1" gives true and "RewardedLoadFailed rew-1 code=N"
        // gives false.
        return Journal[^1].StartsWith(format + "Loaded", StringComparison.Ordinal);
    }

    /// <summary>
    /// Does not step the world, so a test can look at the service in the very frame of the call.
    /// Any format but Rewarded is shown as an interstitial.
    /// </summary>
    public void Show(AdFormat format, string unit, string placement = "test_placement")
    {
        if (format == AdFormat.Rewarded)
        {
            Service.ShowRewarded(unit, placement);
        }
        else
        {
            Service.ShowInterstitial(unit, placement);
        }
    }

    public void Tap(Component element) => World.Tap(element);

    public void ClearJournal()
    {
        // Both lists are emptied together, because an entry in one belongs to the entry at the
        // same index in the other.
        Journal.Clear();
        Arrivals.Clear();
    }

    public void Dispose()
    {
        // The service goes first because it was built on the world's engine. The directory is
        // deleted last, and only if it exists.
        Service.Dispose();
        World.Dispose();
        if (_ownsDirectory && Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }

    /// <summary>
    /// Subscribes to the service's events. Ad and Error build handlers that share one naming
    /// scheme, and each pass of the loop captures its own name, so Ad("Loaded") in the rewarded
    /// pass writes "RewardedLoaded rew-1".
    /// </summary>
    private void Listen()
    {
        LocalAdMediationService s = Service;
        s.Started += c => Note($"Started {c.CountryCode} {c.ConsentDialogState}");
        s.ConsentDialogDismissed += () => Note("ConsentDialogDismissed");
        foreach ((AdFormat format, string name) in new[] { (AdFormat.Interstitial, "Interstitial"), (AdFormat.Rewarded, "Rewarded"), (AdFormat.Banner, "Banner") })
        {
            Action<string, MediationAdInfo> Ad(string what) => (unit, ad) =>
            {
                LastAd = ad;
                Note($"{name}{what} {unit}");
            };
            Action<string, MediationError> Error(string what) => (unit, e) =>
            {
                LastError = e;
                Note($"{name}{what} {unit} code={e.Code}");
            };
            switch (format)
            {
                case AdFormat.Interstitial:
                    s.InterstitialLoaded += Ad("Loaded");
                    s.InterstitialLoadFailed += Error("LoadFailed");
                    s.InterstitialDisplayed += Ad("Displayed");
                    s.InterstitialClicked += Ad("Clicked");
                    s.InterstitialHidden += Ad("Hidden");
                    // This event has a third argument that the shared error handler does not take,
                    // so a small lambda drops it and passes on the first two.
                    s.InterstitialDisplayFailed += (unit, e, _) => Error("DisplayFailed")(unit, e);
                    s.InterstitialRevenuePaid += Ad("RevenuePaid");
                    break;
                case AdFormat.Rewarded:
                    s.RewardedLoaded += Ad("Loaded");
                    s.RewardedLoadFailed += Error("LoadFailed");
                    s.RewardedDisplayed += Ad("Displayed");
                    s.RewardedClicked += Ad("Clicked");
                    s.RewardedRevenuePaid += Ad("RevenuePaid");
                    s.RewardedHidden += Ad("Hidden");
                    s.RewardedDisplayFailed += (unit, e, _) => Error("DisplayFailed")(unit, e);
                    // Writes the reward in place of the ad, for example "RewardedRewardReceived
                    // rew-1 5 coins" with the default settings.
                    s.RewardedRewardReceived += (unit, reward, _) => Note($"RewardedRewardReceived {unit} {reward.Amount} {reward.Label}");
                    break;
                default:
                    s.BannerLoaded += Ad("Loaded");
                    s.BannerLoadFailed += Error("LoadFailed");
                    s.BannerClicked += Ad("Clicked");
                    s.BannerRevenuePaid += Ad("RevenuePaid");
                    break;
            }
        }
    }

    /// <summary>
    /// The one place that adds to the journal. Recording the frame and phase in the same call keeps
    /// both lists equally long.
    /// </summary>
    private void Note(string line)
    {
        Journal.Add(line);
        Arrivals.Add((Engine.Time.FrameCount, Engine.Phase));
    }
}
