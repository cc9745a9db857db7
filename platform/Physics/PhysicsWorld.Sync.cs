using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Physics;

/// <summary>
/// Synchronisation of colliders with their transforms, once per step before the simulation, and again after it only
/// for the colliders a body carries (the only ones the simulation can have moved). A collider whose transform and
/// shape settings are unchanged keeps its shape at the cost of two comparisons. Only the colliders that may take part
/// are visited: one switched off, deactivated or destroyed is synchronised once more (it leaves without a notice)
/// and then dropped from the list until it is switched on or activated again; the limbs of every standing racer
/// cost nothing.
///
/// What changed is kept as lists, so the later stages visit only that: a collider whose shape was rebuilt, that
/// came, went, switched on or off, became or stopped being a trigger, changed layer or body is marked once until the
/// next trigger pass (<see cref="Touch"/>); one whose bounds or liveness changed is filed again in the broad phase
/// before anything searches it. The body a collider moves with is looked up again only when a body came or went or
/// the hierarchy changed (parents, layers and destructions all count there).
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly ColliderGrid _solids = new();
    private readonly ColliderGrid _triggers = new();
    private int _queryMark;
    private readonly List<Collider> _moved = [];
    private readonly List<Collider> _gridPending = [];

    /// <summary>
    /// The colliders that may take part: every one that takes part, and those that stopped since the last step (they
    /// are synchronised once more, to leave). A collider is put back when it is switched on or its object activated.
    /// </summary>
    private readonly List<Collider> _syncList = [];

    /// <summary>Colliders that move with a body, in creation order: the shapes of the simulation come from here.</summary>
    private readonly List<Collider> _bodyColliders = [];
    private int _bodyVersionSeen = -1;
    private long _hierarchySeen = -1;
    private bool _syncedThisStep;

    /// <summary>Marks a collider whose pairs may have changed since the last trigger pass.</summary>
    private void Touch(Collider c)
    {
        if (!c.Moved)
        {
            c.Moved = true;
            c.MovedOrder = _moved.Count;
            _moved.Add(c);
        }
    }

    /// <summary>Marks a collider whose bounds or liveness changed, to be filed again in the broad phase.</summary>
    private void Refile(Collider c)
    {
        if (!c.GridPending)
        {
            c.GridPending = true;
            _gridPending.Add(c);
        }
    }

    /// <summary>A collider's trigger flag changed: the solids may have changed and its pairs with them.</summary>
    internal void TriggerChanged(Collider c)
    {
        _obstacleStamp++;
        Touch(c);
        Refile(c);
    }

    /// <summary>Switched on again: a pair it had before is a new one now.</summary>
    internal void ColliderEnabled(Collider c)
    {
        Touch(c);
        ListForSync(c);
    }

    private void ListForSync(Collider c)
    {
        if (!c.InSyncList)
        {
            c.InSyncList = true;
            _syncList.Add(c);
        }
    }

    /// <summary>Brings every collider that may take part up to date before the simulation.</summary>
    private void SyncStep()
    {
        bool relink = _bodyVersionSeen != BodyVersion || _hierarchySeen != Engine.HierarchyVersion;
        _bodyVersionSeen = BodyVersion;
        _hierarchySeen = Engine.HierarchyVersion;
        if (relink)
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                Collider c = _colliders[i];
                int layer = c.Owner.Layer;
                if (layer != c.PassLayer)
                {
                    c.PassLayer = layer;
                    Touch(c);
                }
            }
        }

        // The order is free: what a sync changes is counted or marked, never sequenced.
        for (int i = 0; i < _syncList.Count; i++)
        {
            Collider c = _syncList[i];

            if (relink && c.TakesPart)
            {
                LinkBody(c);
            }

            // A collider left out for a non-finite shape stays on the list, to come back once it is finite.
            if (!Sync(c) && !c.TakesPart)
            {
                c.InSyncList = false;
                _syncList[i] = _syncList[^1];
                _syncList.RemoveAt(_syncList.Count - 1);
                i--;
            }
        }

        FilePending();
        _syncedThisStep = true;
    }

    /// <summary>After the simulation: the colliders of the bodies it wrote back.</summary>
    private void SyncBodyColliders()
    {
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            Sync(_bodyColliders[i]);
        }

        FilePending();
    }

    private void FilePending()
    {
        for (int i = 0; i < _gridPending.Count; i++)
        {
            Collider c = _gridPending[i];
            c.GridPending = false;
            if (c.InGrid && c.FiledAsTrigger != c.IsTrigger)
            {
                Unfile(c);
            }

            if (c.Live && ReferenceEquals(c.World, this))
            {
                c.FiledAsTrigger = c.IsTrigger;
                (c.IsTrigger ? _triggers : _solids).Place(c);
            }
            else
            {
                Unfile(c);
            }
        }

        _gridPending.Clear();
    }

    private void Unfile(Collider c) => (c.FiledAsTrigger ? _triggers : _solids).Remove(c);

    /// <summary>The filed solids, or also the triggers, whose bounds touch the box; see <see cref="ColliderGrid.Query"/>.</summary>
    private void Filed(Vector3 min, Vector3 max, List<Collider> results, bool triggers, bool solids)
    {
        if (solids)
        {
            _solids.Query(min, max, results, ++_queryMark);
        }

        if (triggers)
        {
            _triggers.Query(min, max, results, ++_queryMark);
        }
    }

    private void SetBody(Collider c, Rigidbody? body)
    {
        c.Body = body;
        if (body is not null && !c.BodyListed)
        {
            c.BodyListed = true;
            InsertByCreation(_bodyColliders, c);
        }
        else if (body is null)
        {
            Unlist(c);
        }
    }

    private void Unlist(Collider c)
    {
        if (c.BodyListed)
        {
            c.BodyListed = false;
            _bodyColliders.Remove(c);
        }
    }

    /// <summary>Looks up the body a collider moves with; a change counts as a change of the solids around it.</summary>
    private void LinkBody(Collider c)
    {
        Rigidbody? body = c.AttachedBody;
        if (!ReferenceEquals(body, c.Body))
        {
            SetBody(c, body);
            _obstacleStamp++;
            Touch(c);
        }
    }

    /// <summary>Brings a collider's world shape up to date; false when it takes part in nothing now.</summary>
    private bool Sync(Collider c)
    {
        // The body first, also when a query is the first to meet a new collider: a new boulder on the obstacle layer
        // must not count as a static solid appearing, which would wake every sleeper in the world.
        if (!c.Live && c.TakesPart)
        {
            LinkBody(c);
        }

        if (!c.TakesPart)
        {
            if (c.Live)
            {
                if (c.IsObstacle)
                {
                    _obstacleStamp++;
                    _solidsStamp++;
                }

                c.Live = false;
                Touch(c);
                Refile(c);
            }

            return false;
        }

        // Most colliders stand still: an unchanged world version means an unchanged matrix, so the shape stays.
        Transform t = c.Place;
        if (c.CachedShapeVersion == c.ShapeVersion && t.WorldVersion == c.CachedWorldVersion)
        {
            return KeepLive(c);
        }

        Matrix4x4 m = t.LocalToWorld;
        c.CachedWorldVersion = t.WorldVersion;
        if (c.CachedShapeVersion != c.ShapeVersion || !m.Equals(c.CachedMatrix))
        {
            c.CachedMatrix = m;
            c.CachedShapeVersion = c.ShapeVersion;
            c.Shape = c.BuildShape(m, t.Rotation, t.LossyScale);
            c.ShapeValid = c.Shape.IsFinite;
            c.SortKey = c.ShapeValid ? c.Shape.Min.Z : float.MaxValue;
            Touch(c);
            Refile(c);
            if (c.IsObstacle)
            {
                _obstacleStamp++;
                _solidsStamp++;
            }

            if (!c.ShapeValid && !c.ReportedBad)
            {
                c.ReportedBad = true;
                ReportBad(c.Owner, t.Position);
            }
            else if (c.ShapeValid && c.ReportedBad)
            {
                c.ReportedBad = false;
                ForgetBad(c.Owner);
            }
        }

        return KeepLive(c);
    }

    /// <summary>A collider that takes part is live while its shape is finite.</summary>
    private bool KeepLive(Collider c)
    {
        if (c.Live != c.ShapeValid)
        {
            if (c.IsObstacle)
            {
                _obstacleStamp++;
                _solidsStamp++;
            }

            c.Live = c.ShapeValid;
            Touch(c);
            Refile(c);
        }

        return c.Live;
    }

    private void ReportBad(SceneObject o, Vector3 position)
    {
        if (_badObjects.Add(o))
        {
            Log.Error(
                string.Create(CultureInfo.InvariantCulture, $"Physics: '{o.Name}' has a non-finite position or size ({position}); it is left out of physics until it is finite again"),
                o);
        }
    }

    private void ForgetBad(SceneObject o) => _badObjects.Remove(o);
}
