using System.Globalization;
using Abstraction.Displays;
using Game.Scripts.Extensions;
using Platform.Tweening;

namespace Implementation;

/// <summary>
/// A number written into a text that counts to each new value over <see cref="CountSeconds"/>. A new value stops the
/// running count where it is, so the count always goes on from the number on screen and ends exactly on the value.
/// </summary>
public abstract class CountingNumberDisplay : INumberDisplay
{
    public const float CountSeconds = 0.5f;

    private Tween? _tween;
    private int _currentValue;

    /// <summary>A numeric format pattern such as "N0"; empty or blank writes plain digits.</summary>
    public string format { get; set; } = string.Empty;

    /// <summary>Numbers beyond ±9999 are written in the short form of <see cref="KiloFormatter"/> (12.3K), so large ones fit.</summary>
    public bool compact { get; set; }

    /// <summary>The value on screen.</summary>
    public int CurrentValue => _currentValue;

    public bool IsCounting => _tween is { IsActive: true };

    /// <summary>What the count tween animates, so it ends with it.</summary>
    protected abstract object? TweenTarget { get; }

    public void InitializeValue(int value)
    {
        _tween?.Kill();
        _tween = null;
        _currentValue = value;
        Write(value);
    }

    public void UpdateValue(int value)
    {
        _tween?.Kill();
        _tween = Tween.To(() => _currentValue, Step, value, CountSeconds, TweenTarget);
    }

    /// <summary>The text of <paramref name="value"/> as this display writes it.</summary>
    public string Format(int value)
    {
        if (compact && (value > 9999 || value < -9999))
        {
            return KiloFormatter.KiloFormat(value);
        }

        return string.IsNullOrWhiteSpace(format)
            ? value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(format, CultureInfo.InvariantCulture);
    }

    protected abstract void SetText(string text);

    private void Step(int value)
    {
        _currentValue = value;
        Write(value);
    }

    private void Write(int value) => SetText(Format(value));
}
