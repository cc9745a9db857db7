using Abstraction.Displays;
using Platform.Assets;
using Platform.UI;

namespace Implementation.IconDisplay;

/// <summary>An icon in a sprite placed in the 3D world.</summary>
public sealed class SpriteIconDisplay : IIconDisplay
{
    public WorldSprite? spriteRenderer { get; set; }

    public void SetIcon(Sprite? sprite)
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = sprite;
        }
    }
}
