using Platform.Core;
using Platform.Diagnostics;

namespace Platform.UI;

/// <summary>
/// Reveals a text letter by letter. <see cref="Show"/> sets the whole text at once (so its layout never jumps) and
/// then uncovers it at <see cref="CharactersPerSecond"/>, starting from nothing; a new show starts over. The reveal
/// runs on game time in the per-frame step, from the frame after the show, and pauses while the object is inactive.
/// </summary>
public sealed class TextReveal : Component
{
    private Text? _target;
    private double _elapsed;
    private long _shownFrame = -1;

    /// <summary>The text revealed; by default the one on this object.</summary>
    public Text? Target
    {
        get => _target is { IsAlive: true } ? _target : _target = GetComponent<Text>();
        set => _target = value;
    }

    /// <summary>Pace of the reveal; zero or less shows every text whole at once.</summary>
    public float CharactersPerSecond { get; set; } = 30f;

    public bool IsRevealing { get; private set; }

    /// <summary>Raised once a reveal has uncovered the whole text (not when it is skipped or replaced).</summary>
    public event Action? Revealed;

    public void Show(string text)
    {
        Text? target = Target;
        if (target is null)
        {
            Log.Warning($"Text reveal on '{Name}' has no text to show \"{text}\" in", this);
            return;
        }

        target.Value = text;
        _elapsed = 0;
        _shownFrame = Engine.Time.FrameCount;
        if (CharactersPerSecond <= 0f || target.Value.Length == 0)
        {
            target.VisibleCharacters = -1;
            IsRevealing = false;
            return;
        }

        target.VisibleCharacters = 0;
        IsRevealing = true;
    }

    /// <summary>Uncovers the rest of the text now.</summary>
    public void Skip()
    {
        if (Target is { } target)
        {
            target.VisibleCharacters = -1;
        }

        IsRevealing = false;
    }

    protected internal override void OnFrame()
    {
        if (!IsRevealing || Engine.Time.FrameCount == _shownFrame)
        {
            return;
        }

        Text? target = Target;
        if (target is null)
        {
            IsRevealing = false;
            return;
        }

        _elapsed += Engine.Time.Delta;
        double shown = Math.Floor((_elapsed * CharactersPerSecond) + 1e-6);
        if (shown < target.Value.Length)
        {
            target.VisibleCharacters = (int)shown;
            return;
        }

        target.VisibleCharacters = -1;
        IsRevealing = false;
        Revealed?.Invoke();
    }
}
