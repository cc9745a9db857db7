using System.Globalization;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Elements;
using Game.Scripts.UI.Models;
using Platform.Core;
using Platform.UI;

namespace Game.Scripts.UI.Views.Panels;

/// <summary>
/// The result panel's look: a win layout (a title, the reward with the money icon, a collect button and the coins
/// that fly from it) or a loss layout (an out-of-breath line and a button to go on). It scales in and vanishes at
/// once. Each opening takes one tap: the button tapped is switched off until the panel opens again, so a second tap
/// can neither pay twice nor finish twice.
/// </summary>
public sealed class GameOverPanelView : PanelView<GameOverPanelController>
{
    /// <summary>Seconds from the last coin landing to handing the game back.</summary>
    public const float FinishDelay = 1f;

    /// <summary>The win title when the place is not known.</summary>
    public const string FinishedTitle = "FINISHED!";

    /// <summary>The root of the win layout.</summary>
    public Transform? _successParent { get; set; }

    /// <summary>The root of the loss layout.</summary>
    public Transform? _failedParent { get; set; }

    /// <summary>The collect button of the win layout, bound to <see cref="OnSuccessButtonClicked"/>.</summary>
    public Button? _successButton { get; set; }

    /// <summary>The button of the loss layout, bound to <see cref="OnFailedButtonClicked"/>.</summary>
    public Button? _failedButton { get; set; }

    public Text? _rewardAmountText { get; set; }

    /// <summary>The win layout's title: the finishing place when known.</summary>
    public Text? _successTitleText { get; set; }

    public MovingCoinsElement? _movingCoins { get; set; }

    /// <summary>Where the coins fly.</summary>
    public Transform? MoneyCollectTarget
    {
        get => _movingCoins?.Target;
        set
        {
            if (_movingCoins is not null)
            {
                _movingCoins.Target = value;
            }
        }
    }

    private GameOverPanelModel? Model => Controller?.Model;

    /// <summary>"1ST PLACE!", "2ND PLACE!" … for a place from 1; <see cref="FinishedTitle"/> without one.</summary>
    public static string TitleFor(int? place)
    {
        if (place is not { } p || p < 1)
        {
            return FinishedTitle;
        }

        string suffix = (p % 100) is >= 11 and <= 13 ? "TH" : (p % 10) switch
        {
            1 => "ST",
            2 => "ND",
            3 => "RD",
            _ => "TH",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{p}{suffix} PLACE!");
    }

    /// <summary>The panel does not animate out: it vanishes at once.</summary>
    public override void Close() => CloseImmediate();

    /// <summary>Hides the panel now, also half-way through its opening.</summary>
    public void CloseImmediate()
    {
        if (!Opened && !Animating)
        {
            return;
        }

        StopAnimation();
        Opened = false;
        Unbind();
        contentRoot?.SetActive(false);
        foregroundBlocker?.SetActive(false);
        backgroundBlocker?.SetActive(false);
    }

    /// <summary>The collect tap: pays when the first coin lands and finishes a second after the last.</summary>
    public void OnSuccessButtonClicked()
    {
        if (_successButton is not null)
        {
            _successButton.Interactable = false;
        }

        GameOverPanelController? controller = Controller;
        if (controller is null)
        {
            return;
        }

        Action paid = controller.OnMoneyCollected;
        Action landed = () => AfterDelay(controller.OnMoneyAnimationEnded);
        if (_movingCoins is { IsAlive: true } coins)
        {
            coins.Play(paid, landed);
        }
        else
        {
            paid();
            landed();
        }
    }

    /// <summary>The loss tap: finishes at once, paying nothing.</summary>
    public void OnFailedButtonClicked()
    {
        if (_failedButton is not null)
        {
            _failedButton.Interactable = false;
        }

        Controller?.OnMoneyAnimationEnded();
    }

    protected override void Bind()
    {
        _movingCoins?.Initialize();
        if (Model is not { } model)
        {
            return;
        }

        _successParent?.SceneObject.SetActive(model.IsSuccess);
        _failedParent?.SceneObject.SetActive(!model.IsSuccess);
        if (_successButton is not null)
        {
            _successButton.Interactable = true;
        }

        if (_failedButton is not null)
        {
            _failedButton.Interactable = true;
        }

        if (_rewardAmountText is not null)
        {
            _rewardAmountText.Value = model.EarnedMoney.ToString(CultureInfo.InvariantCulture);
        }

        if (_successTitleText is not null)
        {
            _successTitleText.Value = TitleFor(Controller?.FinishingPlace);
        }
    }

    protected override void Unbind()
    {
    }

    // The game's delayed-call host when the scene has one; without it the panel waits itself, so the race flow
    // always gets the game back.
    private void AfterDelay(Action action)
    {
        if (RoutineController.Instance is { IsActiveAndEnabled: true } routines)
        {
            routines.DoAfterGivenTimeLocal(FinishDelay, action);
        }
        else
        {
            StartRoutine(RoutineController.ExecuteAfterTime(FinishDelay, action));
        }
    }
}
