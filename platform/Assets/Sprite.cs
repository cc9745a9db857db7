using Platform.Mathematics;

namespace Platform.Assets;

/// <summary>
/// A picture by reference: a PNG under the content folder, or a flat shape drawn by the renderer when no file is
/// given. Game code passes sprites around; only the renderer opens the file.
/// </summary>
public sealed record Sprite(string Name, string? ImagePath = null, SpriteShape Shape = SpriteShape.Rectangle)
{
    /// <summary>Tint the renderer multiplies the picture by.</summary>
    public Color Tint { get; init; } = Color.White;

    /// <summary>Width over height of the picture, for layout before the file is opened.</summary>
    public float Aspect { get; init; } = 1f;

    public override string ToString() => Name;
}

public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Coin,
    Icon,
}
