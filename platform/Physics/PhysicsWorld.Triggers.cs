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
/// </summary>
public sealed partial class PhysicsWorld
{
    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _nextPairs = [];
    private readonly List<TriggerPair> _leaves = [];
    private readonly List<TriggerPair> _enters = [];
    private long _stampAtLastPass;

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
        SyncAll();
        FindTriggerPairs(_nextPairs);
        _stampAtLastPass = _shapeStamps;
        SortByKey(_nextPairs);

        CompareWithPreviousStep();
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

    private void FindTriggerPairs(List<TriggerPair> found)
    {
        found.Clear();
        int count = _sorted.Count;
        for (int i = 0; i < count; i++)
        {
            Collider a = _sorted[i];
            if (!a.Live)
            {
                continue;
            }

            float reach = a.Shape.Max.Z;
            for (int j = i + 1; j < count; j++)
            {
                Collider b = _sorted[j];
                if (b.SortKey > reach)
                {
                    break;
                }

                if (!b.Live || (!a.IsTrigger && !b.IsTrigger) || !a.Shape.BoundsOverlap(b.Shape) || !LayersCollide(a, b))
                {
                    continue;
                }

                if (a.Body is not null && ReferenceEquals(a.Body, b.Body))
                {
                    continue;
                }

                bool aFirst = a.CreationId < b.CreationId;
                Collider first = aFirst ? a : b;
                Collider second = aFirst ? b : a;

                // Shapes untouched since the last pass that overlapped then still do; course pieces and shelter
                // volumes never need the exact test again.
                ulong key = TriggerPair.KeyOf(first, second);
                bool unchanged = a.ShapeStamp <= _stampAtLastPass && b.ShapeStamp <= _stampAtLastPass;
                if (!(unchanged && WasPaired(key)) && !Geometry.Overlap(a.Shape, b.Shape))
                {
                    continue;
                }

                found.Add(new TriggerPair { A = first, B = second, EpochA = first.Epoch, EpochB = second.Epoch, Key = key });
            }
        }
    }

    /// <summary>Whether the previous pass found this pair (a binary search of its sorted pairs).</summary>
    private bool WasPaired(ulong key)
    {
        int lo = 0;
        int hi = _pairs.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int order = _pairs[mid].Key.CompareTo(key);
            if (order == 0)
            {
                return true;
            }

            if (order < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return false;
    }

    private void CompareWithPreviousStep()
    {
        int i = 0;
        int j = 0;
        while (i < _pairs.Count || j < _nextPairs.Count)
        {
            int order = i >= _pairs.Count ? 1 : j >= _nextPairs.Count ? -1 : _pairs[i].CompareTo(_nextPairs[j]);
            if (order < 0)
            {
                TriggerPair gone = _pairs[i++];
                if (StillCurrent(gone))
                {
                    _leaves.Add(gone);
                }
            }
            else if (order > 0)
            {
                _enters.Add(_nextPairs[j++]);
            }
            else
            {
                TriggerPair before = _pairs[i++];
                TriggerPair now = _nextPairs[j++];
                if (before.EpochA != now.EpochA || before.EpochB != now.EpochB)
                {
                    // Switched off and on again since the last step: the old overlap ended silently.
                    _enters.Add(now);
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
