using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Physics;

/// <summary>
/// Contacts, found again every sub-step from the step's candidates once the bodies have taken their predicted
/// positions. Order: by shape, and within a shape by candidate; a sphere touching a static solid gives one contact, a
/// capsule up to three (both ends, and its middle where it crosses an edge); two dynamic shapes give one. Each contact
/// keeps its points in the bodies' frames and the approach speed the bodies had before the sub-step, which decides
/// whether it bounces.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Contact> _contacts = [];

    private struct Contact
    {
        public int Body1;
        public int Body2;
        public Vector3 Normal;
        public Vector3 R1;
        public Vector3 R2;
        public Vector3 Fixed;

        /// <summary>Where the contact points were when the sub-step began, for static friction.</summary>
        public Vector3 Start1;
        public Vector3 Start2;
        public float Friction;
        public float Restitution;
        public float LambdaN;
        public float ApproachSpeed;
    }

    private void DetectContacts()
    {
        _contacts.Clear();
        Span<DynamicShape> shapes = CollectionsMarshal.AsSpan(_shapes);
        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            ref BodyState b = ref _state[s.Body];
            s.A = b.X + Vector3.Transform(s.LocalA, b.Q);

            // A sphere's two ends are one point, made by the same sums from the same values.
            s.B = s.IsSphere ? s.A : b.X + Vector3.Transform(s.LocalB, b.Q);
        }

        Span<Candidate> candidates = CollectionsMarshal.AsSpan(_candidates);
        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            bool isSegment = (s.B - s.A).LengthSquared() > 1e-10f;
            int end = s.FirstCandidate + s.CandidateCount;
            for (int k = s.FirstCandidate; k < end; k++)
            {
                ref Candidate candidate = ref candidates[k];
                if (candidate.Static is { } other)
                {
                    ref readonly WorldShape ws = ref other.Shape;
                    float friction = (s.Collider.Friction + other.Friction) * 0.5f;
                    float bounce = MathF.Max(s.Collider.Bounciness, other.Bounciness);
                    AddStaticContact(s.Body, s.A, s.Radius, ws, friction, bounce);
                    if (isSegment)
                    {
                        // A capsule rests on both ends and touches with its middle where it crosses an edge.
                        AddStaticContact(s.Body, s.B, s.Radius, ws, friction, bounce);
                        float t = Geometry.NearestAlongSegment(ws, s.A, s.B);
                        if (t > 0.05f && t < 0.95f)
                        {
                            AddStaticContact(s.Body, Vector3.Lerp(s.A, s.B, t), s.Radius, ws, friction, bounce);
                        }
                    }
                }
                else
                {
                    ref DynamicShape o = ref shapes[candidate.Shape];
                    float distanceSquared = Geometry.SegmentSegment(s.A, s.B, o.A, o.B, out _, out _, out Vector3 p, out Vector3 q);
                    float reach = s.Radius + o.Radius;
                    if (distanceSquared >= reach * reach)
                    {
                        continue;
                    }

                    float distance = MathF.Sqrt(distanceSquared);
                    Vector3 n = distance > 1e-7f ? (p - q) / distance : Vector3.UnitY;
                    Vector3 onSelf = p - (n * s.Radius);
                    Vector3 onOther = q + (n * o.Radius);
                    float friction = (s.Collider.Friction + o.Collider.Friction) * 0.5f;
                    float bounce = MathF.Max(s.Collider.Bounciness, o.Collider.Bounciness);
                    AddContact(s.Body, o.Body, n, onSelf, onOther, friction, bounce);
                }
            }
        }
    }

    private void AddStaticContact(int body, Vector3 center, float radius, in WorldShape other, float friction, float bounce)
    {
        if (Geometry.SphereContact(center, radius, other, out Vector3 n, out _, out Vector3 surface))
        {
            AddContact(body, -1, n, center - (n * radius), surface, friction, bounce);
        }
    }

    private void AddContact(int body1, int body2, Vector3 n, Vector3 onSelf, Vector3 onOther, float friction, float bounce)
    {
        ref BodyState b1 = ref _state[body1];
        var c = new Contact
        {
            Body1 = body1,
            Body2 = body2,
            Normal = n,
            R1 = Vector3.Transform(onSelf - b1.X, Quaternion.Conjugate(b1.Q)),
            Friction = friction,
            Restitution = bounce,
        };
        c.Start1 = b1.PrevX + Vector3.Transform(c.R1, b1.PrevQ);
        Vector3 r1 = onSelf - b1.X;
        Vector3 relative = b1.PrevV + Vector3.Cross(b1.PrevW, r1);
        if (body2 >= 0)
        {
            ref BodyState b2 = ref _state[body2];
            c.R2 = Vector3.Transform(onOther - b2.X, Quaternion.Conjugate(b2.Q));
            c.Start2 = b2.PrevX + Vector3.Transform(c.R2, b2.PrevQ);
            relative -= b2.PrevV + Vector3.Cross(b2.PrevW, onOther - b2.X);
        }
        else
        {
            c.Fixed = onOther;
        }

        c.ApproachSpeed = Vector3.Dot(relative, n);
        _contacts.Add(c);
    }
}
