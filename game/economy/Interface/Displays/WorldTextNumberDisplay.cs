using Platform.UI;

namespace Implementation;

/// <summary>A counting number in a text placed in the 3D world.</summary>
public sealed class WorldTextNumberDisplay : CountingNumberDisplay
{
    public WorldText? display { get; set; }

    protected override object? TweenTarget => display;

    protected override void SetText(string text)
    {
        if (display is not null)
        {
            display.Value = text;
        }
    }
}
