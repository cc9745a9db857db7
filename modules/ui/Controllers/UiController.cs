using System.Diagnostics.CodeAnalysis;
using Orvel.UIModule.Views;
using Platform.Core;

namespace Orvel.UIModule.Controllers;

/// <summary>
/// The piece of an interface element that the rest of the game talks to. The mounting system calls
/// <see cref="Initialize"/> on delivery and callers usually call it once more before opening, so it must be safe to
/// run twice.
/// </summary>
public abstract class UiController : Component
{
    public abstract void Initialize();

    public abstract void Open();

    public abstract void Close();
}

/// <summary>A controller whose showing and hiding is done by an authored view.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "The authored reference and its accessor share a name, as the pieces are authored")]
public abstract class UiController<TView> : UiController
    where TView : UiView
{
    /// <summary>The view, authored with the piece; without one the controller does nothing visible.</summary>
    public TView? view { get; set; }

    protected TView? View => view;

    public override void Initialize() => view?.Initialize();

    public override void Open() => view?.Open();

    public override void Close() => view?.Close();
}

/// <summary>A controller with a model of observable values that its view binds to while open.</summary>
public abstract class UiController<TView, TModel> : UiController<TView>
    where TView : UiView
    where TModel : new()
{
    public TModel Model { get; } = new();
}
