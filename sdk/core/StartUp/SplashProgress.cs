using Platform.Core;
using Platform.UI;

namespace Corvane.Veyra.Scripts;

/// <summary>
/// The splash's bar: it creeps toward full on the real clock while the SDK starts (never quite full: nobody knows how
/// long remote configuration takes), and the splash disappears when the game's scene is running.
/// </summary>
public sealed class SplashProgress : Component
{
    /// <summary>Seconds in which the bar covers about two thirds of its way.</summary>
    public const float TimeConstantSeconds = 1f;

    public const float MaxFill = 0.95f;

    private float _elapsed;

    public Image? Fill { get; set; }

    protected override void OnFrame()
    {
        _elapsed += Engine.Time.UnscaledDelta;
        if (Fill is { IsAlive: true })
        {
            Fill.FillAmount = MaxFill * (1f - MathF.Exp(-_elapsed / TimeConstantSeconds));
        }
    }
}
