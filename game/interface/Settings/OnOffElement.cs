using Platform.Core;
using Platform.Mathematics;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.UI.Views.Elements;

/// <summary>
/// An on/off switch: the background takes the on or off colour and the handle slides to its side, and the handle's
/// label reads "ON" or "OFF" once it arrives. Clicks while the handle is on its way are ignored, so a quick double
/// click changes the state once.
/// </summary>
public sealed class OnOffElement : Component
{
    public const float OnHandleX = -19f;
    public const float OffHandleX = 63f;
    public const float AnimationSeconds = 0.15f;
    public const string OnText = "ON";
    public const string OffText = "OFF";

    private bool _isInAnimation;
    private bool _isActive;

    /// <summary>Raised with the new state when a click switches it.</summary>
    public event Action<bool>? Toggled;

    public Image? _toggleBackground { get; set; }

    public SceneObject? _toggleHandle { get; set; }

    public Text? _text { get; set; }

    public Color _toggleActiveColor { get; set; } = Color.FromHex("#5BBF4E");

    public Color _toggleDeactiveColor { get; set; } = Color.FromHex("#8A93A3");

    public bool IsActive => _isActive;

    public bool IsInAnimation => _isInAnimation;

    /// <summary>Shows <paramref name="isEnabled"/> without raising <see cref="Toggled"/>.</summary>
    public void Initialize(bool isEnabled)
    {
        _isActive = isEnabled;
        AnimateToState(() => _isInAnimation = false);
    }

    /// <summary>The switch's button calls this.</summary>
    public void OnToggleClicked()
    {
        if (_isInAnimation)
        {
            return;
        }

        _isInAnimation = true;
        _isActive = !_isActive;
        Toggled?.Invoke(_isActive);
        AnimateToState(() => _isInAnimation = false);
    }

    private void AnimateToState(Action arrived)
    {
        // A new state replaces the way to the old one, so two tweens never pull one handle and a stale arrival
        // never writes the old label.
        if (_toggleBackground is { IsAlive: true } background)
        {
            Tweens.Kill(background);
            background.TweenColor(_isActive ? _toggleActiveColor : _toggleDeactiveColor, AnimationSeconds).WithEase(Ease.Linear);
        }

        if (_toggleHandle is not { IsAlive: true } handle)
        {
            arrived();
            WriteLabel();
            return;
        }

        Tweens.Kill(handle.Transform);
        handle.Transform.TweenLocalX(_isActive ? OnHandleX : OffHandleX, AnimationSeconds).OnComplete(() =>
        {
            arrived();
            WriteLabel();
        });
    }

    private void WriteLabel()
    {
        if (_text is not null)
        {
            _text.Value = _isActive ? OnText : OffText;
        }
    }
}
