using Game.Scripts.Controllers;
using Platform.UI;

namespace Game.Tests.Flow;

/// <summary>What the screens around a race show fits where it is drawn.</summary>
public sealed class ScreenLayoutTests
{
    [Theory]
    [InlineData(540, 960)] // the window as it opens
    [InlineData(1080, 2400)] // a tall phone-shaped view: the canvas grows taller, never narrower
    public void Every_text_of_the_loading_and_warm_up_screens_fits_its_box(int width, int height)
    {
        using var f = new FlowWorld(completedLevels: 1);
        f.World.Engine.Screen.Width = width;
        f.World.Engine.Screen.Height = height;
        f.World.Step();
        List<string> loading = Overflowing(f);
        f.World.RunUntil(() => FlowWorld.IsShown(f.Warmup?.startButton), 5f, "the warm-up screen");

        Assert.Empty(loading);
        Assert.Empty(Overflowing(f));
    }

    /// <summary>Texts shown on any canvas whose lines, by the layout estimate, run past their rectangle.</summary>
    private static List<string> Overflowing(FlowWorld f)
    {
        var found = new List<string>();
        foreach (Canvas canvas in Canvas.ActiveInDrawOrder(f.World.Engine))
        {
            foreach (Text text in canvas.SceneObject.GetComponentsInChildren<Text>())
            {
                if (!text.IsActiveAndEnabled || text.Value.Length == 0)
                {
                    continue;
                }

                var box = text.RectTransform.Rect;
                float widest = text.EstimateWidth();
                int lines = text.Value.Split('\n').Length;
                if (text.Wrap && widest > box.Width)
                {
                    lines += (int)(widest / box.Width);
                    widest = box.Width;
                }

                if (widest > box.Width || lines * text.FontSize > box.Height)
                {
                    found.Add($"\"{text.Value}\" ({text.Name}): {widest:0} × {lines * text.FontSize:0} in {box.Width:0} × {box.Height:0}");
                }
            }
        }

        return found;
    }
}
