using System.Numerics;
using Orvel.UIModule.Controllers;
using Platform.Core;
using Platform.Tweening;

namespace Orvel.UIModule.Views;

/// <summary>
/// A view that scales its content in from nothing and back out. While it animates, the foreground blocker keeps the
/// pointer off the content; while it is open, the background blocker keeps it off whatever lies behind.
/// <para>
/// <see cref="UiView.Opened"/> changes only when a tween ends, so a close asked for during the opening tween (or an
/// open during the closing one) is ignored, while the same request again is stored in <see cref="DoAfterAnimation"/>
/// and finds the view already in that state when it runs. The stored action is never cleared here: it runs after
/// every later tween until someone replaces it, which is how subclasses act after a close.
/// </para>
/// </summary>
public abstract class ScaleAnimatedView<TController> : UiView<TController>
    where TController : UiController
{
    /// <summary>Catches touches meant for what lies behind the view while it is shown.</summary>
    public SceneObject? backgroundBlocker { get; set; }

    /// <summary>Catches touches on the view itself while it animates.</summary>
    public SceneObject? foregroundBlocker { get; set; }

    /// <summary>Seconds each way.</summary>
    public float duration { get; set; } = 0.3f;

    public Ease openingEase { get; set; } = Ease.OutBack;

    public Ease closingEase { get; set; } = Ease.InBack;

    public bool Animating { get; protected set; }

    /// <summary>Runs at the end of every opening and closing tween from the one after it was set.</summary>
    public Action? DoAfterAnimation { get; set; }

    /// <summary>The scale tween of the content while one runs.</summary>
    protected Tween? ContentTween { get; private set; }

    public override void Initialize()
    {
        base.Initialize();
        foregroundBlocker?.SetActive(false);
        backgroundBlocker?.SetActive(false);
    }

    public override void Open()
    {
        if (Opened)
        {
            return;
        }

        if (Animating)
        {
            DoAfterAnimation = Open;
            return;
        }

        Bind();
        Animating = true;
        contentRoot?.SetActive(true);
        backgroundBlocker?.SetActive(true);
        foregroundBlocker?.SetActive(true);
        ScaleContent(Vector3.Zero, Vector3.One, openingEase, () =>
        {
            Opened = true;
            Animating = false;
            foregroundBlocker?.SetActive(false);
            DoAfterAnimation?.Invoke();
        });
    }

    public override void Close()
    {
        if (!Opened)
        {
            return;
        }

        if (Animating)
        {
            DoAfterAnimation = Close;
            return;
        }

        Unbind();
        Animating = true;
        foregroundBlocker?.SetActive(true);
        ScaleContent(Vector3.One, Vector3.Zero, closingEase, () =>
        {
            Opened = false;
            Animating = false;
            contentRoot?.SetActive(false);
            foregroundBlocker?.SetActive(false);
            backgroundBlocker?.SetActive(false);
            DoAfterAnimation?.Invoke();
        });
    }

    /// <summary>Stops a running open or close where it is, without its ending.</summary>
    protected void StopAnimation()
    {
        ContentTween?.Kill();
        ContentTween = null;
        Animating = false;
    }

    private void ScaleContent(Vector3 from, Vector3 to, Ease ease, Action ended)
    {
        if (contentRoot is null)
        {
            // Nothing to animate: the view still passes through the same states, at once.
            ended();
            return;
        }

        Transform content = contentRoot.Transform;
        content.LocalScale = from;
        Tween tween = content.TweenLocalScale(to, duration).WithEase(ease);
        ContentTween = tween;
        tween.OnComplete(() =>
        {
            if (ReferenceEquals(ContentTween, tween))
            {
                ContentTween = null;
            }

            ended();
        });
    }
}
