using System.Numerics;
using System.Reflection;

namespace Platform.Core;

/// <summary>
/// The life of objects and components. Creation: a component's creation step runs when it is attached to an object
/// active in the hierarchy, or when its object first becomes active; while a hierarchy is being built (a template
/// instantiated, a scene loaded) creation steps wait until the whole of it exists and then run in the order the
/// components were attached. Enabling: the enable and disable steps follow the component's enabled flag and its
/// object's activity, and switching a host off ends its routines for good. The first-frame step runs once, before a
/// component's first physics or per-frame step, only while it is enabled on an active object, and never for one
/// destroyed first. Destruction is deferred: a destroyed object or component is not alive from the call on, and its
/// disable and destroy steps run (only for components whose creation step ran), and it leaves the hierarchy, at the
/// end of the frame; destroy steps that destroy more are finished in the same pass. Outside a frame, nobody else
/// would finish the job, so destructions finish at once.
/// </summary>
public sealed partial class Engine
{
    private readonly List<Component> _pendingFirstFrame = [];
    private readonly List<Component> _pendingCreation = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private int _buildDepth;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, Scenes.ActiveScene, NextId());
        if (parent is null)
        {
            Scenes.ActiveScene.AddRoot(o);
        }
        else
        {
            o.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        return o;
    }

    /// <summary>Builds a copy of <paramref name="template"/>; its creation steps run before this returns.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) => Build(template, parent, null);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(template, parent, root =>
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        });

    private SceneObject Build(ObjectTemplate template, Transform? parent, Action<SceneObject>? place)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBuild();
        SceneObject? root = null;
        try
        {
            root = CreateObject(template.Name, parent);
            place?.Invoke(root);
            template.Build(root);
            return root;
        }
        catch
        {
            // A half-built copy must not linger in the scene; destroyed now, none of its creation steps run.
            Destroy(root);
            throw;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Destroys an object and its subtree: not alive from now on, destroy steps at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || !o.IsAlive)
        {
            return;
        }

        o.MarkDestroyed();
        _destroyObjects.Add(o);
        if (Phase == FramePhase.Idle && _buildDepth == 0)
        {
            // Outside a frame (tests, tools) nobody else would finish the job.
            FinishDestructions();
        }
    }

    public void Destroy(Component? c)
    {
        if (c is null || !c.IsAlive)
        {
            return;
        }

        c.MarkDestroyed();
        _destroyComponents.Add(c);
        if (Phase == FramePhase.Idle && _buildDepth == 0)
        {
            FinishDestructions();
        }
    }

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        // Creation steps run once the whole hierarchy exists, in the order the components were attached.
        for (int i = 0; i < _pendingCreation.Count; i++)
        {
            TryCreate(_pendingCreation[i]);
        }

        _pendingCreation.Clear();
        if (Phase == FramePhase.Idle)
        {
            // Destructions asked for during the build; outside a frame nobody else would finish them.
            FinishDestructions();
        }
    }

    internal void OnComponentAttached(Component c)
    {
        ComponentCount++;
        Type type = c.GetType();
        if (!_byType.TryGetValue(type, out List<Component>? list))
        {
            list = [];
            _byType[type] = list;
            _assignable.Clear();
        }

        list.Add(c);
        StepSet steps = StepSet.Of(type);
        if (steps.Frame)
        {
            _frameSteps.Add(c);
        }

        if (steps.Physics)
        {
            _physicsSteps.Add(c);
        }

        if (steps.Late)
        {
            _lateSteps.Add(c);
        }

        if (steps.Application)
        {
            _appReceivers.Add(c);
        }

        List<EngineSystem> systems = _phaseSystems[AttachedPhase];
        for (int si = 0; si < systems.Count; si++)
        {
            systems[si].OnComponentAttached(c);
        }

        if (_buildDepth > 0)
        {
            _pendingCreation.Add(c);
        }
        else
        {
            TryCreate(c);
        }
    }

    internal void OnActiveInHierarchyChanged(SceneObject o, bool active)
    {
        foreach (Component c in o.Components.ToArray())
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                if (!c.HasCreated)
                {
                    if (_buildDepth == 0)
                    {
                        TryCreate(c);
                    }
                    else if (!_pendingCreation.Contains(c))
                    {
                        // Woken while a hierarchy is being built: created with the rest of it.
                        _pendingCreation.Add(c);
                    }
                }
                else if (c.Enabled && !c.IsEnabledNotified)
                {
                    NotifyEnabled(c);
                }
            }
            else
            {
                // Switching a host off ends its routines for good.
                c.StopAllRoutines();
                if (c.IsEnabledNotified)
                {
                    NotifyDisabled(c);
                }
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.HasCreated)
        {
            return;
        }

        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsEnabledNotified)
        {
            NotifyEnabled(c);
        }
        else if (!c.Enabled && c.IsEnabledNotified)
        {
            NotifyDisabled(c);
        }
    }

    /// <summary>F14: destroy steps for everything destroyed so far, then removal from the hierarchy.</summary>
    internal void FinishDestructions()
    {
        // Destroy steps may destroy more; keep going until nothing is left.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            SceneObject[] objects = [.. _destroyObjects];
            Component[] components = [.. _destroyComponents];
            _destroyObjects.Clear();
            _destroyComponents.Clear();

            foreach (Component c in components)
            {
                RunDestroyStep(c);
                c.SceneObject.RemoveComponent(c);
            }

            foreach (SceneObject o in objects)
            {
                RunDestroyStepsOfSubtree(o);
                o.Transform.DetachFromParentForRemoval();
                o.Scene.RemoveRoot(o);
            }

            _listsNeedCompaction = true;
        }
    }

    private void RunDestroyStepsOfSubtree(SceneObject o)
    {
        foreach (Component c in o.Components)
        {
            RunDestroyStep(c);
        }

        foreach (Transform child in o.Transform.Children)
        {
            RunDestroyStepsOfSubtree(child.SceneObject);
        }
    }

    private void RunDestroyStep(Component c)
    {
        if (c.DestroyStepDone)
        {
            return;
        }

        c.DestroyStepDone = true;
        ComponentCount--;
        if (c.HasCreated)
        {
            if (c.IsEnabledNotified)
            {
                c.IsEnabledNotified = false;
                Invoke(c.OnDisabled, c);
            }

            Invoke(c.OnDestroyed, c);
        }

        List<EngineSystem> systems = _phaseSystems[RemovedPhase];
        for (int si = 0; si < systems.Count; si++)
        {
            systems[si].OnComponentRemoved(c);
        }
    }

    private void TryCreate(Component c)
    {
        if (c.HasCreated || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        c.HasCreated = true;
        Invoke(c.OnCreate, c);
        if (c.IsActiveAndEnabled && !c.IsEnabledNotified)
        {
            NotifyEnabled(c);
        }
    }

    private void NotifyEnabled(Component c)
    {
        c.IsEnabledNotified = true;
        Invoke(c.OnEnabled, c);
        if (!c.HasStarted)
        {
            _pendingFirstFrame.Add(c);
        }
    }

    private void NotifyDisabled(Component c)
    {
        c.IsEnabledNotified = false;
        Invoke(c.OnDisabled, c);
    }

    private void RunPendingFirstFrames()
    {
        // Components created by a first-frame step get theirs in the same pass.
        for (int i = 0; i < _pendingFirstFrame.Count; i++)
        {
            Component c = _pendingFirstFrame[i];
            if (c.HasStarted || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.HasStarted = true;
            Invoke(c.OnFirstFrame, c);
        }

        _pendingFirstFrame.Clear();
    }

    /// <summary>Which steps a component type overrides, found once per type.</summary>
    private sealed record StepSet(bool Frame, bool Physics, bool Late, bool Application)
    {
        private static readonly Dictionary<Type, StepSet> Cache = [];
        private static readonly object Gate = new();

        public static StepSet Of(Type type)
        {
            lock (Gate)
            {
                if (!Cache.TryGetValue(type, out StepSet? set))
                {
                    set = new StepSet(
                        Overrides(type, nameof(Component.OnFrame)),
                        Overrides(type, nameof(Component.OnPhysicsStep)),
                        Overrides(type, nameof(Component.OnLateFrame)),
                        Overrides(type, nameof(Component.OnApplicationPause)) || Overrides(type, nameof(Component.OnApplicationFocus)));
                    Cache[type] = set;
                }

                return set;
            }
        }

        private static bool Overrides(Type type, string method)
        {
            MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }
}
