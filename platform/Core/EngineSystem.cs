namespace Platform.Core;

/// <summary>
/// A service that takes part in fixed phases of the frame (physics, pointer events on the interface, navigation and
/// animation, the camera brain, rendering). Systems run in the order they were added to the engine.
/// </summary>
public abstract class EngineSystem
{
    protected internal Engine Engine { get; internal set; } = null!;

    /// <summary>Inside a physics step, after the components' physics steps: move bodies by <paramref name="step"/> seconds.</summary>
    protected internal virtual void Simulate(float step)
    {
    }

    /// <summary>Inside a physics step, after the simulation: deliver trigger notices.</summary>
    protected internal virtual void DeliverTriggers()
    {
    }

    /// <summary>After the physics steps and before the per-frame steps: pointer events on the interface.</summary>
    protected internal virtual void DeliverPointerEvents()
    {
    }

    /// <summary>After tweens: agents move, animators evaluate.</summary>
    protected internal virtual void Animate(float delta)
    {
    }

    /// <summary>After the late steps: cameras settle.</summary>
    protected internal virtual void LateUpdate(float delta)
    {
    }

    /// <summary>Draws the frame; only the window host adds a system that does anything here.</summary>
    protected internal virtual void Render()
    {
    }

    /// <summary>Called when a component is attached, so systems can index the components they serve.</summary>
    protected internal virtual void OnComponentAttached(Component component)
    {
    }

    /// <summary>Called at the frame boundary when a component's destroy step has run.</summary>
    protected internal virtual void OnComponentRemoved(Component component)
    {
    }
}
