using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.UI;

/// <summary>
/// Text drawn in the 3D world at the object's transform (centred on its position, in the plane of its x and y axes,
/// facing the camera instead when <see cref="Billboard"/> is set).
/// </summary>
public sealed class WorldText : Component
{
    private string _value = string.Empty;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Line height in world units, before the transform's scale.</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public string FontName { get; set; } = "Default";

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in world units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Always turned toward the camera.</summary>
    public bool Billboard { get; set; }

    /// <summary>Layout estimate of the widest line in world units (the same rule as screen text).</summary>
    public float EstimateWidth() => Text.EstimateWidth(_value, Size);
}

/// <summary>
/// A sprite drawn in the 3D world at the object's transform (centred on its position, in the plane of its x and y
/// axes, facing the camera instead when <see cref="Billboard"/> is set). No sprite draws a flat rectangle.
/// </summary>
public sealed class WorldSprite : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Width and height in world units, before the transform's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Always turned toward the camera.</summary>
    public bool Billboard { get; set; }
}
