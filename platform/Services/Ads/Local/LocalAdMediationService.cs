using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Services.Ads.Local.Overlay;
using Platform.Services.Overlay;

namespace Platform.Services.Ads.Local;

/// <summary>
/// The ad mediation client as a local service: networks simulated from <see cref="MediationSettings"/>, ads drawn
/// over the game on a canvas of its own (<see cref="AdOverlay"/>), the player's consent kept under the data
/// directory. Loads answer after their simulated latency on the engine's unscaled clock, so a headless run on the
/// simulated clock behaves like a window; every draw comes from one seeded source, so a seeded run repeats.
/// <para>
/// A full-screen ad stands for the phone's ad screen in front of the app: showing it queues the application pause
/// and holds game time still, closing it lets time go and queues the resume. Its own countdown runs on real time.
/// Everything the service does is logged and handed to <see cref="ActivitySink"/>.
/// </para>
/// </summary>
public sealed partial class LocalAdMediationService : IAdMediationClient, IDisposable
{
    private readonly Engine _engine;
    private readonly WaterfallSimulator _waterfalls;
    private readonly MediationSchedule _schedule = new();
    private readonly ConsentStore? _consent;
    private readonly AdOverlay _overlay;
    private string _accountKey = string.Empty;
    private bool _hasUserConsent;

    /// <param name="engine">The engine the ads are drawn in and whose clocks and queue the service uses.</param>
    /// <param name="settings">The networks, units and switches, checked here; read at every load and show.</param>
    /// <param name="dataDirectory">Where the consent answer is kept (under "ads/"); none keeps it for this run only.</param>
    /// <param name="random">The source of every draw; by default one of its own, seeded from the run's seed when there is one.</param>
    public LocalAdMediationService(Engine engine, MediationSettings settings, string? dataDirectory, RandomSource? random = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        MediationSettingsCheck.Check(settings);
        _engine = engine;
        Settings = settings;

        // A source of its own: ads loading at other moments must not change the game's own draws.
        _waterfalls = new WaterfallSimulator(random ?? (GameRandom.Seed is int seed ? new RandomSource(seed ^ SeedSalt) : new RandomSource()));
        _consent = string.IsNullOrEmpty(dataDirectory) ? null : new ConsentStore(Path.Combine(dataDirectory, ConsentStore.RelativePath), () => _engine.Time.UtcNow);
        _hasUserConsent = _consent?.Read() ?? false;
        _overlay = AdOverlay.Create(engine);
        _overlay.Tick = Tick;
        _overlay.FullScreen.CloseButton.AddClickListener(() => CloseFullScreen(skipped: false));
        _overlay.FullScreen.SkipButton.AddClickListener(() => CloseFullScreen(skipped: true));
        _overlay.FullScreen.CallToActionButton.AddClickListener(ClickFullScreen);
        _overlay.Consent.AcceptButton.AddClickListener(() => AnswerConsent(accepted: true));
        _overlay.Consent.DeclineButton.AddClickListener(() => AnswerConsent(accepted: false));
    }

    private const int SeedSalt = 0x5EED_AD5;

    public MediationSettings Settings { get; }

    /// <summary>Where the service's records go besides the log (the run's event store); none keeps them in the log only.</summary>
    public IAdActivitySink? ActivitySink { get; set; }

    public bool IsStarted { get; private set; }

    public MediationConfiguration Configuration { get; private set; } = MediationConfiguration.NotStarted;

    /// <summary>The canvas the ads are drawn on.</summary>
    public AdOverlay Overlay => _overlay;

    /// <summary>Real seconds on the engine's unscaled clock: what latencies and countdowns count in.</summary>
    private double Now => _engine.Time.UnscaledNow;

    public void SetAccountKey(string accountKey) => _accountKey = accountKey ?? string.Empty;

    public void Start(IReadOnlyList<string> adUnitIds)
    {
        ArgumentNullException.ThrowIfNull(adUnitIds);
        if (RefuseAccount() is { } why)
        {
            // Never the key itself in the log.
            Log.Error($"Ads: the client does not start: {why}");
            return;
        }

        foreach (string id in adUnitIds)
        {
            if (Settings.FindAdUnit(id) is null)
            {
                Log.Warning($"Ads: ad unit \"{id}\" is not one of the ad units in {MediationSettings.FileName}; it will not load");
            }
        }

        var configuration = new MediationConfiguration(Settings.CountryCode, Settings.ConsentDialog);
        _schedule.At(Now + (Settings.StartLatencyMs / 1000d), () =>
        {
            Configuration = configuration;
            IsStarted = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Ads: started with {adUnitIds.Count} ad units (country \"{configuration.CountryCode}\", consent dialog {configuration.ConsentDialogState})"));
            Raise(Started, configuration);
        });
    }

    public void Dispose()
    {
        GameCover.Release(_engine, this);
        if (_overlay.IsAlive)
        {
            _engine.Destroy(_overlay.SceneObject);
        }
    }

    private string? RefuseAccount()
    {
        if (_accountKey.Length == 0)
        {
            return "no account key was set";
        }

        if (Settings.AccountKey is { } expected
            && !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(_accountKey), Encoding.UTF8.GetBytes(expected)))
        {
            return $"the account key is not the one {MediationSettings.FileName} accepts";
        }

        return null;
    }

    /// <summary>The per-frame step of the overlay: due work goes to the main-thread queue, the countdown moves on.</summary>
    private void Tick()
    {
        _schedule.PostDue(Now, _engine.MainThread);
        TickFullScreen();
    }

    /// <summary>Work that is a callback: it runs in the dispatch phase of the next frame, never inside the call.</summary>
    private void Post(Action work) => _engine.MainThread.Post(work);

    /// <summary>Why <paramref name="adUnitId"/> cannot be loaded or shown as <paramref name="format"/>, or none.</summary>
    private MediationError? Refuse(string adUnitId, AdFormat format, out AdUnitSettings? unit)
    {
        unit = null;
        if (string.IsNullOrEmpty(adUnitId))
        {
            return MediationError.InvalidAdUnit(string.Empty, string.Empty);
        }

        if (!IsStarted)
        {
            return MediationError.NotStarted;
        }

        unit = Settings.FindAdUnit(adUnitId);
        if (unit is null)
        {
            return MediationError.InvalidAdUnit(adUnitId, $"is not one of the ad units in {MediationSettings.FileName}");
        }

        if (unit.Format != format)
        {
            MediationError wrong = MediationError.InvalidAdUnit(adUnitId, $"is a {unit.Format.ToText()} unit, not for {format.ToText()} ads");
            unit = null;
            return wrong;
        }

        return null;
    }

    private Mathematics.Color NetworkColor(MediationAdInfo? ad) =>
        ad is not null && Settings.FindNetwork(ad.NetworkName) is { } network ? network.ParsedColor : Mathematics.Color.FromHex("#39424E");
}
