using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Platform.Services.Ads.Local.Overlay.OverlayElements;

namespace Platform.Services.Social.Overlay;

/// <summary>The sign-in dialog: a dimmed screen that takes every press and a card asking the player to sign in, with "Sign in" and "Not now".</summary>
public sealed class SignInDialogView : Component
{
    public Button SignInButton { get; private set; } = null!;

    public Button NotNowButton { get; private set; } = null!;

    public bool IsOpen => SceneObject.ActiveSelf;

    private Text _question = null!;

    internal static SignInDialogView Build(Transform parent)
    {
        RectTransform root = Stretched(parent, "Sign-In Dialog");
        SignInDialogView view = root.SceneObject.AddComponent<SignInDialogView>();
        Paint(root, null, new Color(0f, 0f, 0f, 0.62f), catchesPointer: true);

        RectTransform card = Element(root.Transform, "Card", Centre, Centre, Vector2.Zero, new Vector2(900f, 680f));
        Paint(card, Rounded, Paper, catchesPointer: true);
        Transform c = card.Transform;
        Label(Element(c, "Title", Centre, Centre, new Vector2(0f, 240f), new Vector2(820f, 100f)), "Sign in", 66f, Ink);
        view._question = Label(Element(c, "Question", Centre, Centre, new Vector2(0f, 90f), new Vector2(800f, 160f)), string.Empty, 42f, Ink,
            TextAlignment.TopCenter, "Regular");
        view._question.Wrap = true;
        RectTransform signIn = Element(c, "Sign In", Centre, Centre, new Vector2(0f, -80f), new Vector2(720f, 128f));
        view.SignInButton = LabelledButton(signIn, Rounded, Color.FromHex("#2E7D4F"), "Sign in", 50f, Color.White, out _);
        RectTransform notNow = Element(c, "Not Now", Centre, Centre, new Vector2(0f, -240f), new Vector2(720f, 128f));
        view.NotNowButton = LabelledButton(notNow, Rounded, Color.FromHex("#4C5564"), "Not now", 50f, Color.White, out _);

        root.SceneObject.SetActive(false);
        return view;
    }

    internal void Open(string playerName)
    {
        _question.Value = $"Sign in as {playerName} to keep your scores and achievements and see them on the boards.";
        SceneObject.SetActive(true);
    }

    internal void Close() => SceneObject.SetActive(false);
}
