using Platform.Mathematics;

namespace Game.Scripts.UI;

/// <summary>
/// The colours the game's interface pieces share. A colour that only one piece wears stays with that piece's
/// template; one that two pieces wear lives here, so a change of the look is one edit.
/// </summary>
internal static class Palette
{
    /// <summary>The dark blue-black behind the HUD's pills, bars and badges; each wears it at its own opacity.</summary>
    public static readonly Color Night = new(0.08f, 0.1f, 0.14f, 1f);

    /// <summary>The top bar's pills and the warm-up strip, see-through over the course.</summary>
    public static readonly Color PillBackground = Night.WithAlpha(0.78f);

    public static readonly Color BarBackground = Night.WithAlpha(0.72f);

    /// <summary>The corner badges and the oxygen bar's lung badge, nearly opaque so their icons read.</summary>
    public static readonly Color BadgeBackground = Night.WithAlpha(0.92f);

    /// <summary>The soft outline of texts that sit straight over the course.</summary>
    public static readonly Color TextOutline = new(0f, 0f, 0f, 0.6f);

    /// <summary>Text on light cards, the tutorial hand's outline, the stick's frame.</summary>
    public static readonly Color Ink = Color.FromHex("#1E2533");

    /// <summary>Text on gold.</summary>
    public static readonly Color Graphite = Color.FromHex("#2A2F3A");

    /// <summary>Light text over the course and on the result panel.</summary>
    public static readonly Color Cream = Color.FromHex("#FFF6D8");

    /// <summary>The menus' light card and the titles on their dark ones.</summary>
    public static readonly Color Paper = Color.FromHex("#FDF6E3");

    /// <summary>Titles on the screens around a race (loading, warm-up) and the stick's knob.</summary>
    public static readonly Color Linen = Color.FromHex("#F5F0E1");

    /// <summary>The trophy, the hint marker and the leading rank.</summary>
    public static readonly Color Gold = Color.FromHex("#F4C430");

    /// <summary>The win title and the maxed upgrade.</summary>
    public static readonly Color BrightGold = Color.FromHex("#FFD54A");

    /// <summary>The player's own things: their row on the leaderboard, the tutorial hand's sleeve.</summary>
    public static readonly Color PlayerBlue = Color.FromHex("#3D6BC4");

    /// <summary>Buttons that move the game on (collect, start) and the darker lip beneath them.</summary>
    public static readonly Color Go = Color.FromHex("#43B649");

    public static readonly Color GoLip = Color.FromHex("#2B7E31");

    /// <summary>The screen behind a popup.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    public static readonly Color CloseRed = Color.FromHex("#E2574C");

    /// <summary>A darker twin of <paramref name="color"/>, for lips and shadows.</summary>
    public static Color Darker(Color color, float factor = 0.68f) =>
        new(color.R * factor, color.G * factor, color.B * factor, color.A);
}
