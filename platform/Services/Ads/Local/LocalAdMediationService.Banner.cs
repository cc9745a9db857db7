using Platform.Diagnostics;
using Platform.Mathematics;
using Platform.Services.Ads.Local.Overlay;

namespace Platform.Services.Ads.Local;

/// <summary>
/// Banners. Creating one starts its load; it is on screen once it is loaded and shown. Every ad it shows counts
/// one impression, reported through revenue paid. It loads its next ad after the refresh interval, and after a
/// failed load tries again after the same interval, as mediation banners do by themselves.
/// </summary>
public sealed partial class LocalAdMediationService
{
    private readonly Dictionary<string, BannerSlot> _banners = new(StringComparer.Ordinal);

    /// <summary>The view of a created banner, or none: for tests and the developers' screenshots.</summary>
    public BannerView? FindBanner(string adUnitId) => _banners.TryGetValue(adUnitId ?? string.Empty, out BannerSlot? slot) ? slot.View : null;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        adUnitId ??= string.Empty;
        if (Refuse(adUnitId, AdFormat.Banner, out AdUnitSettings? unit) is { } refused)
        {
            Post(() => FinishLoad(AdFormat.Banner, adUnitId, null, refused));
            return;
        }

        if (_banners.ContainsKey(adUnitId))
        {
            Log.Warning($"Ads: banner \"{adUnitId}\" exists already; create ignored");
            return;
        }

        var slot = new BannerSlot(unit!, BannerView.Build(_overlay.Banners, adUnitId));
        _banners[adUnitId] = slot;
        slot.View.Creative.AddClickListener(() => ClickBanner(slot));
        LoadBanner(slot);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (Banner(adUnitId, "set its background colour") is { } slot)
        {
            slot.Background = color;
            Present(slot);
        }
    }

    public void ShowBanner(string adUnitId)
    {
        if (Banner(adUnitId, "show") is { } slot)
        {
            slot.Shown = true;
            Present(slot);
        }
    }

    public void HideBanner(string adUnitId)
    {
        if (Banner(adUnitId, "hide") is { } slot)
        {
            slot.Shown = false;
            Present(slot);
        }
    }

    public void DestroyBanner(string adUnitId)
    {
        if (Banner(adUnitId, "destroy") is { } slot)
        {
            slot.Destroyed = true;
            _banners.Remove(slot.Unit.Id);
            _engine.Destroy(slot.View.SceneObject);
        }
    }

    private BannerSlot? Banner(string adUnitId, string what)
    {
        if (_banners.TryGetValue(adUnitId ?? string.Empty, out BannerSlot? slot))
        {
            return slot;
        }

        Log.Warning($"Ads: no banner \"{adUnitId}\" was created; cannot {what} it");
        return null;
    }

    private void LoadBanner(BannerSlot slot)
    {
        slot.Loading = true;
        LoadOutcome outcome = _waterfalls.Run(Settings, slot.Unit);
        _schedule.At(Now + (outcome.LatencyMillis / 1000d), () =>
        {
            if (slot.Destroyed)
            {
                return;
            }

            slot.Loading = false;
            if (outcome.Ad is { } ad)
            {
                slot.Ad = ad;
                slot.Impressed = false;
            }

            FinishLoad(AdFormat.Banner, slot.Unit.Id, outcome.Ad, outcome.Error);
            Present(slot);
            if (Settings.Banner.RefreshSeconds > 0f)
            {
                _schedule.At(Now + Settings.Banner.RefreshSeconds, () =>
                {
                    if (!slot.Destroyed && !slot.Loading)
                    {
                        LoadBanner(slot);
                    }
                });
            }
        });
    }

    /// <summary>Brings the view up to date; a newly visible ad counts its impression.</summary>
    private void Present(BannerSlot slot)
    {
        bool visible = slot.Shown && slot.Ad is not null;
        slot.View.Present(slot.Ad, NetworkColor(slot.Ad), slot.Background, visible);
        if (!visible || slot.Impressed)
        {
            return;
        }

        slot.Impressed = true;
        MediationAdInfo ad = slot.Ad!;
        string unit = slot.Unit.Id;
        Post(() =>
        {
            Record(AdActivityKinds.Revenue, AdFormat.Banner, unit, ad);
            RaiseRevenuePaid(AdFormat.Banner, unit, ad);
        });
    }

    private void ClickBanner(BannerSlot slot)
    {
        if (slot.Ad is not { } ad || slot.Destroyed)
        {
            return;
        }

        Record(AdActivityKinds.Clicked, AdFormat.Banner, slot.Unit.Id, ad);
        Post(() => RaiseClicked(AdFormat.Banner, slot.Unit.Id, ad));
    }

    /// <summary>One created banner: its view, the ad it shows, whether the game wants it shown.</summary>
    private sealed class BannerSlot
    {
        public BannerSlot(AdUnitSettings unit, BannerView view)
        {
            Unit = unit;
            View = view;
        }

        public AdUnitSettings Unit { get; }

        public BannerView View { get; }

        public MediationAdInfo? Ad { get; set; }

        public Color Background { get; set; } = Color.Clear;

        public bool Shown { get; set; }

        public bool Loading { get; set; }

        public bool Impressed { get; set; }

        public bool Destroyed { get; set; }
    }
}
