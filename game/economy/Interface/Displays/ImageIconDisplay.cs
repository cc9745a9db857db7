/*
 * Forwards an icon to whichever interface image is currently assigned, remembering nothing itself.
 */
using Abstraction.Displays;
using Platform.Assets;
using Platform.UI;

namespace Implementation.IconDisplay;

/// <summary>An icon in an interface image.</summary>
public sealed class ImageIconDisplay : IIconDisplay
{
    public Image? image { get; set; }

    public void SetIcon(Sprite? sprite)
    {
        // Without an image the sprite is dropped, so assign the image first.
        if (image is not null)
        {
            image.Sprite = sprite;
        }
    }
}
