using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// One floating text: shown, popped to 1.2× at once, then drifted up and right while it fades out over a second.
/// The element stays where its owner placed it; only the text inside moves.
/// </summary>
public sealed class FloatingTextBehaviour : Component
{
    public static readonly Vector2 DriftTarget = new(250f, 300f);

    public const float PopScale = 1.2f;

    public const float DriftSeconds = 1f;

    private Text? _textField;
    private Vector3 _initialScale = Vector3.One;
    private TweenSequence? _sequence;
    private RectTransform? _textRectTransform;

    /// <summary>The text that floats, authored as a child of this element.</summary>
    public Text? TextField
    {
        get => _textField;
        set
        {
            _textField = value;
            _textRectTransform = value?.RectTransform;
        }
    }

    public bool IsPlaying => _sequence is { IsActive: true };

    /// <summary>Shows <paramref name="text"/> in <paramref name="textColor"/> and plays it; <paramref name="onComplete"/> runs at the end.</summary>
    public void Initialize(string text, Color textColor, Action? onComplete)
    {
        if (_textField is null || _textRectTransform is null)
        {
            onComplete?.Invoke();
            return;
        }

        _sequence?.Kill();
        _textField.Value = text;
        _textField.Color = textColor;
        _textRectTransform.Transform.LocalScale = Vector3.One;
        _textRectTransform.AnchoredPosition = Vector2.Zero;
        Animate(onComplete);
    }

    /// <summary>Stops the animation and puts the text back at rest: hidden, unscaled, unmoved, opaque.</summary>
    public void Dispose()
    {
        _sequence?.Kill();
        _sequence = null;
        if (_textField is null || _textRectTransform is null || !_textField.IsAlive)
        {
            return;
        }

        _textField.SceneObject.SetActive(false);
        _textRectTransform.Transform.LocalScale = _initialScale;
        _textRectTransform.AnchoredPosition = Vector2.Zero;
        _textField.Alpha = 1f;
    }

    protected override void OnCreate()
    {
        if (_textField is not null)
        {
            _textRectTransform = _textField.RectTransform;
            _initialScale = _textRectTransform.Transform.LocalScale;
        }
    }

    private void Animate(Action? onComplete)
    {
        Text text = _textField!;
        RectTransform rect = _textRectTransform!;
        TweenSequence sequence = Tween.Sequence(this)
            .AppendCallback(() => text.SceneObject.SetActive(true))
            .AppendCallback(() => rect.Transform.LocalScale = new Vector3(PopScale))
            .Append(rect.TweenAnchoredPosition(DriftTarget, DriftSeconds))
            .Join(text.TweenAlpha(0f, DriftSeconds));
        sequence.OnComplete(() =>
        {
            onComplete?.Invoke();
            if (text.IsAlive)
            {
                text.SceneObject.SetActive(false);
            }
        });
        _sequence = sequence;
    }
}
