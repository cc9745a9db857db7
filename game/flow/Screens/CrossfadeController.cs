using Platform.Diagnostics;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.UI.Controllers;

/// <summary>
/// A full-screen image that fades to black between races and clears again. Fades run on real time, so they look the
/// same whatever the game's clock does. A fade asked for while another runs first finishes that one, callback and
/// all, so no caller is ever left waiting for a fade that was cut short.
/// </summary>
public sealed class CrossfadeController : Singleton<CrossfadeController>
{
    private Image? _image;
    private bool _isFading;

    public float fadeInDuration { get; set; } = 0.4f;

    public float fadeOutDuration { get; set; } = 0.4f;

    public Ease fadeInEaseType { get; set; } = Ease.Linear;

    public Ease fadeOutEaseType { get; set; } = Ease.Linear;

    /// <summary>The image to fade: the one on this object unless another was set.</summary>
    public Image? FadeImage
    {
        get => _image is { IsAlive: true } ? _image : _image = GetComponent<Image>();
        set => _image = value;
    }

    /// <summary>True from a fade-in until the fade-out after it ends.</summary>
    public bool IsFading => _isFading;

    /// <summary>Fades to black; <paramref name="completeCallback"/> runs when the screen is fully black.</summary>
    public void FadeIn(Action? completeCallback)
    {
        Image? image = FadeImage;
        if (image is null)
        {
            // Nothing to fade: the screen counts as black at once, so the caller goes on.
            Log.Warning("Crossfade has no image; fading in at once", this);
            completeCallback?.Invoke();
            return;
        }

        FinishRunningFade(image);
        _isFading = true;
        SceneObject.SetActive(true);
        image.TweenAlpha(1f, fadeInDuration).WithEase(fadeInEaseType).Unscaled().OnComplete(() => completeCallback?.Invoke());
    }

    /// <summary>Clears the black in the share of <see cref="fadeOutDuration"/> that the current opacity calls for.</summary>
    public void FadeOut(Action? completeCallback)
    {
        Image? image = FadeImage;
        if (image is null)
        {
            _isFading = false;
            completeCallback?.Invoke();
            return;
        }

        FinishRunningFade(image);
        image.TweenAlpha(0f, fadeOutDuration * image.Alpha).WithEase(fadeOutEaseType).Unscaled().OnComplete(() =>
        {
            _isFading = false;
            SceneObject.SetActive(false);
            completeCallback?.Invoke();
        });
    }

    protected override void OnCreate()
    {
        if (!_isFading)
        {
            SceneObject.SetActive(false);
        }
    }

    private static void FinishRunningFade(Image image)
    {
        if (Tweens.IsTweening(image))
        {
            Tweens.Kill(image, complete: true);
        }
    }
}
