using System.Globalization;
using Platform.Diagnostics;
using Platform.Services.Ads.Local.Overlay;
using Platform.Services.Overlay;

namespace Platform.Services.Ads.Local;

/// <summary>
/// Interstitial and rewarded ads. Each unit holds at most one loaded ad; a show uses it up. One full-screen ad is
/// up at a time; while it is, the game is paused and its time stands still. The close button works once the
/// countdown is over; a rewarded ad pays at that moment (reward received, then hidden on close), and its skip
/// button closes it before then without paying (hidden only).
/// </summary>
public sealed partial class LocalAdMediationService
{
    private readonly Dictionary<string, FullScreenSlot> _fullScreenSlots = new(StringComparer.Ordinal);
    private FullScreenSession? _session;

    /// <summary>The full-screen ad on screen, or none: what the autopilot reads to find the close button.</summary>
    public FullScreenAdView? FullScreenAd => _session is null ? null : _overlay.FullScreen;

    public bool IsShowingFullScreenAd => _session is not null;

    public void LoadInterstitial(string adUnitId) => LoadFullScreen(AdFormat.Interstitial, adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement) => ShowFullScreen(AdFormat.Interstitial, adUnitId, placement);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public void LoadRewarded(string adUnitId) => LoadFullScreen(AdFormat.Rewarded, adUnitId);

    public void ShowRewarded(string adUnitId, string? placement) => ShowFullScreen(AdFormat.Rewarded, adUnitId, placement);

    public bool IsRewardedReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    private bool IsReady(AdFormat format, string adUnitId) =>
        !string.IsNullOrEmpty(adUnitId) && _fullScreenSlots.TryGetValue(adUnitId, out FullScreenSlot? slot) && slot.Format == format && slot.Ready is not null;

    private void LoadFullScreen(AdFormat format, string adUnitId)
    {
        adUnitId ??= string.Empty;
        if (Refuse(adUnitId, format, out AdUnitSettings? unit) is { } refused)
        {
            Post(() => FinishLoad(format, adUnitId, null, refused));
            return;
        }

        FullScreenSlot slot = SlotOf(unit!);
        if (slot.Loading)
        {
            Log.Debug($"Ads: {format.ToText()} \"{adUnitId}\" is loading already; the load under way answers");
            return;
        }

        if (slot.Ready is { } ready)
        {
            // Already loaded: say so again rather than leave the caller waiting for an answer.
            Post(() => RaiseLoaded(format, adUnitId, ready));
            return;
        }

        slot.Loading = true;
        LoadOutcome outcome = _waterfalls.Run(Settings, unit!);
        _schedule.At(Now + (outcome.LatencyMillis / 1000d), () =>
        {
            slot.Loading = false;
            slot.Ready = outcome.Ad;
            FinishLoad(format, adUnitId, outcome.Ad, outcome.Error);
        });
    }

    private void FinishLoad(AdFormat format, string adUnitId, MediationAdInfo? ad, MediationError? error)
    {
        if (ad is not null)
        {
            Record(AdActivityKinds.Loaded, format, adUnitId, ad);
            RaiseLoaded(format, adUnitId, ad);
        }
        else
        {
            Record(AdActivityKinds.LoadFailed, format, adUnitId, error: error);
            RaiseLoadFailed(format, adUnitId, error!);
        }
    }

    private void ShowFullScreen(AdFormat format, string adUnitId, string? placement)
    {
        adUnitId ??= string.Empty;
        MediationError? refused = Refuse(adUnitId, format, out AdUnitSettings? unit);
        FullScreenSlot? slot = unit is null ? null : SlotOf(unit);
        if (refused is null && _session is not null)
        {
            refused = MediationError.AlreadyShowing;
        }
        else if (refused is null && slot!.Ready is null)
        {
            refused = MediationError.NotReady;
        }

        if (refused is not null)
        {
            // The loaded ad, if any, stays loaded: nothing was put on screen.
            FailDisplay(format, adUnitId, refused, (slot?.Ready ?? MediationAdInfo.None(adUnitId, format, placement)) with { Placement = placement });
            return;
        }

        MediationAdInfo ad = slot!.Ready! with { Placement = placement };
        slot.Ready = null;
        FullScreenFormatSettings settings = format == AdFormat.Rewarded ? Settings.Rewarded : Settings.Interstitial;
        if (settings.ForceDisplayFailure)
        {
            FailDisplay(format, adUnitId, MediationError.DisplayFailed, ad);
            return;
        }

        _session = new FullScreenSession(format, adUnitId, ad, Now, settings.CountdownSeconds);
        _overlay.FullScreen.Open(format, ad, NetworkColor(ad), settings.CountdownSeconds);
        GameCover.Hold(_engine, this);
        _engine.Application.QueuePause(true);
        Record(AdActivityKinds.Shown, format, adUnitId, ad);
        Post(() => RaiseDisplayed(format, adUnitId, ad));
        Post(() =>
        {
            Record(AdActivityKinds.Revenue, format, adUnitId, ad);
            RaiseRevenuePaid(format, adUnitId, ad);
        });
    }

