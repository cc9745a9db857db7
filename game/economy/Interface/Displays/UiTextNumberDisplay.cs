using Platform.UI;

namespace Implementation;

/// <summary>A counting number in a screen-space interface text.</summary>
public sealed class UiTextNumberDisplay : CountingNumberDisplay
{
    public Text? display { get; set; }

    protected override object? TweenTarget => display;

    protected override void SetText(string text)
    {
        if (display is not null)
        {
            display.Value = text;
        }
    }
}
