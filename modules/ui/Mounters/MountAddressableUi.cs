using System.Runtime.CompilerServices;
using Orvel.UIModule.Controllers;
using Platform.Assets;
using Platform.Core;
using Platform.Diagnostics;

namespace Orvel.UIModule.Mounters;

/// <summary>
/// Mounts a piece by instantiating the addressable template "UI/" + the controller's type name under the context's
/// root, keeping the template's local placement, and hands over the controller on the new object's root.
/// </summary>
public sealed class MountAddressableUi : IUiMounter
{
    public const string KeyPrefix = "UI/";

    // The handle each delivered controller came from. It outlives the destroyed object, so a controller that was
    // already released is still recognised; weak keys, so nothing is held once the controller is dropped.
    private static readonly ConditionalWeakTable<UiController, InstantiateHandle> Handles = [];

    /// <summary>The addressable key of the piece carrying a <typeparamref name="T"/>.</summary>
    public static string KeyOf<T>()
        where T : UiController => KeyPrefix + typeof(T).Name;

    public void Mount<T>(Transform? parent, Action<T> mounted)
        where T : UiController
    {
        ArgumentNullException.ThrowIfNull(mounted);
        string key = KeyOf<T>();
        InstantiateHandle handle = Addressables.Current.InstantiateAsync(key, parent);
        handle.Completed += h =>
        {
            // A failure has been logged by the asset system; nothing is delivered.
            if (h.Status != AsyncStatus.Succeeded || h.Result is not { IsAlive: true } root)
            {
                return;
            }

            T? controller = root.GetComponent<T>();
            if (controller is null)
            {
                Log.Error($"The piece under '{key}' has no {typeof(T).Name} on its root; released", root);
                Addressables.ReleaseInstance(h);
                return;
            }

            Handles.AddOrUpdate(controller, h);
            mounted(controller);
        };
    }

    /// <summary>
    /// Destroys the instance that carries <paramref name="controller"/> and frees its reference. A controller whose
    /// instance was already released is left alone.
    /// </summary>
    public void Unmount(UiController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (Handles.TryGetValue(controller, out InstantiateHandle? handle))
        {
            if (handle.IsReleased)
            {
                return;
            }

            Addressables.ReleaseInstance(handle);
            return;
        }

        // Not one of ours: release the object that carries it, if it still exists.
        if (controller.IsAlive)
        {
            Addressables.ReleaseInstance(controller.SceneObject);
        }
    }
}
