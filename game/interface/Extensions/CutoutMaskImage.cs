using Platform.UI;

namespace Utilities;

/// <summary>
/// An image drawn everywhere except where a mask above it has marked: an inverted mask that cuts a hole into an
/// overlay. Only the drawing is cut; presses over the hole still reach the image unless it lets them through.
/// </summary>
public class CutoutMaskImage : Image
{
    /// <summary>
    /// A fresh copy of the image's rendering material, comparing the stencil "not equal"; the material it was copied
    /// from, often the one every image shares, stays as it is.
    /// </summary>
    public override Material MaterialForRendering
    {
        get
        {
            var material = new Material(base.MaterialForRendering);
            material.SetInt(Material.StencilComparisonProperty, (int)StencilComparison.NotEqual);
            return material;
        }
    }
}
