using Platform.Core;
using Platform.Mathematics;

namespace Platform.UI;

/// <summary>
/// Something the renderer draws on a canvas: a colour, and whether it catches the pointer. Disabling the component
/// hides it and takes it out of raycasts.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;
    private bool _raycastTarget = true;

    /// <summary>Straight RGBA colour; the alpha is the opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The opacity alone (the colour's alpha), for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Extra tint multiplied into the colour, written by a button that uses this graphic for its states.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this element (an invisible one too, which is how blockers work).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => SetSwitch(ref _raycastTarget, value);
    }

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || !_rect.IsAlive)
            {
                _rect = SceneObject.FindOrAddComponent<RectTransform>();
            }

            return _rect;
        }
    }

    /// <summary>The canvas this graphic belongs to.</summary>
    public Canvas? Canvas => Canvas.RootOf(SceneObject);

    /// <summary>The colour the renderer uses: colour × tint, with the alpha of the canvas groups above multiplied in.</summary>
    public Color EffectiveColor => Multiply(Multiply(Color, Tint), CanvasGroup.EffectiveAlpha(SceneObject));

    protected internal override void OnCreate() => _ = RectTransform;

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    internal static Color Multiply(Color a, float alpha) => a with { A = a.A * alpha };
}
