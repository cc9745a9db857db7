namespace Platform.Cameras;

public enum BlendCurve
{
    /// <summary>No blend: the new camera shows at once.</summary>
    Cut,
    Linear,
    EaseInOut,
    EaseIn,
    EaseOut,
}

/// <summary>How the brain moves the real camera from one virtual camera to the next.</summary>
public readonly record struct CameraBlend(BlendCurve Curve, float Duration)
{
    public static CameraBlend Cut => new(BlendCurve.Cut, 0f);

    /// <summary>One second, easing in and out.</summary>
    public static CameraBlend Default => new(BlendCurve.EaseInOut, 1f);

    public bool IsCut => Curve == BlendCurve.Cut || !(Duration > 0f);

    /// <summary>The share of the way at <paramref name="t"/> (0..1) of the blend's time.</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Curve switch
        {
            BlendCurve.Cut => 1f,
            BlendCurve.Linear => t,
            BlendCurve.EaseIn => t * t,
            BlendCurve.EaseOut => 1f - ((1f - t) * (1f - t)),
            _ => t * t * (3f - (2f * t)),
        };
    }
}
