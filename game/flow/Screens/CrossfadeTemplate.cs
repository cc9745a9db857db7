using Game.Scripts.UI.Controllers;
using Platform.Core;
using Platform.Mathematics;
using static Game.Scripts.UI.ScreenElements;

namespace Game.Scripts.UI;

/// <summary>The black that falls between races: one full-screen image over everything, catching touches while shown.</summary>
public static class CrossfadeTemplate
{
    public const int SortingOrder = 30;

    public const float FadeSeconds = 0.4f;

    public static ObjectTemplate Template { get; } = new("Crossfade", root =>
    {
        Canvas(root, SortingOrder);
        CrossfadeController crossfade = root.AddComponent<CrossfadeController>();
        crossfade.FadeImage = Paint(Fill(root.Transform, "Black"), null, Color.Black.WithAlpha(0f), catchesPointer: true);
        crossfade.fadeInDuration = FadeSeconds;
        crossfade.fadeOutDuration = FadeSeconds;
    });
}
