using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Settings for a whole subtree: an opacity multiplier for fading panels, and switches for interaction and for
/// catching the pointer. Groups nest: alphas multiply, and any group above that says no wins. A disabled group has
/// no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Off: buttons below do not react (they show their disabled state).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: nothing below catches the pointer, so it reaches what lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts != value)
            {
                _blocksRaycasts = value;
                NotifyActivationChanged();
            }
        }
    }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="o"/> and above.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        float alpha = 1f;
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }

        return alpha;
    }

    /// <summary>Whether every enabled group on <paramref name="o"/> and above lets its elements be used.</summary>
    public static bool AllowsInteraction(SceneObject o) => AllGroupsAllow(o, static g => g.Interactable);

    /// <summary>Whether every enabled group on <paramref name="o"/> and above lets its elements catch the pointer.</summary>
    public static bool AllowsRaycasts(SceneObject o) => AllGroupsAllow(o, static g => g.BlocksRaycasts);

    private static bool AllGroupsAllow(SceneObject o, Func<CanvasGroup, bool> allows)
    {
        ArgumentNullException.ThrowIfNull(o);
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group && !allows(group))
            {
                return false;
            }
        }

        return true;
    }
}
