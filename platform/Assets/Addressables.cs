using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Assets;

public enum AsyncStatus
{
    Pending,
    Succeeded,
    Failed,
}

/// <summary>An asynchronous instantiation: completes on a later frame, in the order requested.</summary>
public sealed class InstantiateHandle : IAsyncOperation
{
    private Action<InstantiateHandle>? _completed;

    internal InstantiateHandle(string key)
    {
        Key = key;
    }

    public string Key { get; }

    public AsyncStatus Status { get; private set; }

    public SceneObject? Result { get; private set; }

    public bool IsDone => Status != AsyncStatus.Pending;

    public bool IsReleased { get; internal set; }

    /// <summary>Called once with this handle when it completes; a handler added after completion runs at once.</summary>
    public event Action<InstantiateHandle> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    internal void Complete(AsyncStatus status, SceneObject? result)
    {
        Status = status;
        Result = result;
        Action<InstantiateHandle>? handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}

/// <summary>
/// Object templates by key. Instantiation returns at once and completes on the main thread's queue of a later
/// frame; a missing key is an error line and no delivery. Releasing an instance destroys it.
/// </summary>
public sealed class Addressables
{
    private static Addressables? _current;
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    public static Addressables Current
    {
        get => _current ??= new Addressables();
        set => _current = value;
    }

    public IReadOnlyCollection<string> Keys => _templates.Keys;

    public void Register(string key, ObjectTemplate template)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _templates[key] = template ?? throw new ArgumentNullException(nameof(template));
    }

    public bool Contains(string key) => _templates.ContainsKey(key);

    /// <summary>Instantiates the template under <paramref name="key"/> under <paramref name="parent"/>, keeping its local placement.</summary>
    public InstantiateHandle InstantiateAsync(string key, Transform? parent = null)
    {
        Engine engine = Engine.Current;
        var handle = new InstantiateHandle(key);
        if (!_templates.TryGetValue(key, out ObjectTemplate? template))
        {
            Log.Error($"No addressable template under key '{key}'");

            // Reported as failed on a later frame, so waiting code ends; callers act only on success.
            engine.MainThread.Post(() => handle.Complete(AsyncStatus.Failed, null));
            return handle;
        }

        // Posted now, delivered with the next frame's queued work: never inside this call.
        engine.MainThread.Post(() =>
        {
            if (handle.IsReleased)
            {
                // Released before it arrived: nobody wants the instance any more.
                Log.Debug($"Instantiation of '{key}' skipped: released before it completed");
                handle.Complete(AsyncStatus.Failed, null);
                return;
            }

            if (parent is not null && !parent.SceneObject.IsAlive)
            {
                Log.Error($"Instantiation of '{key}' dropped: its parent was destroyed");
                handle.Complete(AsyncStatus.Failed, null);
                return;
            }

            SceneObject instance;
            try
            {
                instance = engine.Instantiate(template, parent);
            }
            catch (Exception e)
            {
                Log.Error($"Instantiation of '{key}' failed: {e.Message}");
                handle.Complete(AsyncStatus.Failed, null);
                return;
            }

            handle.Complete(AsyncStatus.Succeeded, instance);
        });
        return handle;
    }

    /// <summary>Destroys an instance made here; one still on its way is never delivered. Releasing twice warns and does nothing.</summary>
    public static void ReleaseInstance(InstantiateHandle? handle)
    {
        if (handle is null)
        {
            return;
        }

        if (handle.IsReleased)
        {
            Log.Warning($"Instance of '{handle.Key}' was already released");
            return;
        }

        handle.IsReleased = true;
        handle.Result?.Destroy();
    }

    /// <summary>Destroys an instance given by its object.</summary>
    public static void ReleaseInstance(SceneObject? instance) => instance?.Destroy();

    internal static void Reset() => _current = null;
}
