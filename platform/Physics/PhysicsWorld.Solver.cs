using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Mathematics;

namespace Platform.Physics;

/// <summary>
/// The solver. A step takes as many sub-steps as its fastest body near something needs to move at most half its
/// smallest radius in each (at least <see cref="MinSubsteps"/>, at most <see cref="MaxSubsteps"/>). Per sub-step:
/// predict every body from its velocity; find the contacts; then, for one pass (four while any joint acts), push
/// contacts apart with static friction and close the joints, alternating the direction of the joint sweep (the
/// passes past the first visit only the contacts of the bodies joined, or touching what is joined); take the
/// velocities from the motion; apply sliding friction and bounce per contact, then cancel the joints' opening speed
/// and damp their twist. Contacts and joints are visited in their gathered order, and every correction acts at
/// once (Gauss-Seidel), so that order is part of the result. Body −1 is the immovable world. After the last
/// sub-step the bodies are written back to their transforms, parents first; a body whose motion went non-finite is
/// put back where the step began, stopped, and reported.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<int> _writeOrder = [];
    private readonly List<int> _islandContacts = [];
    private int _islandStamp;

    private int ChooseSubsteps(float step)
    {
        int substeps = Math.Max(1, MinSubsteps);
        for (int i = 0; i < _sim.Count; i++)
        {
            ref BodyState b = ref _state[i];

            // Only bodies near something can pass through it; one falling through empty space needs no sub-steps.
            if (!b.HasCandidates || float.IsPositiveInfinity(b.MinRadius))
            {
                continue;
            }

            float travel = (b.V.Length() * step) + (b.Acceleration.Length() * step * step);
            int needed = (int)MathF.Ceiling(travel / (0.5f * b.MinRadius));
            substeps = Math.Max(substeps, needed);
        }

        return Math.Clamp(substeps, 1, Math.Max(1, MaxSubsteps));
    }

    private void Substep(float h)
    {
        for (int i = 0; i < _sim.Count; i++)
        {
            ref BodyState b = ref _state[i];
            b.PrevX = b.X;
            b.PrevQ = b.Q;
            b.PrevV = b.V;
            b.PrevW = b.W;
            b.V = (b.V + (b.Acceleration * h)) / (1f + (b.Drag * h));
            b.W = (b.W + (b.AngularAcceleration * h)) / (1f + (b.AngularDrag * h));
            b.X += b.V * h;
            b.Q = Turn(b.Q, b.W * h);
        }

        DetectContacts();
        int iterations = Math.Max(1, _jointRows.Count > 0 ? Math.Max(SolverIterations, JointIterations) : SolverIterations);
        int firstPasses = Math.Max(1, Math.Min(SolverIterations, iterations));
        if (iterations > firstPasses)
        {
            FindJointIslands();
        }

        for (int it = 0; it < iterations; it++)
        {
            // The extra passes a joint needs go only over the contacts of the bodies joined to it, directly or
            // through other bodies they touch: the boulders elsewhere are solved as if no joint were in the world.
            if (it < firstPasses)
            {
                SolveContacts();
            }
            else
            {
                SolveIslandContacts();
            }

            SolveJoints(backward: (it & 1) != 0);
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            ref BodyState b = ref _state[i];
            b.V = (b.X - b.PrevX) / h;
            b.W = TurnBetween(b.PrevQ, b.Q) / h;
        }

        SolveVelocities(h);
        if (_jointRows.Count > 0)
        {
            SolveJointVelocities(h);
        }
    }

    /// <summary>The world rotation vector (axis times angle) that carries <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Vector3 TurnBetween(Quaternion from, Quaternion to)
    {
        Quaternion d = to * Quaternion.Conjugate(from);
        if (d.W < 0f)
        {
            d = Quaternion.Negate(d);
        }

        var axis = new Vector3(d.X, d.Y, d.Z);
        float sine = axis.Length();
        if (sine < 1e-9f)
        {
            return axis * 2f;
        }

        return axis * (2f * MathF.Atan2(sine, d.W) / sine);
    }

    /// <summary>Turns <paramref name="q"/> by the world rotation vector <paramref name="turn"/> exactly.</summary>
    private static Quaternion Turn(Quaternion q, Vector3 turn)
    {
        float angle = turn.Length();
        return angle < 1e-9f ? q : Quaternion.Normalize(Quaternion.CreateFromAxisAngle(turn / angle, angle) * q);
    }

    /// <summary>Turns <paramref name="q"/> by the small world rotation vector <paramref name="turn"/> (first order, for corrections).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion Rotate(Quaternion q, Vector3 turn)
    {
        var spin = new Quaternion(turn.X, turn.Y, turn.Z, 0f);
        Quaternion d = spin * q;
        return Quaternion.Normalize(new Quaternion(q.X + (0.5f * d.X), q.Y + (0.5f * d.Y), q.Z + (0.5f * d.Z), q.W + (0.5f * d.W)));
    }

    /// <summary>The state of body <paramref name="body"/>, or a null reference for the world (−1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref BodyState StateOrNull(int body) => ref body >= 0 ? ref _state[body] : ref Unsafe.NullRef<BodyState>();

    private void SolveJoints(bool backward)
    {
        // Alternating the sweep direction carries corrections along a chain both ways.
        Span<JointRow> rows = CollectionsMarshal.AsSpan(_jointRows);
        int count = rows.Length;
        for (int k = 0; k < count; k++)
        {
            ref JointRow j = ref rows[backward ? count - 1 - k : k];
            ref BodyState b1 = ref _state[j.Body1];
            bool has2 = j.Body2 >= 0;
            ref BodyState b2 = ref StateOrNull(j.Body2);
            Vector3 r1 = Vector3.Transform(j.R1, b1.Q);
            Vector3 p1 = b1.X + r1;
            Vector3 r2 = Vector3.Zero;
            Vector3 p2 = j.Fixed;
            if (has2)
            {
                r2 = Vector3.Transform(j.R2, b2.Q);
                p2 = b2.X + r2;
            }

            ApplyPositional(ref b1, r1, ref b2, has2, r2, p2 - p1);
        }
    }

    private void SolveContacts()
    {
        Span<Contact> contacts = CollectionsMarshal.AsSpan(_contacts);
        for (int i = 0; i < contacts.Length; i++)
        {
            SolveContact(ref contacts[i]);
        }
    }

    private void SolveIslandContacts()
    {
        Span<Contact> contacts = CollectionsMarshal.AsSpan(_contacts);
        Span<int> island = CollectionsMarshal.AsSpan(_islandContacts);
        for (int i = 0; i < island.Length; i++)
        {
            SolveContact(ref contacts[island[i]]);
        }
    }

    /// <summary>
    /// Marks the bodies a joint names and every body that touches one of them, through any chain of dynamic
    /// contacts, and lists their contacts in the order found.
    /// </summary>
    private void FindJointIslands()
    {
        _islandStamp++;
        Span<JointRow> rows = CollectionsMarshal.AsSpan(_jointRows);
        for (int i = 0; i < rows.Length; i++)
        {
            _state[rows[i].Body1].Island = _islandStamp;
            if (rows[i].Body2 >= 0)
            {
                _state[rows[i].Body2].Island = _islandStamp;
            }
        }

        Span<Contact> contacts = CollectionsMarshal.AsSpan(_contacts);
        bool grew = true;
        while (grew)
        {
            grew = false;
            for (int i = 0; i < contacts.Length; i++)
            {
                ref Contact c = ref contacts[i];
                if (c.Body2 < 0)
                {
                    continue;
                }

                ref BodyState b1 = ref _state[c.Body1];
                ref BodyState b2 = ref _state[c.Body2];
                if ((b1.Island == _islandStamp) != (b2.Island == _islandStamp))
                {
                    b1.Island = _islandStamp;
                    b2.Island = _islandStamp;
                    grew = true;
                }
            }
        }

        _islandContacts.Clear();
        for (int i = 0; i < contacts.Length; i++)
        {
            if (_state[contacts[i].Body1].Island == _islandStamp)
            {
                _islandContacts.Add(i);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SolveContact(ref Contact c)
    {
        ref BodyState b1 = ref _state[c.Body1];
        bool has2 = c.Body2 >= 0;
        ref BodyState b2 = ref StateOrNull(c.Body2);
        Vector3 r1 = Vector3.Transform(c.R1, b1.Q);
        Vector3 r2 = has2 ? Vector3.Transform(c.R2, b2.Q) : Vector3.Zero;
        Vector3 p1 = b1.X + r1;
        Vector3 p2 = has2 ? b2.X + r2 : c.Fixed;
        float separation = Vector3.Dot(p1 - p2, c.Normal);
        if (separation >= 0f)
        {
            return;
        }

        c.LambdaN += ApplyPositional(ref b1, r1, ref b2, has2, r2, c.Normal * -separation);

        // Static friction: undo the sliding of the contact points over this sub-step while the normal push can hold it.
        r1 = Vector3.Transform(c.R1, b1.Q);
        p1 = b1.X + r1;
        Vector3 moved = p1 - c.Start1;
        if (has2)
        {
            r2 = Vector3.Transform(c.R2, b2.Q);
            moved -= b2.X + r2 - c.Start2;
        }

        Vector3 slide = moved - (c.Normal * Vector3.Dot(moved, c.Normal));
        float slideLength = slide.Length();
        if (slideLength > 1e-9f)
        {
            Vector3 direction = slide / slideLength;
            float w = InverseMassAlong(b1, r1, b2, has2, r2, direction);
            if (w > 0f && slideLength / w < c.Friction * c.LambdaN)
            {
                ApplyPositional(ref b1, r1, ref b2, has2, r2, -slide);
            }
        }
    }

    private void SolveVelocities(float h)
    {
        float restingSpeed = 2f * Gravity.Length() * h;
        Span<Contact> contacts = CollectionsMarshal.AsSpan(_contacts);
        for (int i = 0; i < contacts.Length; i++)
        {
            ref Contact c = ref contacts[i];
            if (c.LambdaN <= 0f)
            {
                continue;
            }

            ref BodyState b1 = ref _state[c.Body1];
            bool has2 = c.Body2 >= 0;
            ref BodyState b2 = ref StateOrNull(c.Body2);
            Vector3 r1 = Vector3.Transform(c.R1, b1.Q);
            Vector3 r2 = has2 ? Vector3.Transform(c.R2, b2.Q) : Vector3.Zero;
            Vector3 n = c.Normal;

            // Sliding friction, bounded by the normal impulse of this sub-step.
            Vector3 v = RelativeVelocity(b1, r1, b2, has2, r2);
            Vector3 tangent = v - (n * Vector3.Dot(v, n));
            float speed = tangent.Length();
            if (speed > 1e-7f)
            {
                Vector3 direction = tangent / speed;
                float w = InverseMassAlong(b1, r1, b2, has2, r2, direction);
                if (w > 0f)
                {
                    float impulse = MathF.Min(c.Friction * c.LambdaN / h, speed / w);
                    ApplyImpulse(ref b1, r1, ref b2, has2, r2, direction * -impulse);
                }
            }

            // Bounce: the normal speed becomes the bounced approach speed, or zero for slow or dull contacts.
            v = RelativeVelocity(b1, r1, b2, has2, r2);
            float normalSpeed = Vector3.Dot(v, n);
            float bounce = MathF.Abs(c.ApproachSpeed) <= restingSpeed ? 0f : c.Restitution;
            float target = MathF.Max(-bounce * c.ApproachSpeed, 0f);
            float change = target - normalSpeed;
            float wn = InverseMassAlong(b1, r1, b2, has2, r2, n);
            if (wn > 0f && MathF.Abs(change) > 1e-9f)
            {
                ApplyImpulse(ref b1, r1, ref b2, has2, r2, n * (change / wn));
            }
        }
    }

    /// <summary>
    /// Joint anchors moving apart after the contact pass would open the joint in the next prediction; cancel that
    /// relative motion, so the position pass only has small errors to remove. First the joint's friction takes its
    /// share of the twist of one body against the other.
    /// </summary>
    private void SolveJointVelocities(float h)
    {
        float keep = 1f / (1f + (JointTwistFriction * h));
        Span<JointRow> rows = CollectionsMarshal.AsSpan(_jointRows);
        for (int i = 0; i < rows.Length; i++)
        {
            ref JointRow j = ref rows[i];
            ref BodyState b1 = ref _state[j.Body1];
            bool has2 = j.Body2 >= 0;
            ref BodyState b2 = ref StateOrNull(j.Body2);
            Vector3 r1 = Vector3.Transform(j.R1, b1.Q);
            float arm = r1.Length();
            if (has2 && keep < 1f && arm > 1e-4f)
            {
                // The twist of the limb about the line from its centre to the joint, against the body it hangs on;
                // an angular impulse between the two, so what they turn together is kept.
                Vector3 axis = r1 / arm;
                float twist = Vector3.Dot(b1.W - b2.W, axis);
                Vector3 turn = axis * (twist * (1f - keep) / (b1.InvInertia + b2.InvInertia));
                b1.W -= turn * b1.InvInertia;
                b2.W += turn * b2.InvInertia;
            }

            Vector3 r2 = has2 ? Vector3.Transform(j.R2, b2.Q) : Vector3.Zero;
            Vector3 v = RelativeVelocity(b1, r1, b2, has2, r2);
            float speed = v.Length();
            if (speed < 1e-7f)
            {
                continue;
            }

            Vector3 direction = v / speed;
            float w = InverseMassAlong(b1, r1, b2, has2, r2, direction);
            if (w > 0f)
            {
                ApplyImpulse(ref b1, r1, ref b2, has2, r2, direction * (-speed / w));
            }
        }
    }

    // The pair helpers take both states by reference, body 2 a null reference without has2 (the immovable world):
    // looking the bodies up by index again in every helper cost more than the sums they do.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 RelativeVelocity(in BodyState b1, Vector3 r1, in BodyState b2, bool has2, Vector3 r2)
    {
        Vector3 v = b1.V + Vector3.Cross(b1.W, r1);
        if (has2)
        {
            v -= b2.V + Vector3.Cross(b2.W, r2);
        }

        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float InverseMassAlong(in BodyState b, Vector3 r, Vector3 direction) =>
        b.InvMass + (b.InvInertia * Vector3.Cross(r, direction).LengthSquared());

    /// <summary>The inverse mass of the two bodies along <paramref name="direction"/>; the world adds nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float InverseMassAlong(in BodyState b1, Vector3 r1, in BodyState b2, bool has2, Vector3 r2, Vector3 direction) =>
        InverseMassAlong(b1, r1, direction) + (has2 ? InverseMassAlong(b2, r2, direction) : 0f);

    /// <summary>
    /// Moves the point of body 1 at offset <paramref name="r1"/> by <paramref name="correction"/> relative to the
    /// point of body 2 at <paramref name="r2"/>, sharing the move by inverse mass; without <paramref name="has2"/>
    /// body 2 is the immovable world. Returns the size of the positional impulse.
    /// </summary>
    private static float ApplyPositional(ref BodyState b1, Vector3 r1, ref BodyState b2, bool has2, Vector3 r2, Vector3 correction)
    {
        float length = correction.Length();
        if (length < 1e-9f)
        {
            return 0f;
        }

        Vector3 n = correction / length;
        float w = InverseMassAlong(b1, r1, b2, has2, r2, n);
        if (w <= 0f)
        {
            return 0f;
        }

        float lambda = length / w;
        Vector3 p = n * lambda;
        b1.X += p * b1.InvMass;
        b1.Q = Rotate(b1.Q, Vector3.Cross(r1, p) * b1.InvInertia);
        if (has2)
        {
            b2.X -= p * b2.InvMass;
            b2.Q = Rotate(b2.Q, Vector3.Cross(r2, p) * -b2.InvInertia);
        }

        return lambda;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ApplyImpulse(ref BodyState b1, Vector3 r1, ref BodyState b2, bool has2, Vector3 r2, Vector3 impulse)
    {
        b1.V += impulse * b1.InvMass;
        b1.W += Vector3.Cross(r1, impulse) * b1.InvInertia;
        if (has2)
        {
            b2.V -= impulse * b2.InvMass;
            b2.W -= Vector3.Cross(r2, impulse) * b2.InvInertia;
        }
    }

    private void WriteBack()
    {
        // Parents first: a body under another body's object is placed after its parent has moved.
        _writeOrder.Clear();
        for (int i = 0; i < _sim.Count; i++)
        {
            int k = _writeOrder.Count;
            _writeOrder.Add(i);
            while (k > 0 && _state[_writeOrder[k - 1]].Depth > _state[i].Depth)
            {
                _writeOrder[k] = _writeOrder[k - 1];
                k--;
            }

            _writeOrder[k] = i;
        }

        for (int k = 0; k < _writeOrder.Count; k++)
        {
            int index = _writeOrder[k];
            Rigidbody body = _sim[index];
            ref BodyState b = ref _state[index];
            if (!b.X.IsFinite() || !b.V.IsFinite() || !b.W.IsFinite() || !float.IsFinite(b.Q.W + b.Q.X + b.Q.Y + b.Q.Z))
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"Physics: the motion of '{body.SceneObject.Name}' became non-finite; it was stopped where the step began"), body.SceneObject);
                b.X = b.StepStartX;
                b.Q = b.StepStartQ;
                b.V = Vector3.Zero;
                b.W = Vector3.Zero;
            }

            body.X = b.X;
            body.Q = b.Q;
            body.V = b.V;
            body.W = b.W;
            Transform t = body.Place;
            Vector3 position = b.X - Vector3.Transform(b.ComOffset, b.Q);
            // The world setters keep the parent's inverse while the parent stays put (boulders share their spawner).
            t.Rotation = b.Q;
            t.Position = position;

            body.WrittenMatrix = t.LocalToWorld;
            body.WrittenVersion = t.WorldVersion;
            body.HasWritten = true;
        }
    }
}
