using Orvel.UIModule.Controllers;
using Platform.Core;

namespace Orvel.UIModule;

/// <summary>Loads interface pieces for <see cref="UISystem"/> and releases them again.</summary>
public interface IUiMounter
{
    /// <summary>
    /// Starts building a piece carrying a <typeparamref name="T"/> under <paramref name="parent"/>; <paramref name="mounted"/>
    /// hears the controller when it is ready, never inside this call, and not at all when building fails.
    /// </summary>
    void Mount<T>(Transform? parent, Action<T> mounted)
        where T : UiController;

    /// <summary>Releases the piece that carries <paramref name="controller"/>; a piece already released stays as it is.</summary>
    void Unmount(UiController controller);
}
