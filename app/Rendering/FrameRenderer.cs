using App.Rendering.Interface;
using Platform.Core;

namespace App.Rendering;

/// <summary>
/// The render phase of the frame: draws the world, then the interface, into the letter-boxed view. Game code
/// never draws; it describes, and this reads.
/// </summary>
internal sealed class FrameRenderer : EngineSystem, IDisposable
{
    private readonly RenderTarget _target;

    public FrameRenderer(RenderTarget target)
    {
        _target = target;
    }

    public WorldRenderer World { get; } = new();

    /// <summary>World sprites and texts, the canvases and the debug overlay, drawn over the world.</summary>
    public InterfaceRenderer Interface { get; } = new();

    protected override void OnComponentAttached(Component component)
    {
        World.Track(component);
        Interface.Track(component);
    }

    protected override void OnComponentRemoved(Component component)
    {
        World.Untrack(component);
        Interface.Untrack(component);
    }

    protected override void Render()
    {
        _target.Begin();
        World.Draw(Engine, _target);
        Interface.Draw(Engine, World, _target);
        _target.End();
    }

    public void Dispose()
    {
        Interface.Dispose();
        World.Dispose();
    }
}
