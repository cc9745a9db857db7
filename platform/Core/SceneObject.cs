using System.Numerics;
using Platform.Diagnostics;

namespace Platform.Core;

/// <summary>
/// An object of a scene: a name, a transform in a hierarchy, an active flag, a layer, a tag and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal SceneObject(Engine engine, string name, Scene scene, long id)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        Id = id;
        Transform = new Transform(this);
        _activeInHierarchy = true;
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Tags.Untagged;

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;

                // Queries keep their colliders by layer (see HierarchyVersion).
                Engine.HierarchyChanged();
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; kept objects belong to the engine's keep scene.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Creation order across the run; look-ups prefer the earliest.</summary>
    public long Id { get; }

    /// <summary>False from the moment the object is destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;

    public ListView<Component> Components => new(_components);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Creates a new root object in the active scene.</summary>
    public static SceneObject Create(string name, Transform? parent = null) => Engine.Current.CreateObject(name, parent);

    public static SceneObject Create(string name, Vector3 position, Transform? parent = null)
    {
        SceneObject o = Create(name, parent);
        o.Transform.Position = position;
        return o;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        if (!IsAlive)
        {
            Log.Warning($"SetActive on destroyed object '{Name}' ignored");
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'");
        }

        component.Attach(this);
        _components.Add(component);
        Engine.HierarchyChanged();
        Engine.OnComponentAttached(component);
        return component;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, added when there is none (the game's
    /// GetOrAddComponent adds its own rule for destroyed objects).</summary>
    public T FindOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }

        return result;
    }

    /// <summary>This object's or the first descendant's component, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="into"/> (cleared first), for callers asking every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    /// <summary>This object's or the nearest ancestor's component.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys this object and its subtree at the end of the frame; from now on it is not alive.</summary>
    public void Destroy() => Engine.Destroy(this);

    /// <summary>Keeps this root object and its subtree when another scene is loaded.</summary>
    public void KeepAcrossLoads() => Engine.Scenes.KeepAcrossLoads(this);

    public override string ToString() => Name;

    internal int RootIndex => Scene.IndexOfRoot(this);

    internal void SetRootIndex(int index) => Scene.MoveRoot(this, index);

    internal void OnParentChanged(Transform? oldParent)
    {
        Engine.HierarchyChanged();
        if (oldParent is null && Transform.Parent is not null)
        {
            Scene.RemoveRoot(this);
        }
        else if (oldParent is not null && Transform.Parent is null)
        {
            Scene = Engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }

        if (Transform.Parent is not null)
        {
            SetSceneRecursive(Transform.Parent.SceneObject.Scene);
        }

        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    internal void MarkDestroyed()
    {
        IsAlive = false;
        Transform.MarkObjectDestroyed();
        Engine.ActivationChanged();
        foreach (Component c in _components)
        {
            c.MarkDestroyed();
        }

        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.MarkDestroyed();
        }
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Engine.HierarchyChanged();
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }

        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(result, includeInactive);
        }
    }

    private void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        Engine.ActivationChanged();
        Engine.OnActiveInHierarchyChanged(this, now);
        foreach (Transform child in Transform.Children.ToArray())
        {
            child.SceneObject.RefreshActiveInHierarchy();
        }
    }
}
