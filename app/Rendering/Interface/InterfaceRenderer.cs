using App.Hosting;
using Platform.Cameras;
using Platform.Core;

namespace App.Rendering.Interface;

/// <summary>
/// Everything drawn after the 3D world: world sprites and texts, then the canvases, then the developers' overlay
/// while it is switched on. The frame renderer hands over the components it is told about and calls
/// <see cref="Draw"/> once the world is in the target.
/// </summary>
internal sealed class InterfaceRenderer : IDisposable
{
    private readonly InterfaceResources _resources = new();

    public InterfaceRenderer()
    {
        WorldGraphics = new WorldGraphicsRenderer(_resources);
        Canvases = new UiRenderer(_resources);
    }

    public WorldGraphicsRenderer WorldGraphics { get; }

    public UiRenderer Canvases { get; }

    public DebugOverlayRenderer Overlay { get; } = new();

    public void Track(Component c) => WorldGraphics.Track(c);

    public void Untrack(Component c) => WorldGraphics.Untrack(c);

    /// <summary>Draws over the world in <paramref name="target"/>.</summary>
    public void Draw(Engine engine, WorldRenderer world, RenderTarget target)
    {
        _resources.Use(engine);
        Camera? camera = Camera.Main;
        if (world.HasCamera && camera is not null)
        {
            WorldGraphics.Draw(camera, world.LastCamera, target);
        }

        Canvases.Draw(engine, target);
        if (DebugOverlay.Enabled)
        {
            var context = new DebugOverlayContext(engine, world.LastCamera, world.HasCamera, target,
                Canvases.LastItemCount, WorldGraphics.LastDrawnCount, world.LastMeshCounts);
            Overlay.DrawDebugOverlay(_resources, context);
        }
    }

    public void Dispose() => _resources.Dispose();
}
