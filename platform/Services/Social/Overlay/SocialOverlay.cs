using Platform.Core;
using Platform.Services.Overlay;

namespace Platform.Services.Social.Overlay;

/// <summary>The canvas the social service draws on, above the ads' canvas, kept across scene loads: its sign-in dialog and its boards.</summary>
public sealed class SocialOverlay : Component
{
    /// <summary>Above the game's canvases and the ads'.</summary>
    public const int OverlaySortingOrder = OverlayCanvas.AboveGame + 100;

    public SignInDialogView SignIn { get; private set; } = null!;

    public BoardScreenView Board { get; private set; } = null!;

    internal static SocialOverlay Create(Engine engine)
    {
        SceneObject root = OverlayCanvas.Create(engine, "Social Overlay", OverlaySortingOrder);
        SocialOverlay overlay = root.AddComponent<SocialOverlay>();
        overlay.Board = BoardScreenView.Build(root.Transform);
        overlay.SignIn = SignInDialogView.Build(root.Transform);
        return overlay;
    }
}
