using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Physics;

/// <summary>
/// The broad phase of the simulation: for each dynamic shape, what it may touch during the step. Static solids and
/// sleepers are found through the collider grid (<see cref="ColliderGrid"/>), pairs of dynamic shapes by a sweep of
/// their reaches sorted along z; a handful of sleepers or shapes (up to <see cref="FewForAWalk"/>) is simply walked,
/// which finds the same in the same order for less.
///
///  - Static solids near a shape are kept with the shape for a grown box and found again only when its reach leaves
///    that box or a static solid changed; they are taken in sweep order (<see cref="SweepsBefore"/>).
///  - The colliders of bodies that were asleep when the step began are found the same way, in creation order; a shape
///    moving fast enough wakes the ones it reaches, and they still hold it up as solids in this step.
///  - Two dynamic shapes are candidates when their reaches overlap, their bodies are not in one assembly and their
///    layers collide; each pair is given to the shape that comes first.
///
/// A shape's reach is its bounds grown by a generous estimate of its motion in the step. Its candidates, in this
/// order (the contacts and so the solver follow it): the static solids, then the sleepers, then the shapes after it
/// (ascending).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Up to this many, a plain walk over every pair or every sleeper beats sorting or searching the slices.</summary>
    private const int FewForAWalk = 24;

    private readonly List<Collider> _reach = [];

    /// <summary>The colliders found asleep at this gathering, in creation order.</summary>
    private readonly List<Collider> _sleepingColliders = [];
    private float[] _sweepKeys = new float[16];
    private int[] _sweepOrder = new int[16];
    private readonly List<ulong> _dynamicPairs = [];

    /// <summary>Numbers each gathering, so a collider knows whether it was asleep in this one.</summary>
    private int _gatherSerial;

    private void GatherCandidates(float step)
    {
        _candidates.Clear();

        // Where each shape may get to during the step: its bounds grown by a generous estimate of its motion.
        float gravity = Gravity.Length();
        Span<DynamicShape> shapes = CollectionsMarshal.AsSpan(_shapes);
        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            ref BodyState b = ref _state[s.Body];
            float arm = MathF.Max(s.LocalA.Length(), s.LocalB.Length());
            float reach = ((b.V.Length() + (b.W.Length() * arm)) * step * 1.5f) + ((gravity + b.Acceleration.Length()) * step * step) + 0.05f;
            s.ReachRadius = s.Radius + reach;
            var grow = new Vector3(s.ReachRadius);
            s.SweptMin = Vector3.Min(s.A, s.B) - grow;
            s.SweptMax = Vector3.Max(s.A, s.B) + grow;
        }

        WakeTouchedSleepers(shapes);
        FindDynamicPairs(shapes);

        int pair = 0;
        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            Vector3 min = s.SweptMin;
            Vector3 max = s.SweptMax;
            s.FirstCandidate = _candidates.Count;
            List<Collider> near = NearbyObstacles(s.Collider, min, max);
            for (int k = 0; k < near.Count; k++)
            {
                Collider c = near[k];
                if (c.Live && !c.IsTrigger && c.Body is null && c.Shape.BoundsOverlap(min, max) && LayersCollide(s.Collider, c))
                {
                    _candidates.Add(new Candidate { Static = c, Shape = -1 });
                }
            }

            // A sleeping body holds up what rests on it, as a static solid, until it wakes.
            SleepersNear(min, max, _sleepingNear);
            for (int k = 0; k < _sleepingNear.Count; k++)
            {
                Collider c = _sleepingNear[k];
                if (c.Live && c.Body is { } sleeper && LayersCollide(s.Collider, c) && !AreJointed(_sim[s.Body], sleeper))
                {
                    _candidates.Add(new Candidate { Static = c, Shape = -1 });
                }
            }

            for (; pair < _dynamicPairs.Count && (int)(_dynamicPairs[pair] >> 32) == i; pair++)
            {
                _candidates.Add(new Candidate { Static = null, Shape = (int)(uint)_dynamicPairs[pair] });
            }

            s.CandidateCount = _candidates.Count - s.FirstCandidate;
            if (s.CandidateCount > 0)
            {
                _state[s.Body].HasCandidates = true;
            }
        }
    }

    /// <summary>The order of a sweep along z: by the low edge of the bounds, ties by when the colliders joined the world.</summary>
    private static bool SweepsBefore(Collider a, Collider b) =>
        a.SortKey < b.SortKey || (a.SortKey == b.SortKey && a.JoinOrder < b.JoinOrder);

    /// <summary>
    /// The static solids whose bounds come near a dynamic shape's reach. Each shape keeps the list it found for a
    /// grown box and reuses it while its reach stays inside that box and no static solid has changed.
    /// </summary>
    private List<Collider> NearbyObstacles(Collider shape, Vector3 min, Vector3 max)
    {
        List<Collider> near = shape.NearbyObstacles ??= [];
        bool inside = min.X >= shape.NearbyMin.X && min.Y >= shape.NearbyMin.Y && min.Z >= shape.NearbyMin.Z
                      && max.X <= shape.NearbyMax.X && max.Y <= shape.NearbyMax.Y && max.Z <= shape.NearbyMax.Z;
        if (inside && shape.NearbyStamp == _obstacleStamp)
        {
            return near;
        }

        var margin = new Vector3(MathF.Max(1f, (max - min).Length() * 0.5f));
        Vector3 fatMin = min - margin;
        Vector3 fatMax = max + margin;
        near.Clear();
        _reach.Clear();
        Filed(fatMin, fatMax, _reach, triggers: false, solids: true);
        for (int k = 0; k < _reach.Count; k++)
        {
            Collider c = _reach[k];
            if (c.Live && !c.IsTrigger && c.Body is null)
            {
                // Insertion into sweep order: the list is short.
                int at = near.Count;
                near.Add(c);
                while (at > 0 && SweepsBefore(c, near[at - 1]))
                {
                    near[at] = near[at - 1];
                    at--;
                }

                near[at] = c;
            }
        }

        shape.NearbyMin = fatMin;
        shape.NearbyMax = fatMax;
        shape.NearbyStamp = _obstacleStamp;
        return near;
    }

    /// <summary>Marks the solid colliders of sleeping bodies for this gathering; they act as solids in this step.</summary>
    private void MarkSleeping(Collider c)
    {
        c.SleepingSerial = _gatherSerial;
        _sleepingColliders.Add(c);
    }

    private bool WasAsleep(Collider c) => c.SleepingSerial == _gatherSerial;

    /// <summary>
    /// Adds to <paramref name="found"/>, in creation order, the colliders of bodies asleep at this gathering whose
    /// bounds meet the box.
    /// </summary>
    private void SleepersNear(Vector3 min, Vector3 max, List<Collider> found)
    {
        found.Clear();
        if (_sleepingColliders.Count <= FewForAWalk)
        {
            for (int k = 0; k < _sleepingColliders.Count; k++)
            {
                Collider c = _sleepingColliders[k];
                if (c.Shape.BoundsOverlap(min, max))
                {
                    found.Add(c);
                }
            }

            return;
        }

        _reach.Clear();
        Filed(min, max, _reach, triggers: false, solids: true);
        for (int k = 0; k < _reach.Count; k++)
        {
            Collider c = _reach[k];
            if (!WasAsleep(c))
            {
                continue;
            }

            InsertByCreation(found, c);
        }
    }

    /// <summary>
    /// Every pair of dynamic shapes whose reaches overlap, of different assemblies and on colliding layers, as
    /// (first shape, second shape) in ascending order, into <see cref="_dynamicPairs"/>.
    /// </summary>
    private void FindDynamicPairs(Span<DynamicShape> shapes)
    {
        _dynamicPairs.Clear();
        int count = shapes.Length;
        if (count < 2)
        {
            return;
        }

        if (count <= FewForAWalk)
        {
            for (int i = 0; i < count; i++)
            {
                for (int k = i + 1; k < count; k++)
                {
                    if (MayMeet(shapes, i, k))
                    {
                        _dynamicPairs.Add(((ulong)i << 32) | (uint)k);
                    }
                }
            }

            return;
        }

        if (_sweepKeys.Length < count)
        {
            _sweepKeys = new float[count * 2];
            _sweepOrder = new int[count * 2];
        }

        Span<float> keys = _sweepKeys.AsSpan(0, count);
        Span<int> order = _sweepOrder.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            keys[i] = shapes[i].SweptMin.Z;
            order[i] = i;
        }

        keys.Sort(order);
        for (int x = 0; x < count; x++)
        {
            ref DynamicShape s = ref shapes[order[x]];
            for (int y = x + 1; y < count && keys[y] <= s.SweptMax.Z; y++)
            {
                int first = Math.Min(order[x], order[y]);
                int second = Math.Max(order[x], order[y]);
                if (MayMeet(shapes, first, second))
                {
                    _dynamicPairs.Add(((ulong)first << 32) | (uint)second);
                }
            }
        }

        CollectionsMarshal.AsSpan(_dynamicPairs).Sort();
    }

    /// <summary>Whether dynamic shapes <paramref name="i"/> and <paramref name="k"/> may touch during the step.</summary>
    private bool MayMeet(Span<DynamicShape> shapes, int i, int k)
    {
        ref DynamicShape s = ref shapes[i];
        ref DynamicShape o = ref shapes[k];
        return s.SweptMin.X <= o.SweptMax.X && s.SweptMax.X >= o.SweptMin.X && s.SweptMin.Y <= o.SweptMax.Y && s.SweptMax.Y >= o.SweptMin.Y
               && s.SweptMin.Z <= o.SweptMax.Z && s.SweptMax.Z >= o.SweptMin.Z
               && o.Body != s.Body && Find(o.Body) != Find(s.Body) && LayersCollide(s.Collider, o.Collider);
    }
}
