using System.Diagnostics.CodeAnalysis;
using Orvel.UIModule.Controllers;
using Platform.Core;

namespace Orvel.UIModule.Views;

/// <summary>
/// What a piece shows. Hidden after <see cref="Initialize"/>; <see cref="Open"/> binds to the controller's model and
/// shows the content, <see cref="Close"/> hides it and drops the bindings. Opening an open view or closing a closed
/// one does nothing.
/// </summary>
public abstract class UiView : Component
{
    /// <summary>The object that holds everything visible.</summary>
    public SceneObject? contentRoot { get; set; }

    public bool Opened { get; protected set; }

    public virtual void Initialize() => contentRoot?.SetActive(false);

    public virtual void Open()
    {
        if (Opened)
        {
            return;
        }

        Opened = true;
        Bind();
        contentRoot?.SetActive(true);
    }

    public virtual void Close()
    {
        if (!Opened)
        {
            return;
        }

        Opened = false;
        contentRoot?.SetActive(false);
        Unbind();
    }

    /// <summary>Subscribes to the controller's model; runs once per opening.</summary>
    protected abstract void Bind();

    /// <summary>Drops what <see cref="Bind"/> subscribed.</summary>
    protected abstract void Unbind();
}

/// <summary>A view that knows its controller.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "The authored reference and its accessor share a name, as the pieces are authored")]
public abstract class UiView<TController> : UiView
    where TController : UiController
{
    /// <summary>The controller of the piece, authored with it.</summary>
    public TController? controller { get; set; }

    public TController? Controller => controller;
}
