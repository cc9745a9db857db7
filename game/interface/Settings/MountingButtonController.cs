using Orvel.UIModule;
using Orvel.UIModule.Controllers;
using Platform.Core;
using Platform.UI;

namespace Game.Scripts.UI.Controllers;

/// <summary>
/// A button piece that mounts another piece, <typeparamref name="TPiece"/>, each time it is pressed, and initialises
/// and opens it on delivery. The button shows and listens only while open.
/// </summary>
public abstract class MountingButtonController<TPiece> : UiController
    where TPiece : UiController
{
    /// <summary>Shown while the button is open.</summary>
    public SceneObject? container { get; set; }

    public Button? button { get; set; }

    public override void Initialize() => container?.SetActive(false);

    public override void Open()
    {
        // Opening an open button must not make one press mount two pieces.
        button?.RemoveClickListener(OnButtonClicked);
        button?.AddClickListener(OnButtonClicked);
        container?.SetActive(true);
    }

    public override void Close()
    {
        button?.RemoveClickListener(OnButtonClicked);
        container?.SetActive(false);
    }

    public void OnButtonClicked() => UISystem.Mount<TPiece>(piece =>
    {
        piece.Initialize();
        piece.Open();
    });
}
