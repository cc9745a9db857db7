using System.Globalization;
using System.Text;
using Game.Scripts.Utilities;
using Orvel.UIModule.Views;
using Platform.Core;
using Platform.UI;
using UI.Controllers;
using UI.Models;

namespace UI.Views;

/// <summary>
/// The look of an upgrade button: its level, its price or a maxed mark, overlays that darken it while the player
/// cannot pay, and a line telling what the next level gives (what the top level gives once maxed).
/// </summary>
public sealed class UpgradeButtonView : UiView<UpgradeButtonController>
{
    public const string LevelPattern = "LEVEL {0}";

    private static readonly CompositeFormat LevelFormat = CompositeFormat.Parse(LevelPattern);

    private readonly Subject<int>.SubscriptionCallback _levelSubscription;
    private readonly Subject<int>.SubscriptionCallback _priceSubscription;
    private readonly Subject<bool>.SubscriptionCallback _maxedSubscription;
    private readonly Subject<bool>.SubscriptionCallback _affordableSubscription;

    public UpgradeButtonView()
    {
        _levelSubscription = LevelSubscription;
        _priceSubscription = PriceSubscription;
        _maxedSubscription = MaxedSubscription;
        _affordableSubscription = AffordableSubscription;
    }

    /// <summary>Shown while the upgrade is not affordable.</summary>
    public SceneObject[] blackenObjects { get; set; } = [];

    public SceneObject? maxedContainer { get; set; }

    public SceneObject? priceContainer { get; set; }

    public Text? levelView { get; set; }

    public Text? priceView { get; set; }

    /// <summary>Where the effect line is written; none shows no line.</summary>
    public Text? effectView { get; set; }

    /// <summary>What the upgrade gives at a level, in a few words ("+8% speed"); authored per upgrade.</summary>
    public Func<int, string>? effectAtLevel { get; set; }

    /// <summary>The effect line before the top level, with the next level's effect in place of {0}.</summary>
    public CompositeFormat nextEffectPattern { get; set; } = CompositeFormat.Parse("{0}");

    /// <summary>The effect line at the top level, with that level's effect in place of {0}.</summary>
    public CompositeFormat maxedEffectPattern { get; set; } = CompositeFormat.Parse("{0}");

    private UpgradeButtonModel? Model => Controller?.Model;

    protected override void Bind()
    {
        if (Model is not { } model)
        {
            return;
        }

        model.Level.Subscribe(_levelSubscription);
        model.Price.Subscribe(_priceSubscription);
        model.IsMaxed.Subscribe(_maxedSubscription);
        model.IsAffordable.Subscribe(_affordableSubscription);
    }

    protected override void Unbind()
    {
        if (Model is not { } model)
        {
            return;
        }

        model.IsAffordable.Unsubscribe(_affordableSubscription);
        model.IsMaxed.Unsubscribe(_maxedSubscription);
        model.Price.Unsubscribe(_priceSubscription);
        model.Level.Unsubscribe(_levelSubscription);
    }

    protected override void OnDestroyed() => Unbind();

    private void LevelSubscription(bool init, int level)
    {
        if (levelView is not null)
        {
            levelView.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, level);
        }

        WriteEffect();
    }

    private void PriceSubscription(bool init, int price)
    {
        if (priceView is not null)
        {
            priceView.Value = price.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void MaxedSubscription(bool init, bool maxed)
    {
        priceContainer?.SetActive(!maxed);
        maxedContainer?.SetActive(maxed);
        WriteEffect();
    }

    private void AffordableSubscription(bool init, bool affordable)
    {
        foreach (SceneObject overlay in blackenObjects)
        {
            overlay.SetActive(!affordable);
        }
    }

    private void WriteEffect()
    {
        if (effectView is null || Model is not { } model)
        {
            return;
        }

        if (effectAtLevel is null)
        {
            effectView.Value = string.Empty;
            return;
        }

        // No level follows the top one (nor the top of the 32-bit range): show what the player has.
        int level = model.Level.Value;
        bool top = model.IsMaxed.Value || level == int.MaxValue;
        string effect = effectAtLevel(top ? level : level + 1);
        effectView.Value = string.Format(CultureInfo.InvariantCulture, top ? maxedEffectPattern : nextEffectPattern, effect);
    }
}
