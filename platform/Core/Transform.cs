using System.Numerics;
using System.Runtime.Intrinsics;
using Platform.Mathematics;

namespace Platform.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the world placement
/// they compose to. Axes: +x right, +y up, +z forward for an unrotated object.
/// </summary>
public sealed class Transform
{
    // Most transforms are leaves: they get a list of children only when they get a child.
    private static readonly List<Transform> NoChildren = [];
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty;
    private Matrix4x4 _worldToLocal;
    private long _inverseWorldVersion = -1;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    /// <summary>
    /// False once the object is destroyed, as <see cref="SceneObject.IsAlive"/>; kept here too for what asks of a
    /// transform every frame (a tween of it), which then need not read the object as well.
    /// </summary>
    internal bool IsAlive { get; private set; } = true;

    internal void MarkObjectDestroyed() => IsAlive = false;

    public Transform? Parent { get; private set; }

    public ListView<Transform> Children => new(_children ?? NoChildren);

    public int ChildCount => _children?.Count ?? 0;

    public Transform Root => Parent is null ? this : Parent.Root;

    // Writing the value a transform holds already (a still agent, an element laid out again, a bone at rest) keeps
    // its world placement, and everything below it, as it is: nothing downstream need work it out again.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!SameBits(_localPosition, value))
            {
                _localPosition = value;
                MarkDirty();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            Quaternion normalized = Quaternion.Normalize(value);
            if (!SameBits(_localRotation, normalized))
            {
                _localRotation = normalized;
                MarkDirty();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!SameBits(_localScale, value))
            {
                _localScale = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localRotation.ToEuler();
        set => LocalRotation = VectorMath.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler();
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>World scale, ignoring any skew a rotated non-uniform parent introduces.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Counts the times the world placement became out of date. While it stays the same, the world matrix has not
    /// changed since it was last read, so a reader that keeps both need not read or compare the matrix again.
    /// </summary>
    internal long WorldVersion { get; private set; }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Placing a child in world space asks for its parent's inverse every time; parents mostly stand still.
            Matrix4x4 m = LocalToWorld;
            if (_inverseWorldVersion != WorldVersion)
            {
                Matrix4x4.Invert(m, out _worldToLocal);
                _inverseWorldVersion = WorldVersion;
            }

            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so its forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = VectorMath.LookRotation(worldPoint - Position, Vector3.UnitY);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public int SiblingIndex => Parent is null ? SceneObject.RootIndex : Parent._children!.IndexOf(this);

    /// <summary>Moves this object before its siblings, so it is drawn beneath them.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        // Draw and raycast orders follow the order of siblings.
        SceneObject.Engine.HierarchyChanged();
        if (Parent is null)
        {
            SceneObject.SetRootIndex(index);
            return;
        }

        List<Transform> siblings = Parent._children!;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public Transform GetChild(int index) => (_children ?? NoChildren)[index];

    /// <summary>The first child with this name, searching one level only.</summary>
    public Transform? Find(string name)
    {
        foreach (Transform child in _children ?? NoChildren)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform child in _children ?? NoChildren)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }

            Transform? found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Re-parents this object. With <paramref name="keepWorldPlacement"/> the object stays where it is in the world;
    /// without, its local values are kept and it moves with the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'");
        }

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;

        Transform? oldParent = Parent;
        oldParent?._children?.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            (parent._children ??= []).Add(this);
        }

        SceneObject.OnParentChanged(oldParent);

        if (keepWorldPlacement)
        {
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        MarkDirty();
    }

    internal void DetachFromParentForRemoval()
    {
        Parent?._children?.Remove(this);
        SceneObject.Engine.HierarchyChanged();
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Vector128.EqualsAll(Vector128.AsInt32(Vector128.AsVector128(a)), Vector128.AsInt32(Vector128.AsVector128(b)));

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        WorldVersion++;
        if (_children is { } children)
        {
            for (int i = 0; i < children.Count; i++)
            {
                children[i].MarkDirty();
            }
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
                          * Matrix4x4.CreateFromQuaternion(_localRotation)
                          * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }

    internal void InitialiseClean() => _dirty = false;

    public override string ToString() => $"Transform of {SceneObject.Name}";
}
