namespace Platform.Core;

/// <summary>A loaded scene: its name and its root objects in authored order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Distinguishes two loads of the same scene name.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
        {
            _roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => Name;
}

public enum SceneLoadMode
{
    Single,
}

/// <summary>
/// Scenes by name. A load asked for during a frame runs at the frame's boundary, never inside the caller: every object
/// not kept is destroyed, the new scene's objects are built, their creation steps run in scene order, then the
/// loaded notice is raised; first-frame steps follow in the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Action> _bootHooks = [];
    private Action<Scene, SceneLoadMode>? _sceneLoaded;
    private string? _pendingLoad;
    private int _nextHandle = 1;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        KeepScene = new Scene("KeepAcrossLoads", 0) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", _nextHandle++) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects kept across loads; they are not roots of the active scene.</summary>
    public Scene KeepScene { get; }

    public string? PendingLoad => _pendingLoad;

    /// <summary>Raised after a scene's objects exist and have run their creation steps. Listeners may unsubscribe inside.</summary>
    public event Action<Scene, SceneLoadMode> SceneLoaded
    {
        add => _sceneLoaded += value;
        remove => _sceneLoaded -= value;
    }

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Runs once after the first scene's creation steps and before its first-frame steps.</summary>
    public void AddBootHook(Action hook) => _bootHooks.Add(hook);

    /// <summary>Asks for a scene load at the end of this frame. A second request in the same frame replaces the first.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Diagnostics.Log.Error($"Scene '{name}' is not registered; load ignored");
            return;
        }

        _pendingLoad = name;
    }

    /// <summary>Builds the first scene at once; used before the first frame.</summary>
    public void Boot(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new InvalidOperationException($"Scene '{name}' is not registered");
        }

        LoadNow(name, boot: true);
    }

    public void KeepAcrossLoads(SceneObject o)
    {
        if (o.Transform.Parent is not null)
        {
            Diagnostics.Log.Warning($"Only root objects can be kept across scene loads; '{o.Name}' has a parent", o);
            return;
        }

        if (ReferenceEquals(o.Scene, KeepScene))
        {
            return;
        }

        o.Scene.RemoveRoot(o);
        o.SetSceneRecursive(KeepScene);
        KeepScene.AddRoot(o);
    }

    internal bool RunPendingLoad()
    {
        if (_pendingLoad is null)
        {
            return false;
        }

        string name = _pendingLoad;
        _pendingLoad = null;
        LoadNow(name, boot: false);
        return true;
    }

    private void LoadNow(string name, bool boot)
    {
        Scene old = ActiveScene;
        foreach (SceneObject root in old.Roots.ToArray())
        {
            _engine.Destroy(root);
        }

        _engine.FinishDestructions();
        old.IsLoaded = false;

        var scene = new Scene(name, _nextHandle++);
        ActiveScene = scene;
        _engine.BeginBuild();
        try
        {
            _builders[name](scene);
        }
        finally
        {
            _engine.EndBuild();
        }

        scene.IsLoaded = true;
        if (boot)
        {
            foreach (Action hook in _bootHooks)
            {
                _engine.Invoke(hook, null);
            }
        }

        Action<Scene, SceneLoadMode>? handlers = _sceneLoaded;
        if (handlers is not null)
        {
            foreach (Delegate d in handlers.GetInvocationList())
            {
                var handler = (Action<Scene, SceneLoadMode>)d;
                _engine.Invoke(() => handler(scene, SceneLoadMode.Single), null);
            }
        }
    }

    internal void Reset()
    {
        _sceneLoaded = null;
        _pendingLoad = null;
    }
}
