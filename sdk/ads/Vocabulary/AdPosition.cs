namespace Corvane.Veyra;

/// <summary>Where an ad may sit on screen. Part of the SDK's vocabulary; this game always puts its banner at the bottom centre.</summary>
public enum AdPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    BottomLeft = 4,
    BottomCenter = 5,
    BottomRight = 6,
}
