/*
 * Measures the frame cost of the ad service by stepping three separate worlds, each with its own
 * engine, simulated clock and data folder. Setup brings each world to a steady state, and each
 * benchmark then runs a single frame in one of them. Time moves only when a world is stepped, so
 * load delays and countdowns pass in simulated seconds, whatever the real speed.
 */
using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Services.Ads;
using Platform.Services.Ads.Local;
using Platform.UI;

namespace Bench;

/// <summary>
/// What the ad mediation service costs a frame: an engine with only the interface system, beside the same engine
/// with the service, its banner up (its refresh every 30 s included), and with a rewarded ad counting down.
/// </summary>
[MemoryDiagnoser]
public class AdOverlayBenchmark
{
    /// <summary>
    /// These ids must match the ad units in the settings below, since the load and show calls use
    /// the same constants.
    /// </summary>
    private const string Banner = "ban-1";
    private const string Rewarded = "rew-1";

    private World _bare = null!;
    private World _banner = null!;
    private World _rewarded = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new World(withAds: false);
        _banner = new World(withAds: true);
        _rewarded = new World(withAds: true);
        LocalAdMediationService ads = _rewarded.Ads!;
        ads.LoadRewarded(Rewarded);
        // Sixty frames are one simulated second, which leaves room for the network's 100 to 300 ms
        // delay before the ad is shown.
        _rewarded.Step(60);

        // Long enough that the countdown never ends while measured.
        ads.Settings.Rewarded.CountdownSeconds = 1e6f;
        // The countdown of 1e6 seconds would take 60 million frames to run out. This world's
        // constructor has already put up a banner, so its figure covers the banner and the
        // rewarded ad together.
        ads.ShowRewarded(Rewarded, "bench");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _banner.Dispose();
        _rewarded.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutAds() => _bare.Step(1);

    [Benchmark]
    public void FrameWithBanner() => _banner.Step(1);

    [Benchmark]
    public void FrameWithRewardedAdUp() => _rewarded.Step(1);

    private sealed class World : IDisposable
    {
        private readonly SimulatedClock _clock = new();
        private readonly Engine _engine;
        /// <summary>
        /// The random part of the name keeps the worlds, and runs side by side, out of each other's
        /// files.
        /// </summary>
        private readonly string _data = Path.Combine(Path.GetTempPath(), "ad-bench-" + Guid.NewGuid().ToString("N"));

        public World(bool withAds)
        {
            _engine = new Engine(_clock);
            // Created in the bare world too, so the difference between the figures is the ads and
            // not the interface system.
            UiEventSystem.For(_engine);
            if (!withAds)
            {
                return;
            }

            var network = new NetworkSettings
            {
                Name = "Meridian",
                LatencyMs = new RangeSettings { Min = 100, Max = 300 },
                Formats = new NetworkFormats
                {
                    Rewarded = new NetworkFormatSettings { Placement = "m-rew", Revenue = new RangeSettings { Min = 0.01, Max = 0.02 } },
                    Banner = new NetworkFormatSettings { Placement = "m-ban", Revenue = new RangeSettings { Min = 0.0001, Max = 0.0002 } },
                },
            };
            var settings = new MediationSettings
            {
                Networks = [network],
                Waterfalls = [new WaterfallSettings { Name = "W", Networks = ["Meridian"] }],
                AdUnits =
                [
                    new AdUnitSettings { Id = Banner, Format = AdFormat.Banner, Waterfall = "W" },
                    new AdUnitSettings { Id = Rewarded, Format = AdFormat.Rewarded, Waterfall = "W" },
                ],
            };
            // A fixed seed gives each run the same sequence of random numbers.
            Ads = new LocalAdMediationService(_engine, settings, _data, new RandomSource(1));
            Ads.SetAccountKey("bench");
            Ads.Start([Banner, Rewarded]);
            Step(60);
            Ads.CreateBanner(Banner, BannerPosition.BottomCenter);
            Ads.ShowBanner(Banner);
            Step(60);
        }

        /// <summary>
        /// Null in the world without ads.
        /// </summary>
        public LocalAdMediationService? Ads { get; }

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The clock moves first, so the frame sees 1/60 s gone by.
                _clock.Advance(1.0 / 60.0);
                _engine.RunFrame();
            }
        }

        public void Dispose()
        {
            // The service goes before the engine it was built on, and the folder last, once both
            // have let go of it.
            Ads?.Dispose();
            _engine.Dispose();
            // The bare world never starts the service, and deleting a folder that does not exist
            // would throw.
            if (Directory.Exists(_data))
            {
                Directory.Delete(_data, recursive: true);
            }
        }
    }
}
