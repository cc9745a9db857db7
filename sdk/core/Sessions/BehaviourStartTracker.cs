using Corvane.Veyra.Scripts.Utilities;
using Platform.Core;

namespace Corvane.Veyra.Scripts;

/// <summary>Announces its own first frame: the first frame of the scene it was created for.</summary>
public sealed class BehaviourStartTracker : Component
{
    private Action? _started;
    private bool _isStarted;

    /// <summary>A listener added after the first frame runs at once and is not stored.</summary>
    public event Action? Started
    {
        add => Announcement.Subscribe(ref _started, value, _isStarted);
        remove => _started -= value;
    }

    protected override void OnFirstFrame()
    {
        _isStarted = true;
        Announcement.Run(_started);
    }
}
