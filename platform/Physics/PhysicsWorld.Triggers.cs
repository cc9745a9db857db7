using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Physics;

/// <summary>
/// Trigger notices. After every simulation step the world finds each overlapping pair in which at least one collider
/// is a trigger (trigger with trigger, trigger with solid; static, moved by writing the transform, or moved by the
/// simulation), subject to the layer collision matrix and leaving out two colliders of the same body. It compares the
/// pairs with the previous step's:
///
///  - a new pair gives one enter; a pair that is gone while both colliders are still enabled, active and alive gives
///    one leave;
///  - a pair whose collider was disabled, whose object was deactivated or destroyed (or whose position went
///    non-finite) is dropped silently: no leave. Enabling it again while the overlap lasts gives a fresh enter, also
///    when it was switched off and on between two steps.
///
/// Order, within one step: every leave, then every enter; within each, pairs by the creation order of their earlier
/// collider, then of their later one. Each notice goes first to the receivers on the earlier-created collider's object
/// (about the later one), then to those on the other object. The step's notices are fixed before any is delivered,
/// and a notice is skipped when, at its turn, either collider is no longer enabled, active and alive (or was
/// re-enabled meanwhile, which will give its own enter); the same check runs again before the second object is told.
/// So a handler that switches a collider off stops every later notice about it in the same step.
///
/// A pass looks again only at the colliders marked since the last one (moved, resized, switched, changed layer,
/// trigger flag or body; see PhysicsWorld.Sync.cs): their old pairs are dropped and their pairs found anew through
/// the broad phase, with the exact shape test; every other pair stands as it was, since nothing it depends on has
/// changed. A collider that appears where others already are is marked like one that moved there, so the overlaps
/// it starts with give enters at the first step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _nextPairs = [];
    private readonly List<TriggerPair> _leaves = [];
    private readonly List<TriggerPair> _enters = [];
    private readonly List<TriggerPair> _found = [];
    private readonly List<TriggerPair> _dropped = [];
    private readonly List<Collider> _near = [];

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int EpochA;
        public int EpochB;

        /// <summary>Both creation numbers in one value (they stay far below 2³² in any run), ordered as the pair is.</summary>
        public ulong Key;

        public static ulong KeyOf(Collider first, Collider second) => ((ulong)first.CreationId << 32) | (uint)second.CreationId;

        public readonly int CompareTo(in TriggerPair other) => Key.CompareTo(other.Key);
    }

    private readonly List<ulong> _sortKeys = [];
    private readonly List<int> _sortIndices = [];
    private readonly List<TriggerPair> _sortScratch = [];

    /// <summary>Sorts pairs by key through a sort of plain numbers, far cheaper than comparing the pairs themselves.</summary>
    private void SortByKey(List<TriggerPair> pairs)
    {
        int count = pairs.Count;
        if (count < 2)
        {
            return;
        }

        _sortKeys.Clear();
        _sortIndices.Clear();
        _sortScratch.Clear();
        for (int i = 0; i < count; i++)
        {
            _sortKeys.Add(pairs[i].Key);
            _sortIndices.Add(i);
            _sortScratch.Add(pairs[i]);
        }

        CollectionsMarshal.AsSpan(_sortKeys).Sort(CollectionsMarshal.AsSpan(_sortIndices));
        for (int i = 0; i < count; i++)
        {
            pairs[i] = _sortScratch[_sortIndices[i]];
        }
    }

    protected internal override void DeliverTriggers()
    {
        EnsureIndexed();
        if (!_syncedThisStep)
        {
            SyncStep();
        }
        else if (_sim.Count > 0)
        {
            SyncBodyColliders();
        }

        _syncedThisStep = false;

        // Nothing marked since the last pass: every pair stands as it was, and there is nothing to tell.
        if (_moved.Count == 0)
        {
            return;
        }

        FindTriggerPairs();

        // A pair that stands is in both passes with the same spells; only the dropped and the found can differ.
        CompareWithPreviousStep(_dropped, _found);
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        _nextPairs.Clear();

        try
        {
            Dispatch(_leaves, enter: false);
            Dispatch(_enters, enter: true);
        }
        finally
        {
            _leaves.Clear();
            _enters.Clear();
        }
    }

    /// <summary>
    /// Fills <see cref="_nextPairs"/>, in key order, with this pass's pairs: the previous pass's pairs between unmarked
    /// colliders, and the pairs of every marked collider found again.
    /// </summary>
    private void FindTriggerPairs()
    {
        _found.Clear();
        for (int i = 0; i < _moved.Count; i++)
        {
            Collider a = _moved[i];
            if (!a.Live || !ReferenceEquals(a.World, this))
            {
                continue;
            }

            _near.Clear();
            // A solid pairs only with triggers.
            Filed(a.Shape.Min, a.Shape.Max, _near, triggers: true, solids: a.IsTrigger);
            for (int k = 0; k < _near.Count; k++)
            {
                Collider b = _near[k];

                // A pair of two marked colliders is found from the one marked first.
                if (ReferenceEquals(a, b) || (b.Moved && b.MovedOrder < a.MovedOrder))
                {
                    continue;
                }

                if (!b.Live || (!a.IsTrigger && !b.IsTrigger) || !LayersCollide(a, b)
                    || (a.Body is not null && ReferenceEquals(a.Body, b.Body)))
                {
                    continue;
                }

                // The shape test in sweep order, as the pairs have always been tested: on an exact touch the order of
                // the two shapes can decide.
                bool aLow = SweepsBefore(a, b);
                if (!Geometry.Overlap(aLow ? a.Shape : b.Shape, aLow ? b.Shape : a.Shape))
                {
                    continue;
                }

                bool aFirst = a.CreationId < b.CreationId;
                Collider first = aFirst ? a : b;
                Collider second = aFirst ? b : a;
                _found.Add(new TriggerPair { A = first, B = second, EpochA = first.Epoch, EpochB = second.Epoch, Key = TriggerPair.KeyOf(first, second) });
            }
        }

        SortByKey(_found);

        // Merge the pairs that stand with the ones found; both are in key order and no key is in both.
        _dropped.Clear();
        int f = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            TriggerPair p = _pairs[i];
            if (p.A.Moved || p.B.Moved)
            {
                _dropped.Add(p);
                continue;
            }

            while (f < _found.Count && _found[f].Key < p.Key)
            {
                _nextPairs.Add(_found[f++]);
            }

            _nextPairs.Add(p);
        }

        while (f < _found.Count)
        {
            _nextPairs.Add(_found[f++]);
        }

        for (int i = 0; i < _moved.Count; i++)
        {
            _moved[i].Moved = false;
        }

        _moved.Clear();
    }

    /// <summary>The leaves and enters between two passes' pairs, each list in key order.</summary>
    private void CompareWithPreviousStep(List<TriggerPair> before, List<TriggerPair> now)
    {
        int i = 0;
        int j = 0;
        while (i < before.Count || j < now.Count)
        {
            int order = i >= before.Count ? 1 : j >= now.Count ? -1 : before[i].CompareTo(now[j]);
            if (order < 0)
            {
                TriggerPair gone = before[i++];
                if (StillCurrent(gone))
                {
                    _leaves.Add(gone);
                }
            }
            else if (order > 0)
            {
                _enters.Add(now[j++]);
            }
            else
            {
                TriggerPair was = before[i++];
                TriggerPair still = now[j++];
                if (was.EpochA != still.EpochA || was.EpochB != still.EpochB)
                {
                    // Switched off and on again since the last step: the old overlap ended silently.
                    _enters.Add(still);
                }
            }
        }
    }

    /// <summary>Both colliders still take part, in the same enabled spell as when the pair was seen.</summary>
    private static bool StillCurrent(in TriggerPair pair) =>
        pair.A.TakesPart && pair.B.TakesPart
        && pair.A.Epoch == pair.EpochA && pair.B.Epoch == pair.EpochB
        && pair.A.ShapeValid && pair.B.ShapeValid;

    private static void Dispatch(List<TriggerPair> events, bool enter)
    {
        for (int i = 0; i < events.Count; i++)
        {
            TriggerPair e = events[i];
            if (!StillCurrent(e))
            {
                continue;
            }

            Notify(e.A, e.B, enter);
            if (!StillCurrent(e))
            {
                continue;
            }

            Notify(e.B, e.A, enter);
        }
    }

    private static void Notify(Collider self, Collider other, bool enter)
    {
        ListView<Component> components = self.SceneObject.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (c is not ITriggerReceiver receiver || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    receiver.OnTriggerEntered(other);
                }
                else
                {
                    receiver.OnTriggerLeft(other);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }
}
