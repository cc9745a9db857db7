using System.Numerics;
using Platform.Core;
using Platform.UI;
using Platform.Services.Overlay;
using static Platform.Services.Overlay.OverlayElements;

namespace Platform.Services.Ads.Local.Overlay;

/// <summary>
/// The consent dialog: a dimmed screen that takes every press and a card asking whether ads may use this device's
/// data, with "Accept" and "Decline" of the same size and weight, so neither answer is the easy one.
/// </summary>
public sealed class ConsentDialogView : Component
{
    public const string Question =
        "This game shows ads. With your consent, our ad partners may use data from this device, such as its "
        + "advertising id, to show you ads that suit you and to measure how they do. Without it you still see ads, "
        + "only less personal ones.";

    public Button AcceptButton { get; private set; } = null!;

    public Button DeclineButton { get; private set; } = null!;

    public bool IsOpen => SceneObject.ActiveSelf;

    internal static ConsentDialogView Build(Transform parent)
    {
        (ConsentDialogView view, Transform c) = ModalCard.Build<ConsentDialogView>(parent, "Consent Dialog", new Vector2(940f, 880f));
        ModalCard.Title(c, "Your privacy", 340f, 840f, 66f);
        Text body = Label(Element(c, "Question", Centre, Centre, new Vector2(0f, 130f), new Vector2(820f, 280f)), Question, 40f, Ink,
            TextAlignment.TopCenter, "Regular");
        body.Wrap = true;
        view.AcceptButton = ModalCard.Answer(c, "Accept", "Accept", -150f, new Vector2(760f, 132f), YesGreen, 50f);
        view.DeclineButton = ModalCard.Answer(c, "Decline", "Decline", -310f, new Vector2(760f, 132f), NoGrey, 50f);

        view.SceneObject.SetActive(false);
        return view;
    }

    internal void Open() => SceneObject.SetActive(true);

    internal void Close() => SceneObject.SetActive(false);
}
