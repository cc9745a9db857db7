using System.Numerics;
using Game.Scripts.Utilities;
using Orvel.UIModule.Views;
using Platform.Core;
using Platform.Tweening;
using Platform.UI;
using UI.Controllers;
using UI.Models;

namespace UI.Views;

/// <summary>
/// The look of a button element: a face that slides from its rest marker to its pressed marker while held and back
/// when let go, and a caption. The face is resting, moving down, pressed or moving up; a movement always runs to its
/// end, and the state it finds then decides what follows, so a tap that lifts during the press still clicks, once,
/// when the face starts back up.
/// <para>
/// A button that is not interactable never starts down and never clicks; one that stops being interactable while
/// held comes back up without a click.
/// </para>
/// </summary>
public sealed class ButtonElementView : UiView<ButtonElementController>
{
    private readonly Subject<string>.SubscriptionCallback _textSubscription;
    private readonly Subject<bool>.SubscriptionCallback _pressedSubscription;
    private readonly Subject<bool>.SubscriptionCallback _interactableSubscription;
    private bool _pressed;
    private bool _animating;
    private bool _interactable;
    private TextReveal? _textAnimatorPlayer;
    private Tween? _faceTween;
    private Tween? _scaleTween;
    private bool _closing;

    public ButtonElementView()
    {
        _textSubscription = TextSubscription;
        _pressedSubscription = PressedSubscription;
        _interactableSubscription = InteractableSubscription;
    }

    /// <summary>Whether the content scales in when opened and out when closed.</summary>
    public bool scaleAnim { get; set; }

    public float scaleAnimDuration { get; set; } = 0.2f;

    public float pressDuration { get; set; } = 0.06f;

    public float releaseDuration { get; set; } = 0.08f;

    /// <summary>The face that moves.</summary>
    public Image? surface { get; set; }

    /// <summary>Its local position is the face's resting position.</summary>
    public Transform? rest { get; set; }

    /// <summary>Its local position is the face's pressed position.</summary>
    public Transform? pressed { get; set; }

    /// <summary>Where the caption is written when there is no text animator.</summary>
    public Text? text { get; set; }

    /// <summary>Reveals the caption letter by letter; taken from this object when not authored.</summary>
    public TextReveal? textAnimatorPlayer
    {
        get => _textAnimatorPlayer;
        set => _textAnimatorPlayer = value;
    }

    public bool HasTextReference => text is not null;

    /// <summary>The face is at the pressed position.</summary>
    public bool IsFacePressed => _pressed;

    /// <summary>A face movement is running.</summary>
    public bool IsFaceMoving => _animating;

    private ButtonElementModel? Model => Controller?.Model;

    public override void Initialize()
    {
        _textAnimatorPlayer ??= GetComponent<TextReveal>();
        base.Initialize();
        if (scaleAnim && contentRoot is not null)
        {
            contentRoot.Transform.LocalScale = Vector3.Zero;
        }
    }

    public override void Open()
    {
        // Opening during the scale-out takes the closing back: the view is still bound and only has to grow again.
        if (Opened && !_closing)
        {
            return;
        }

        _closing = false;
        _scaleTween?.Kill();
        StopFace();
        base.Open();
        if (surface is not null && rest is not null)
        {
            surface.Transform.LocalPosition = rest.LocalPosition;
        }

        if (scaleAnim && contentRoot is not null)
        {
            _scaleTween = contentRoot.Transform.TweenLocalScale(1f, scaleAnimDuration).WithEase(Ease.OutSine);
        }
    }

    public override void Close()
    {
        if (!Opened || _closing)
        {
            return;
        }

        if (!scaleAnim || contentRoot is null)
        {
            CloseNow();
            return;
        }

        _closing = true;
        _scaleTween?.Kill();
        _scaleTween = contentRoot.Transform.TweenLocalScale(0f, scaleAnimDuration).WithEase(Ease.InSine).OnComplete(() =>
        {
            _closing = false;
            CloseNow();
        });
    }

    protected override void Bind()
    {
        if (Model is not { } model)
        {
            return;
        }

        model.Text.Subscribe(_textSubscription);
        model.Pressed.Subscribe(_pressedSubscription);
        model.Interactable.Subscribe(_interactableSubscription);
    }

    protected override void Unbind()
    {
        if (Model is not { } model)
        {
            return;
        }

        model.Interactable.Unsubscribe(_interactableSubscription);
        model.Pressed.Unsubscribe(_pressedSubscription);
        model.Text.Unsubscribe(_textSubscription);
    }

    protected override void OnDestroyed()
    {
        if (Opened)
        {
            Unbind();
        }

        if (surface is { IsAlive: true })
        {
            Tweens.Kill(surface.Transform);
        }

        if (contentRoot is { IsAlive: true })
        {
            Tweens.Kill(contentRoot.Transform);
        }
    }

    private void CloseNow()
    {
        base.Close();

        // A closed button neither moves nor clicks; the next opening starts from rest.
        StopFace();
    }

    private void PressedSubscription(bool init, bool value)
    {
        if (!value)
        {
            Release();
        }
        else if (_interactable)
        {
            Press();
        }
    }

    private void InteractableSubscription(bool init, bool value)
    {
        _interactable = value;
        if (!value && Model is { } model)
        {
            model.Pressed.Value = false;
        }
    }

    private void TextSubscription(bool init, string value)
    {
        if (_textAnimatorPlayer is { IsAlive: true } reveal)
        {
            reveal.Show(value);
        }
        else if (text is not null)
        {
            text.Value = value;
        }
    }

    private void Press()
    {
        if (_pressed || _animating)
        {
            return;
        }

        _animating = true;
        MoveFace(pressed, pressDuration, () =>
        {
            _pressed = true;
            _animating = false;

            // Let go during the movement: rise now. Also when the button was switched off meanwhile, so the face
            // never stays down; the release then does not click.
            if (Model?.Pressed.Value != true)
            {
                Release();
            }
        });
    }

    private void Release()
    {
        if (!_pressed || _animating)
        {
            return;
        }

        _animating = true;
        if (Model?.Up == true && _interactable)
        {
            Controller?.PerformClick();
        }

        MoveFace(rest, releaseDuration, () =>
        {
            _pressed = false;
            _animating = false;
            if (Model?.Pressed.Value == true && _interactable)
            {
                Press();
            }
        });
    }

    /// <summary>Moves the face to the marker; without a face or marker the movement is over at once.</summary>
    private void MoveFace(Transform? marker, float duration, Action arrived)
    {
        if (surface is not { IsAlive: true } face || marker is null)
        {
            arrived();
            return;
        }

        _faceTween = face.Transform.TweenLocalPosition(marker.LocalPosition, duration).WithEase(Ease.Linear).OnComplete(arrived);
    }

    private void StopFace()
    {
        _faceTween?.Kill();
        _faceTween = null;
        _pressed = false;
        _animating = false;
    }
}
