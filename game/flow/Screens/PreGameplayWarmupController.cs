using System.Collections;
using Orvel.UIModule.Controllers;
using Platform.Core;
using Platform.UI;

namespace UI.Controllers;

/// <summary>
/// The warm-up screen before a race: the upgrade buttons appear one after another, then the start button, whose tap
/// asks for the race. Opening an open screen or closing a closed one does nothing.
/// <para>
/// The mounting system and the HUD set-up both initialise the screen, so the start listener stands twice and one
/// tap raises <see cref="StartGameRequest"/> twice; the level cycle's handler leaves during the first raise, so the
/// race starts once.
/// </para>
/// </summary>
public sealed class PreGameplayWarmupController : UiController
{
    /// <summary>Seconds between one upgrade button's appearance and the next (or the start button's).</summary>
    public const float ButtonInterval = 0.1f;

    /// <summary>Seconds the closing buttons are given to leave.</summary>
    public const float CloseSeconds = 0.25f;

    private bool _open;
    private Routine? _routine;

    /// <summary>Raised by the start button.</summary>
    public static event Action? StartGameRequest;

    public Button? startButton { get; set; }

    /// <summary>The upgrade buttons in display order.</summary>
    public UpgradeButtonController[] upgradeButtons { get; set; } = [];

    /// <summary>Opens the leaderboard; shown with the start button and hidden as the screen closes.</summary>
    public UiController? leaderboardButton { get; set; }

    /// <summary>What stands behind the buttons (a title and a strip); shown while the screen is open or closing.</summary>
    public SceneObject? backdrop { get; set; }

    public bool IsOpen => _open;

    public override void Initialize()
    {
        startButton?.SceneObject.SetActive(false);
        startButton?.AddClickListener(RaiseStartGameRequest);
        foreach (UpgradeButtonController button in upgradeButtons)
        {
            button.Initialize();
        }

        leaderboardButton?.Initialize();
    }

    public override void Open()
    {
        if (_open)
        {
            return;
        }

        StopRoutine(_routine);
        _open = true;
        backdrop?.SetActive(true);
        _routine = StartRoutine(OpenSequence());
    }

    public override void Close()
    {
        if (!_open)
        {
            return;
        }

        StopRoutine(_routine);
        _open = false;
        startButton?.SceneObject.SetActive(false);
        leaderboardButton?.Close();
        _routine = StartRoutine(CloseSequence());
    }

    internal static void ResetListeners() => StartGameRequest = null;

    private static void RaiseStartGameRequest() => StartGameRequest?.Invoke();

    private IEnumerator OpenSequence()
    {
        foreach (UpgradeButtonController button in upgradeButtons)
        {
            button.Open();
            yield return Wait.Seconds(ButtonInterval);
        }

        startButton?.SceneObject.SetActive(true);
        leaderboardButton?.Open();
        _routine = null;
    }

    private IEnumerator CloseSequence()
    {
        foreach (UpgradeButtonController button in upgradeButtons)
        {
            button.Close();
        }

        yield return Wait.Seconds(CloseSeconds);
        backdrop?.SetActive(false);
        _routine = null;
    }
}
