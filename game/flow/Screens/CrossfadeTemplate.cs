using Game.Scripts.UI.Controllers;
using Platform.Core;
using Platform.Mathematics;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>The black that falls between races: one full-screen image over everything, catching touches while shown.</summary>
public static class CrossfadeTemplate
{
    public const int SortingOrder = 30;

    public const float FadeSeconds = 0.4f;

    public static ObjectTemplate Template { get; } = new("Crossfade", root =>
    {
        ScreenCanvas(root, SortingOrder);
        CrossfadeController crossfade = root.AddComponent<CrossfadeController>();
        crossfade.FadeImage = Shield(Stretch(root.Transform, "Black"), Color.Black.WithAlpha(0f));
        crossfade.fadeInDuration = FadeSeconds;
        crossfade.fadeOutDuration = FadeSeconds;
    });
}
