using System.Numerics;
using Orvel.UIModule.Controllers;
using Platform.Core;
using Platform.Mathematics;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.UI.Controllers;

/// <summary>Screen edges a bar can be shown beside.</summary>
public enum ScreenPositionType
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}

/// <summary>
/// The oxygen bar: a fill that trails the value smoothly and a lung icon, both tinted from the low-oxygen colour
/// (empty) to white (full). Below the critical ratio the lung shakes until the value recovers.
/// </summary>
public sealed class ProgressBarController : UiController
{
    /// <summary>How fast the fill closes in on the value: this many times the physics step, as a fraction per step.</summary>
    public const float FillSpeed = 20f;

    private float _progress;
    private bool _isActivate;
    private bool _animatingLung;
    private Vector3 _lungRestPosition;

    /// <summary>Everything shown; moved between the screen containers.</summary>
    public Transform? content { get; set; }

    /// <summary>Filled from 0 to 1.</summary>
    public Image? fillImage { get; set; }

    /// <summary>The rectangles that can hold the bar, one per screen edge.</summary>
    public Dictionary<ScreenPositionType, RectTransform> screenContainers { get; set; } = [];

    public Image? lungIcon { get; set; }

    public Color lowOxygenColor { get; set; } = new(1f, 0.23f, 0.19f);

    public float Progress => _progress;

    public bool IsActivated => _isActivate;

    public bool IsLungShaking => _animatingLung;

    private static Color _highOxygenColor => Color.White;

    private static float _criticRatio => 0.3f;

    public override void Initialize() => _progress = 0f;

    public override void Open()
    {
        content?.SceneObject.SetActive(true);
        _isActivate = true;
    }

    public override void Close()
    {
        StopLung();
        content?.SceneObject.SetActive(false);
        _isActivate = false;
    }

    /// <summary>Moves the bar into the container of that screen edge, keeping its placement inside it, unrotated.</summary>
    public void SetScreenPosition(ScreenPositionType type)
    {
        if (content is null || !screenContainers.TryGetValue(type, out RectTransform? container) || container is not { IsAlive: true })
        {
            return;
        }

        if (content.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.SetParent(container.Transform, keepWorldPlacement: false);
        }
        else
        {
            content.SetParent(container.Transform, keepWorldPlacement: false);
        }

        content.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Takes a new value from 0 (empty) to 1 (full); the fill follows over the next physics steps.</summary>
    public void UpdateProgressValue(float progress)
    {
        _progress = progress;
        Color tint = Color.Lerp(lowOxygenColor, _highOxygenColor, progress);
        if (lungIcon is not null)
        {
            lungIcon.Color = tint;
        }

        if (fillImage is not null)
        {
            fillImage.Color = tint;
        }

        if (progress <= _criticRatio)
        {
            if (!_animatingLung)
            {
                StartLung();
            }
        }
        else if (progress > _criticRatio && _animatingLung)
        {
            StopLung();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_isActivate)
        {
            Fill(_progress);
        }
    }

    private void Fill(float progress)
    {
        if (fillImage is null)
        {
            return;
        }

        float fraction = Math.Clamp(Engine.Time.Delta * FillSpeed, 0f, 1f);
        fillImage.FillAmount += (progress - fillImage.FillAmount) * fraction;
    }

    private void StartLung()
    {
        if (lungIcon is not { IsAlive: true })
        {
            return;
        }

        Transform lung = lungIcon.Transform;
        _lungRestPosition = lung.LocalPosition;
        lung.TweenShakePosition(0.5f, 0.1f, vibrato: 1, randomness: 45f, fadeOut: true).WithLoops(-1, LoopMode.Yoyo);
        lung.TweenShakeScale(0.5f, 0.1f, vibrato: 1, randomness: 0f, fadeOut: true).WithLoops(-1, LoopMode.Yoyo);
        _animatingLung = true;
    }

    private void StopLung()
    {
        if (lungIcon is { IsAlive: true })
        {
            Transform lung = lungIcon.Transform;
            Tweens.Kill(lung);
            Tweens.Kill(lungIcon);
            if (_animatingLung)
            {
                // A shake stopped half-way leaves the icon off its rest pose.
                lung.LocalScale = Vector3.One;
                lung.LocalPosition = _lungRestPosition;
            }
        }

        _animatingLung = false;
    }
}
