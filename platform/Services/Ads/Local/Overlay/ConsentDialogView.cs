using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Platform.Services.Ads.Local.Overlay.OverlayElements;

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
        RectTransform root = Stretched(parent, "Consent Dialog");
        ConsentDialogView view = root.SceneObject.AddComponent<ConsentDialogView>();
        Paint(root, null, new Color(0f, 0f, 0f, 0.62f), catchesPointer: true);

        RectTransform card = Element(root.Transform, "Card", Centre, Centre, Vector2.Zero, new Vector2(940f, 880f));
        Paint(card, Rounded, Paper, catchesPointer: true);
        Transform c = card.Transform;
        Label(Element(c, "Title", Centre, Centre, new Vector2(0f, 340f), new Vector2(840f, 100f)), "Your privacy", 66f, Ink);
        Text body = Label(Element(c, "Question", Centre, Centre, new Vector2(0f, 130f), new Vector2(820f, 280f)), Question, 40f, Ink,
            TextAlignment.TopCenter, "Regular");
        body.Wrap = true;
        RectTransform accept = Element(c, "Accept", Centre, Centre, new Vector2(0f, -150f), new Vector2(760f, 132f));
        view.AcceptButton = LabelledButton(accept, Rounded, Color.FromHex("#2E7D4F"), "Accept", 50f, Color.White, out _);
        RectTransform decline = Element(c, "Decline", Centre, Centre, new Vector2(0f, -310f), new Vector2(760f, 132f));
        view.DeclineButton = LabelledButton(decline, Rounded, Color.FromHex("#4C5564"), "Decline", 50f, Color.White, out _);

        root.SceneObject.SetActive(false);
        return view;
    }

    internal void Open() => SceneObject.SetActive(true);

    internal void Close() => SceneObject.SetActive(false);
}
