/*
 * Puts the sign-in question to the player and leaves the answer to the caller. Build makes the
 * card once, hidden; Open writes the name into the question and shows it; Close hides it. The
 * buttons get no listeners here and do not close the dialog themselves, so the caller attaches
 * them and calls Close.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;
using Platform.Services.Overlay;
using static Platform.Services.Overlay.OverlayElements;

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
        (SignInDialogView view, Transform c) = ModalCard.Build<SignInDialogView>(parent, "Sign-In Dialog", new Vector2(900f, 680f));
        ModalCard.Title(c, "Sign in", 240f, 820f, 66f);
        view._question = Label(Element(c, "Question", Centre, Centre, new Vector2(0f, 90f), new Vector2(800f, 160f)), string.Empty, 42f, Ink,
            TextAlignment.TopCenter, "Regular");
        // Open's sentence is long and grows with the player's name, so it has to break into lines
        // within the 800-unit width.
        view._question.Wrap = true;
        view.SignInButton = ModalCard.Answer(c, "Sign In", "Sign in", -80f, new Vector2(720f, 128f), YesGreen, 50f);
        view.NotNowButton = ModalCard.Answer(c, "Not Now", "Not now", -240f, new Vector2(720f, 128f), NoGrey, 50f);

        view.SceneObject.SetActive(false);
        return view;
    }

    internal void Open(string playerName)
    {
        _question.Value = $"Sign in as {playerName} to keep your scores and achievements and see them on the boards.";
        SceneObject.SetActive(true);
    }

    internal void Close() => SceneObject.SetActive(false);
}
