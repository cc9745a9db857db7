using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// Sleep: a body at rest costs nothing until something wakes it.
///
///  - An assembly (bodies joined by joints) falls asleep as one once its kinetic energy per unit mass has stayed below
///    that of <see cref="SleepSpeed"/>, and every body in it has turned slower than <see cref="SleepAngularSpeed"/>,
///    for <see cref="SleepDelay"/>; an assembly held by a joint to an awake body the simulation does not move (a
///    kinematic anchor) stays awake.
///  - A sleeping body wakes when a force or velocity is given to it, when its transform is moved from outside, when
///    a static solid is removed, moved or switched, and when a shape moving clearly faster than a settling body
///    (twice the sleep speeds) may reach it within the step; it takes part again from the next step, and whatever
///    is jointed to it wakes with it. A limb does not wake the limb it is jointed to.
///  - While asleep its solid colliders hold up what rests on them, like static solids.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<float> _assemblyEnergy = [];
    private readonly List<float> _assemblyMass = [];

    /// <summary>Below these speeds (units and radians per second) a body counts as still.</summary>
    public const float SleepSpeed = 0.1f;

    public const float SleepAngularSpeed = 3f;

    /// <summary>Seconds a body, and everything jointed to it, must keep still before it sleeps.</summary>
    public const float SleepDelay = 0.5f;

    /// <summary>A sleeping body woke: its joined ones follow before the next step.</summary>
    internal void BodyWoke() => _wokenBetweenSteps = true;

    /// <summary>
    /// Wakes every sleeping body jointed, directly or through others, to a body that is awake and simulated: joined
    /// bodies wake together, so a limb is never held by a neighbour that no longer moves.
    /// </summary>
    private void WakeJointedSleepers()
    {
        bool woke = true;
        while (woke)
        {
            woke = false;
            foreach (Joint j in _joints)
            {
                if (!j.IsActiveAndEnabled || j.Body is not { } a || j.ConnectedTo is not { } c || a.IsSleeping == c.IsSleeping)
                {
                    continue;
                }

                Rigidbody awake = a.IsSleeping ? c : a;
                if (!awake.IsKinematic && awake.IsActiveAndEnabled)
                {
                    (a.IsSleeping ? a : c).WakeUp();
                    woke = true;
                }
            }
        }
    }

    /// <summary>
    /// Sends to sleep the assemblies whose motion has stayed below the sleep speeds for the sleep delay, judged by
    /// the kinetic energy per unit mass of the whole assembly: a twitch of one small limb does not keep a lying
    /// ragdoll awake, while a chain still toppling over does.
    /// </summary>
    private void UpdateSleep(float step)
    {
        _assemblyEnergy.Clear();
        _assemblyMass.Clear();
        for (int i = 0; i < _sim.Count; i++)
        {
            _assemblyEnergy.Add(0f);
            _assemblyMass.Add(0f);
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            ref BodyState b = ref _state[i];
            float mass = b.InvMass > 0f ? 1f / b.InvMass : 0f;
            float inertia = b.InvInertia > 0f ? 1f / b.InvInertia : 0f;
            int root = Find(i);
            _assemblyEnergy[root] += 0.5f * ((mass * b.V.LengthSquared()) + (inertia * b.W.LengthSquared()));
            _assemblyMass[root] += mass;
        }

        const float stillEnergy = 0.5f * SleepSpeed * SleepSpeed;
        for (int i = 0; i < _sim.Count; i++)
        {
            Rigidbody b = _sim[i];
            int root = Find(i);
            bool still = _assemblyMass[root] > 0f && _assemblyEnergy[root] / _assemblyMass[root] < stillEnergy
                         && _state[i].W.LengthSquared() < SleepAngularSpeed * SleepAngularSpeed;
            b.StillTime = still ? b.StillTime + step : 0f;
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            int root = Find(i);
            _assemblyEnergy[root] = float.PositiveInfinity; // reused: the shortest still time in the assembly
        }

        bool anyReady = false;
        for (int i = 0; i < _sim.Count; i++)
        {
            int root = Find(i);
            _assemblyEnergy[root] = MathF.Min(_assemblyEnergy[root], _sim[i].StillTime);
            anyReady |= _sim[i].StillTime >= SleepDelay;
        }

        if (!anyReady)
        {
            return;
        }

        // An assembly held by a joint to a body the simulation does not move (a kinematic anchor) follows that body,
        // so it stays awake.
        foreach (Joint j in _joints)
        {
            if (j.IsActiveAndEnabled && j.Body is { } a && j.ConnectedTo is { } c && (a.SimIndex >= 0) != (c.SimIndex >= 0))
            {
                Rigidbody simulated = a.SimIndex >= 0 ? a : c;
                Rigidbody other = ReferenceEquals(simulated, a) ? c : a;
                if (!other.IsSleeping)
                {
                    _assemblyEnergy[Find(simulated.SimIndex)] = 0f;
                }
            }
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            if (_assemblyEnergy[Find(i)] >= SleepDelay)
            {
                _sim[i].FallAsleep();
            }
        }
    }

    /// <summary>
    /// Whether a simulated body moves enough to disturb a sleeping one it comes near: clearly faster than a body that
    /// is settling, so one coming to rest on a sleeper does not keep waking it.
    /// </summary>
    private static bool MovesEnoughToWake(in BodyState b) =>
        b.V.LengthSquared() > 4f * SleepSpeed * SleepSpeed
        || b.W.LengthSquared() > 4f * SleepAngularSpeed * SleepAngularSpeed;

    /// <summary>
    /// Wakes the sleeping bodies a moving shape may reach in this step, and what is jointed to them; they take part
    /// again from the next step.
    /// </summary>
    private void WakeTouchedSleepers(Span<DynamicShape> shapes)
    {
        if (_sleepingColliders.Count == 0)
        {
            return;
        }

        bool woke = false;
        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            if (!MovesEnoughToWake(_state[s.Body]))
            {
                continue;
            }

            SleepersNear(s.SweptMin, s.SweptMax, _sleepingNear);
            if (_sleepingNear.Count == 0)
            {
                continue;
            }

            // Its reach as a shape: a boulder rolling past a lying body within the box, but clear of it, wakes nothing.
            var reach = WorldShape.Rounded(s.A, s.B, s.ReachRadius);
            Rigidbody mover = _sim[s.Body];
            for (int k = 0; k < _sleepingNear.Count; k++)
            {
                Collider c = _sleepingNear[k];

                // A limb does not wake the limb it is jointed to.
                if (c.Body is not { IsSleeping: true } sleeper || !LayersCollide(s.Collider, c) || AreJointed(mover, sleeper)
                    || !Geometry.Overlap(reach, c.Shape))
                {
                    continue;
                }

                sleeper.WakeUp();
                woke = true;
            }
        }

        if (woke)
        {
            WakeJointedSleepers();
        }
    }

    /// <summary>Whether a joint holds simulated body <paramref name="a"/> to <paramref name="b"/>, either way round.</summary>
    private bool AreJointed(Rigidbody a, Rigidbody b)
    {
        // Most movers (boulders) are in no joint at all.
        if (!_state[a.SimIndex].Jointed)
        {
            return false;
        }

        foreach (Joint j in _joints)
        {
            if ((ReferenceEquals(j.Body, a) && ReferenceEquals(j.ConnectedTo, b)) || (ReferenceEquals(j.Body, b) && ReferenceEquals(j.ConnectedTo, a)))
            {
                return true;
            }
        }

        return false;
    }
}
