using System.Collections;
using System.Numerics;

namespace Platform.Core;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls the step methods a derived type overrides; a type that
/// does not override a per-frame step costs nothing in that phase.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    // The object's transform and engine never change once attached; every step asks for them, so they are kept here.
    private Transform? _transform;
    private Engine? _engine;
    private bool _enabled = true;
    private List<Routine>? _routines;

    public SceneObject SceneObject => _sceneObject ?? NotAttached<SceneObject>();

    public Transform Transform => _transform ?? NotAttached<Transform>();

    public Engine Engine => _engine ?? NotAttached<Engine>();

    public string Name => SceneObject.Name;

    /// <summary>Creation order across the run.</summary>
    public long CreationId { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is not null && !IsDestroyed)
            {
                Engine.ActivationChanged();
                Engine.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>False once this component or its object is destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _sceneObject is not null;

    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    internal bool IsDestroyed { get; private set; }

    /// <summary>Attached to an object (destroyed or not), so <see cref="Engine"/> can be asked.</summary>
    internal bool IsAttached => _sceneObject is not null;

    internal bool HasCreated { get; set; }

    internal bool HasStarted { get; set; }

    internal bool IsEnabledNotified { get; set; }

    internal bool DestroyStepDone { get; set; }

    /// <summary>Runs once when the component is attached to an active object (or when its object first becomes active).</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs when the component becomes enabled on an active object, right after creation the first time.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Runs once before the first physics or per-frame step, while enabled on an active object.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Runs once at the end of the frame in which the component or its object was destroyed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Starts a routine hosted by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>
    /// Stops <paramref name="routine"/> (when there is one) and starts <paramref name="body"/> in its place, exactly as
    /// <see cref="StopRoutine"/> then <see cref="StartRoutine"/> would; a routine waiting for a frame, seconds or a
    /// condition is reused rather than made again. The handle may come back the same, so nobody should be waiting for
    /// the stopped routine to finish.
    /// </summary>
    public Routine RestartRoutine(Routine? routine, IEnumerator body) =>
        routine is null ? StartRoutine(body) : Engine.Routines.Restart(this, routine, body);

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        foreach (Routine r in _routines.ToArray())
        {
            r.Stop();
        }

        _routines.Clear();
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        Engine.Current.Instantiate(template, parent);

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Current.Instantiate(template, position, rotation, parent);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_sceneObject.Name}'");
        }

        _sceneObject = owner;
        _transform = owner.Transform;
        _engine = owner.Engine;
        CreationId = owner.Engine.NextId();
    }

    private T NotAttached<T>() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        _sceneObject?.Engine.HierarchyChanged();
        StopAllRoutines();
    }

    /// <summary>
    /// Sets a switch of a derived type that decides whether, or in which order, this component takes part in queries
    /// over the hierarchy (a graphic's raycast target), and tells the engine when it changes.
    /// </summary>
    internal void SetSwitch<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        if (_sceneObject is not null)
        {
            Engine.ActivationChanged();
        }
    }

    internal void AddRoutine(Routine routine) => (_routines ??= []).Add(routine);

    internal void RemoveRoutine(Routine routine) => _routines?.Remove(routine);
}
