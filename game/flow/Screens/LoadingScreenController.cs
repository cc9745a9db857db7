using Orvel.UIModule.Controllers;
using Platform.Tweening;
using Platform.UI;

namespace UI.Controllers;

/// <summary>
/// The screen shown while the first level loads: its bar creeps toward nine tenths on its own, and once the level is
/// ready it fills the rest, says so through <see cref="Closing"/> and fades every graphic away. A canvas group on its
/// object, if any, keeps touches off the game beneath until the bar is full.
/// </summary>
public sealed class LoadingScreenController : UiController
{
    /// <summary>Where the bar creeps to, and in how long, while nobody has asked it to close.</summary>
    public const float OpeningFill = 0.9f;
    public const float OpeningFillSeconds = 1.8f;

    /// <summary>Seconds a whole bar takes to fill once closing; the rest of it takes its share.</summary>
    public const float ClosingFillSecondsPerBar = 2f;

    /// <summary>Seconds to fill the last part when the opening fill has already stopped.</summary>
    public const float RestingFillSeconds = 0.1f;

    public const float FadeSeconds = 0.5f;

    private Tween? _fillTween;
    private bool _closing;
    private int _fadesLeft;

    /// <summary>Runs when the bar is full, before the screen fades.</summary>
    public Action? Closing { get; set; }

    /// <summary>Runs as the fade of each graphic ends.</summary>
    public Action? Closed { get; set; }

    /// <summary>Every graphic of the screen, faded together.</summary>
    public Graphic[] graphics { get; set; } = [];

    public Image? fillBar { get; set; }

    public bool IsOpen { get; private set; }

    public override void Initialize() => SceneObject.SetActive(false);

    public override void Open()
    {
        IsOpen = true;
        _closing = false;
        SceneObject.SetActive(true);
        SetCatchesPointer(true);
        foreach (Graphic graphic in graphics)
        {
            Tweens.Kill(graphic);
            graphic.Alpha = 1f;
        }

        if (fillBar is not null)
        {
            _fillTween?.Kill();
            _fillTween = fillBar.TweenFillAmount(OpeningFill, OpeningFillSeconds).WithEase(Ease.Linear);
        }
    }

    public override void Close()
    {
        // One close at a time: the running one already ends in Closing, whoever set it last.
        if (!IsOpen || _closing)
        {
            return;
        }

        _closing = true;
        if (fillBar is null)
        {
            BarFull();
            return;
        }

        float fill = fillBar.FillAmount;
        float seconds = RestingFillSeconds;
        if (_fillTween is { IsActive: true } opening)
        {
            opening.Kill();
            seconds = (1f - fill) * ClosingFillSecondsPerBar;
        }

        _fillTween = fillBar.TweenFillAmount(1f, seconds).WithEase(Ease.Linear).OnComplete(BarFull);
    }

    private void BarFull()
    {
        _fillTween = null;

        // The game beneath is live from the moment the bar is full, while the screen still fades over it.
        SetCatchesPointer(false);
        Closing?.Invoke();
        _fadesLeft = graphics.Length;
        if (_fadesLeft == 0)
        {
            IsOpen = false;
            Hide();
            return;
        }

        foreach (Graphic graphic in graphics)
        {
            graphic.TweenAlpha(0f, FadeSeconds).WithEase(Ease.Linear).OnComplete(Faded);
        }
    }

    private void Faded()
    {
        IsOpen = false;
        Closed?.Invoke();
        if (--_fadesLeft == 0)
        {
            Hide();
        }
    }

    private void SetCatchesPointer(bool catches)
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.BlocksRaycasts = catches;
        }
    }

    // A screen faded to nothing would still catch every touch meant for what lies beneath it.
    private void Hide()
    {
        _closing = false;
        SceneObject.SetActive(false);
    }
}
