/*
 * Builds the mark as a rounded panel under the given parent with a label stretched across it; the
 * panel does not catch the pointer, leaving presses to what lies beneath.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;
using static Platform.Services.Overlay.OverlayElements;

namespace Platform.Services.Ads.Local.Overlay;

/// <summary>The yellow "Ad" mark every ad carries.</summary>
internal static class AdBadge
{
    public static void Add(Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float fontSize)
    {
        RectTransform badge = Element(parent, "Ad Badge", anchor, pivot, position, size);
        Paint(badge, Rounded, BadgeYellow, catchesPointer: false);
        Label(Stretched(badge.Transform, "Label"), "Ad", fontSize, Ink);
    }
}