    private void FailDisplay(AdFormat format, string adUnitId, MediationError error, MediationAdInfo ad)
    {
        Record(AdActivityKinds.DisplayFailed, format, adUnitId, ad, error);
        Post(() => RaiseDisplayFailed(format, adUnitId, error, ad));
    }

    private void TickFullScreen()
    {
        if (_session is not { } s)
        {
            return;
        }

        float left = (float)(s.Countdown - (Now - s.ShownAt));
        _overlay.FullScreen.ShowCountdown(left);
        if (s.CountdownOver || left > 0f)
        {
            return;
        }

        s.CountdownOver = true;
        _overlay.FullScreen.AllowClose();
        if (s.Format == AdFormat.Rewarded)
        {
            PayReward(s);
        }
    }

    // Apart from the per-frame step, whose every call would otherwise build the callback's closure.
    private void PayReward(FullScreenSession s)
    {
        RewardSettings r = Settings.Rewarded.Reward;
        var reward = new MediationReward(r.Label, r.Amount);
        Record(AdActivityKinds.Rewarded, s.Format, s.AdUnitId, s.Ad, detail: string.Create(CultureInfo.InvariantCulture, $"{reward.Amount} {reward.Label}"));
        Post(() => Raise(RewardedRewardReceived, s.AdUnitId, reward, s.Ad));
    }

    private void CloseFullScreen(bool skipped)
    {
        // The close button only works after the countdown and the skip only before it; both are checked here too.
        if (_session is not { } s || s.CountdownOver == skipped || (skipped && s.Format != AdFormat.Rewarded))
        {
            return;
        }

        _session = null;
        _overlay.FullScreen.Close();
        GameCover.Release(_engine, this);
        _engine.Application.QueuePause(false);
        Record(AdActivityKinds.Closed, s.Format, s.AdUnitId, s.Ad, detail: skipped ? "skipped before the reward" : null);
        Post(() => RaiseHidden(s.Format, s.AdUnitId, s.Ad));
    }

    private void ClickFullScreen()
    {
        if (_session is not { } s)
        {
            return;
        }

        Record(AdActivityKinds.Clicked, s.Format, s.AdUnitId, s.Ad);
        Post(() => RaiseClicked(s.Format, s.AdUnitId, s.Ad));
    }

    private FullScreenSlot SlotOf(AdUnitSettings unit)
    {
        if (!_fullScreenSlots.TryGetValue(unit.Id, out FullScreenSlot? slot))
        {
            slot = new FullScreenSlot(unit.Format);
            _fullScreenSlots[unit.Id] = slot;
        }

        return slot;
    }

    /// <summary>One full-screen ad unit: a load under way, or the ad it holds ready.</summary>
    private sealed class FullScreenSlot(AdFormat format)
    {
        public AdFormat Format { get; } = format;

        public bool Loading { get; set; }

        public MediationAdInfo? Ready { get; set; }
    }

    /// <summary>The ad on screen, since when, and whether its countdown is over.</summary>
    private sealed class FullScreenSession(AdFormat format, string adUnitId, MediationAdInfo ad, double shownAt, float countdown)
    {
        public AdFormat Format { get; } = format;

        public string AdUnitId { get; } = adUnitId;

        public MediationAdInfo Ad { get; } = ad;

        public double ShownAt { get; } = shownAt;

        public float Countdown { get; } = countdown;

        public bool CountdownOver { get; set; }
    }
}
