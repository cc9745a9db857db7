using System.Numerics;
using Game.Scripts.UI.Controllers;
using Orvel.UIModule.Mounters;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>The level pill: a dark pill at the top centre of the screen reading "Level n".</summary>
public static class LevelIndicatorTemplate
{
    public static readonly Vector2 Size = new(280f, 112f);

    /// <summary>From the top centre of the screen to the pill's top centre, level with the money counter.</summary>
    public static readonly Vector2 Placement = new(0f, -48f);

    public static string Key => MountAddressableUi.KeyOf<LevelIndicatorController>();

    public static ObjectTemplate Template { get; } = new(nameof(LevelIndicatorController), Build);

    private static void Build(SceneObject root)
    {
        RectTransform rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = Size;
        rect.AnchoredPosition = Placement;
        LevelIndicatorController controller = root.AddComponent<LevelIndicatorController>();

        Paint(Stretch(root.Transform, "Pill"), Shapes.Rounded, Palette.PillBackground);

        // Room for "Level 9999".
        RectTransform label = Centred(root.Transform, "Level", Vector2.Zero, new Vector2(250f, 80f));
        controller.levelText = Label(label, string.Empty, 46f, Color.White, outline: 4f);
    }
}
