using Platform.Core;
using Platform.UI;

namespace Platform.Services.Overlay;

/// <summary>
/// The canvas a local service draws on: its own, above the game's, and kept across scene loads, because the
/// service outlives every scene and its cover must stay over whichever one is loaded.
/// </summary>
internal static class OverlayCanvas
{
    /// <summary>Above the game's canvases, whatever order they take; each service's canvas sits at its own step above this.</summary>
    public const int AboveGame = 1000;

    public static SceneObject Create(Engine engine, string name, int sortingOrder)
    {
        UiEventSystem.For(engine);
        SceneObject root = engine.CreateObject(name);
        engine.Scenes.KeepAcrossLoads(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return root;
    }
}
