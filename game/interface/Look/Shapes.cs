using Platform.Assets;

namespace Game.Scripts.UI;

/// <summary>The flat shapes the renderer draws where a piece has no picture of its own.</summary>
internal static class Shapes
{
    public static readonly Sprite Rounded = new("Rounded", null, SpriteShape.RoundedRectangle);
    public static readonly Sprite Round = new("Round", null, SpriteShape.Circle);
    public static readonly Sprite Square = new("Square", null, SpriteShape.Rectangle);
    public static readonly Sprite Coin = new("Coin", null, SpriteShape.Coin);
}
