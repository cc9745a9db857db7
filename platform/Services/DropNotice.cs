using Platform.Diagnostics;

namespace Platform.Services;

/// <summary>
/// Tells the log once that calls of one kind are being dropped, not once per call; after the cause has cleared, a new
/// drop of that kind is told again.
/// </summary>
internal sealed class DropNotice
{
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    public void Dropped(string kind, string message)
    {
        if (_told.Add(kind))
        {
            Log.Warning(message);
        }
    }

    public void Cleared() => _told.Clear();
}
