using Game.Scripts.Controllers;
using Game.Scripts.Views.Elements;
using Orvel.UIModule;
using Platform.Core;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// The interface objects every game scene holds: a screen canvas for the 1080 × 1920 reference layout carrying the
/// <see cref="UISystem"/>, its content root (the main context's parent), the floating texts beneath it, and the
/// vibration controller. Initialising the UI module stays with the scene's start-up.
/// </summary>
public sealed class HudCanvas
{
    /// <summary>Over the race's own canvas, whose whole screen is the stick's touch surface: HUD buttons must be reachable.</summary>
    public const int SortingOrder = 10;

    private HudCanvas(Canvas canvas, UISystem uiSystem, RectTransform contentRoot, FloatingTextController floatingTexts, VibrationController vibration)
    {
        Canvas = canvas;
        UISystem = uiSystem;
        ContentRoot = contentRoot;
        FloatingTexts = floatingTexts;
        Vibration = vibration;
    }

    public Canvas Canvas { get; }

    public UISystem UISystem { get; }

    /// <summary>Fills the canvas; mounted pieces go here, drawn over the floating texts.</summary>
    public RectTransform ContentRoot { get; }

    public FloatingTextController FloatingTexts { get; }

    public VibrationController Vibration { get; }

    /// <summary>Builds the objects in the active scene of <paramref name="engine"/>.</summary>
    public static HudCanvas Create(Engine engine, ObjectTemplate? floatingTextTemplate = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        HudCanvas? built = null;

        // Built as a template, so every authored reference is in place before the objects' creation steps run.
        var template = new ObjectTemplate("Interface", root =>
        {
            Canvas canvas = InterfaceLook.ScreenCanvas(root, SortingOrder);
            UISystem ui = root.AddComponent<UISystem>();

            SceneObject textsObject = engine.CreateObject("Floating Texts", root.Transform);
            textsObject.AddComponent<RectTransform>().StretchToParent();
            FloatingTextController texts = textsObject.AddComponent<FloatingTextController>();
            texts.floatingTextBehaviourTemplate = floatingTextTemplate ?? InterfaceTemplates.FloatingText;

            SceneObject contentObject = engine.CreateObject("Content", root.Transform);
            RectTransform content = contentObject.AddComponent<RectTransform>();
            content.StretchToParent();
            ui.contentRoot = content.Transform;

            VibrationController vibration = engine.CreateObject("Vibration", root.Transform).AddComponent<VibrationController>();
            built = new HudCanvas(canvas, ui, content, texts, vibration);
        });
        engine.Instantiate(template);
        return built!;
    }
}
