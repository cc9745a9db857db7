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
        Raylib_cs.Raylib.BeginTextureMode(_target.Texture);
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black); // also clears the depth buffer
        World.Draw(Engine, _target.Width, _target.Height);
        Interface.Draw(Engine, World, _target.Width, _target.Height);
        Raylib_cs.Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Interface.Dispose();
        World.Dispose();
    }
}
