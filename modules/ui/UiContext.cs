using Orvel.UIModule.Controllers;
using Platform.Core;

namespace Orvel.UIModule;

/// <summary>A place to mount pieces: their parent, and every controller mounted through it, in mount order.</summary>
public sealed class UiContext
{
    internal UiContext(string id, Transform? root)
    {
        Id = id;
        this.root = root;
    }

    public string Id { get; }

    /// <summary>The parent of the context's pieces.</summary>
    public Transform? root { get; }

    /// <summary>
    /// The controllers mounted here, in mount order. Unmounting a piece does not remove it from this list; the
    /// context's own unmount skips the ones already released.
    /// </summary>
    public List<UiController> interfaces { get; } = [];

    /// <summary>False once the context has been unmounted; a piece arriving later is released at once.</summary>
    public bool IsMounted { get; internal set; } = true;
}
