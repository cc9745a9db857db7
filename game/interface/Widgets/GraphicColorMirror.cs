using Platform.Core;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// Keeps a graphic in the colour of another one, so a picture built from several shapes tints as one (the lung icon).
/// </summary>
public sealed class GraphicColorMirror : Component
{
    /// <summary>The graphic whose colour is copied.</summary>
    public Graphic? source { get; set; }

    protected override void OnLateFrame()
    {
        if (source is { IsAlive: true } from && GetComponent<Graphic>() is { } to)
        {
            to.Color = from.Color;
        }
    }
}
