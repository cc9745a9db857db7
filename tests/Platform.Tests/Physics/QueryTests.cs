/*
 * Checks sphere sweeps, overlap searches and rays, along with the exact shape tests and bounds
 * computed from colliders. Expected distances are worked out by hand from simple shapes, and
 * compared with a small tolerance where rounding matters. Queries are static calls that take no
 * world argument, so each test first builds a PhysicsFixture and disposes it at the end. The
 * PhysicsQueries alias is needed because the plain name Physics would resolve to the enclosing
 * test namespace.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.Physics;
using PhysicsQueries = Platform.Physics.Physics;

namespace Platform.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void ShelterSearchFromInsideFindsTheShelterAndNotObstacles()
    {
        using var f = new PhysicsFixture();
        // Spans y from 0 to 4 and z from -13 to -7, so the search origin lies inside it.
        BoxCollider shelter = f.Box("Shelter", new Vector3(0f, 2f, -10f), new Vector3(6f, 4f, 6f), trigger: true, layer: "HidingSpot");
        f.Boulder(new Vector3(0f, 1f, -12f));
        f.World.Step();
        var origin = new Vector3(0f, 1f, -10f);

        List<RaycastHit> shelters = PhysicsQueries.SphereCastAll(origin, 10f, -Vector3.UnitZ, 1f, Layers.Mask("HidingSpot"));
        List<RaycastHit> everything = PhysicsQueries.SphereCastAll(origin, 10f, -Vector3.UnitZ, 1f);

        RaycastHit hit = Assert.Single(shelters);
        Assert.Same(shelter, hit.Collider);
        // A shape already overlapped at the start is reported at distance 0 rather than at its far
        // side.
        Assert.Equal(0f, hit.Distance);
        // Without a mask the boulder joins the shelter, which also shows that sweeps include
        // triggers by default.
        Assert.Equal(2, everything.Count);
    }

    [Fact]
    public void SweepListsStartOverlapsFirstThenByDistanceWithTiesByCreation()
    {
        using var f = new PhysicsFixture();
        f.Sphere("far", new Vector3(0f, 0f, 10f), 0.5f);
        f.Sphere("near left", new Vector3(-1f, 0f, 5f), 0.5f);
        f.Sphere("near right", new Vector3(1f, 0f, 5f), 0.5f);
        // Its centre is 0.5 away, less than the combined radii of 1.5, so it overlaps at the start
        // and must come first although it was created after three others.
        f.Sphere("beside", new Vector3(0f, 0f, 0.5f), 0.5f);
        f.Sphere("behind", new Vector3(0f, 0f, -5f), 0.5f);
        // Starts with a stale entry to prove that the query clears the list before filling it.
        var results = new List<RaycastHit> { default };

        // The direction has length 3 on purpose: the distances below hold only if it is
        // normalised, since the limit and the results are in world units.
        int count = PhysicsQueries.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitZ * 3f, 20f, results);

        Assert.Equal(4, count);
        Assert.Equal(["beside", "near left", "near right", "far"], results.Select(h => h.Collider.Name));
        Assert.Equal(0f, results[0].Distance);
        // Touching the unit-offset spheres of radius 0.5 from a sphere of radius 1: centre distance 1.5.
        Assert.Equal(5f - MathF.Sqrt((1.5f * 1.5f) - 1f), results[1].Distance, 3);
        // Head-on contact comes when the centres are 1.5 apart: 10 - 1.5 = 8.5. The touching point
        // is then the near side of the far sphere, z = 9.5.
        Assert.Equal(8.5f, results[3].Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 9.5f), results[3].Point, new VectorComparer(1e-3f));
    }

    [Fact]
    public void SweepMeetsABoxCornerOnItsRoundedEdge()
    {
        using var f = new PhysicsFixture();
        f.Box("Block", Vector3.Zero, new Vector3(2f, 2f, 2f));

        // The path runs 0.5 above and 0.5 beside the box, so its line passes sqrt(0.5), about
        // 0.71, from the corner. With radius 1, contact comes sqrt(1 - 0.5) = 0.71 before x = -1,
        // at distance 3.29. A box simply grown by the radius would give 3.
        RaycastHit hit = Assert.Single(PhysicsQueries.SphereCastAll(new Vector3(-5f, 1.5f, 1.5f), 1f, Vector3.UnitX, 10f));

        // The sphere first touches the edge along x at y = z = 1, not the face of the grown box.
        Assert.Equal(5f - 1f - MathF.Sqrt(0.5f), hit.Distance, 3);
        Assert.Equal(new Vector3(-1f, 1f, 1f), hit.Point, new VectorComparer(1e-3f));
    }

    [Fact]
    public void OverlapFindsEnabledCollidersOfTheMaskInCreationOrderIncludingTriggers()
    {
        using var f = new PhysicsFixture();
        // Created first yet farther away than "behind" (30 against 20), so the expected order can
        // only come from creation, not distance.
        Rigidbody late = f.Boulder(new Vector3(0f, 0f, -30f), name: "ahead");
        f.Sphere("behind", new Vector3(0f, 0f, 20f), 1f, trigger: true, layer: "Obstacle");
        Rigidbody disabled = f.Boulder(new Vector3(5f, 0f, 0f), name: "disabled");
        Rigidbody inactive = f.Boulder(new Vector3(-5f, 0f, 0f), name: "inactive");
        Rigidbody destroyed = f.Boulder(new Vector3(0f, 0f, 5f), name: "destroyed");
        // Its nearest point is 39 units away, beyond the search radius of 35.
        f.Boulder(new Vector3(0f, 0f, 40f), name: "out of reach");
        f.Sphere("other layer", new Vector3(0f, 0f, 1f), 1f);
        f.World.Step();
        disabled.GetComponent<Collider>()!.Enabled = false;
        inactive.SceneObject.SetActive(false);
        f.World.Step();
        // Prefilled with a collider that will also be found, so a list that was not cleared would
        // show a duplicate.
        var results = new List<Collider> { late.GetComponent<Collider>()! };

        // No step follows, so the query itself must leave out an object as soon as it is
        // destroyed.
        destroyed.SceneObject.Destroy();
        int count = PhysicsQueries.OverlapSphere(Vector3.Zero, 35f, results, Layers.Mask("Obstacle"));

        Assert.Equal(2, count);
        Assert.Equal(["ahead", "behind"], results.Select(c => c.Name));
        Assert.Equal(["ahead"], PhysicsQueries.OverlapSphere(Vector3.Zero, 35f, Layers.Mask("Obstacle"), includeTriggers: false).Select(c => c.Name));

        // Switching back on must also show without a step in between.
        disabled.GetComponent<Collider>()!.Enabled = true;
        Assert.Contains("disabled", PhysicsQueries.OverlapSphere(Vector3.Zero, 35f, Layers.Mask("Obstacle")).Select(c => c.Name));
    }

    /// <summary>
    /// Shapes are rebuilt only when a transform may have moved, and queries keep their colliders by layer: a move of
    /// any ancestor, a change of layer and a new collider must all show at once.
    /// </summary>
    [Fact]
    public void QueriesFollowCollidersMovedThroughTheirParentsOrToOtherLayersAndJointsFindTheirBodyWhenItChanges()
    {
        using var f = new PhysicsFixture();
        SceneObject cart = f.World.Create("cart", Vector3.Zero);
        SceneObject axle = f.World.Engine.CreateObject("axle", cart.Transform);
        SphereCollider wheel = f.World.Engine.CreateObject("wheel", axle.Transform).AddComponent<SphereCollider>();
        f.World.Step();
        Assert.Single(PhysicsQueries.OverlapSphere(Vector3.Zero, 1f));

        // Moves the grandparent only; the wheel's own transform is not touched, and no step runs
        // before the queries.
        cart.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Empty(PhysicsQueries.OverlapSphere(Vector3.Zero, 1f));
        Assert.Single(PhysicsQueries.OverlapSphere(new Vector3(10f, 0f, 0f), 1f));

        // Without keeping the world placement, the axle's local position of zero becomes its world
        // position, which brings the wheel back from x = 10 to the origin.
        axle.Transform.SetParent(null, keepWorldPlacement: false);
        Assert.Single(PhysicsQueries.OverlapSphere(Vector3.Zero, 1f));
        wheel.Radius = 3f;
        // The probe covers x from 2.5 to 3.5, so it finds the wheel only if the new radius of 3 is
        // in use.
        Assert.Single(PhysicsQueries.OverlapSphere(new Vector3(3f, 0f, 0f), 0.5f));

        int obstacles = Layers.Mask("Obstacle");
        Assert.Empty(PhysicsQueries.OverlapSphere(Vector3.Zero, 1f, obstacles));
        wheel.SceneObject.Layer = Layers.NameToLayer("Obstacle");
        Assert.Single(PhysicsQueries.OverlapSphere(Vector3.Zero, 1f, obstacles));
        f.Sphere("spare", new Vector3(0f, 0f, 1f), 0.5f, layer: "Obstacle");
        Assert.Equal(["wheel", "spare"], PhysicsQueries.OverlapSphere(Vector3.Zero, 1f, obstacles).Select(c => c.Name));
        // Leaving the layer must remove the wheel from that layer's results while the other
        // collider stays.
        wheel.SceneObject.Layer = 0;
        Assert.Equal(["spare"], PhysicsQueries.OverlapSphere(Vector3.Zero, 1f, obstacles).Select(c => c.Name));

        Joint joint = wheel.SceneObject.AddComponent<Joint>();
        // Body is null while the object has no Rigidbody; it must follow one being added and then
        // destroyed, without a step.
        Assert.Null(joint.Body);
        Rigidbody body = wheel.SceneObject.AddComponent<Rigidbody>();
        Assert.Same(body, joint.Body);
        body.Destroy();
        Assert.Null(joint.Body);
    }

    [Fact]
    public void RayHitsTheNearestFaceAndNeverTheShapeItStartsIn()
    {
        using var f = new PhysicsFixture();
        f.Box("Around", Vector3.Zero, new Vector3(4f, 4f, 4f));
        // Turning about z leaves the face that meets the ray flat at z = 9, so distance and normal
        // stay simple while the rotated path is still exercised.
        f.Box("Wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 2f), rotation: VectorMath.Euler(0f, 0f, 30f));
        f.Capsule("Post", new Vector3(0f, 0f, 20f), 0.5f, 4f);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        List<RaycastHit> all = PhysicsQueries.RaycastAll(Vector3.Zero, Vector3.UnitZ, 25f);

        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new VectorComparer(1e-4f));
        Assert.Equal(["Wall", "Post"], all.Select(h => h.Collider.Name));
        // The post stands along y, so the ray meets its side: 20 - 0.5 = 19.5.
        Assert.Equal(19.5f, all[1].Distance, 3);
        // The wall is out of range at 9. The surrounding box's inner face at z = 2 is within range
        // and must still not count.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 5f));
    }

    /// <summary>
    /// These names select the bad value in the test below. A misspelt one would fall through to
    /// valid values, and the query would then find the target and fail the test.
    /// </summary>
    public static TheoryData<string> BadQueries => ["negative radius", "negative distance", "NaN radius", "NaN origin", "infinite radius"];

    [Theory]
    [MemberData(nameof(BadQueries))]
    public void ImpossibleQueriesFindNothing(string what)
    {
        using var f = new PhysicsFixture();
        // Sits at the query origin, so a query with valid values would find it and an empty result
        // means something.
        f.Sphere("Target", Vector3.Zero, 1f);
        float radius = what switch
        {
            "negative radius" => -1f,
            "NaN radius" => float.NaN,
            "infinite radius" => float.PositiveInfinity,
            _ => 1f,
        };
        float distance = what == "negative distance" ? -1f : 5f;
        Vector3 origin = what == "NaN origin" ? new Vector3(float.NaN, 0f, 0f) : Vector3.Zero;

        Assert.Empty(PhysicsQueries.SphereCastAll(origin, radius, Vector3.UnitZ, distance));
        // An overlap search takes no distance, so in that case its arguments are valid and it
        // would rightly find the target.
        if (what != "negative distance")
        {
            Assert.Empty(PhysicsQueries.OverlapSphere(origin, radius));
        }

        Assert.Empty(f.World.Errors);
    }

    [Theory]
    [InlineData("sphere over a turned box, clear of its face", 1.0f, false)]
    [InlineData("sphere over a turned box, touching its face", 0.7f, true)]
    [InlineData("capsule across a box corner, below its radius", 1.3f, true)]
    [InlineData("capsule across a box corner, above its radius", 1.6f, false)]
    [InlineData("box turned onto a box, corner poking in", 2.3f, true)]
    [InlineData("box turned onto a box, corner short", 2.5f, false)]
    public void ShapesOverlapExactlyWhereTheirBoundsAloneWouldMislead(string name, float at, bool expected)
    {
        using var f = new PhysicsFixture();
        Collider a;
        Collider b;
        // The start of the case name picks the pair of shapes, and "at" means a different offset
        // in each branch.
        if (name.StartsWith("sphere", StringComparison.Ordinal))
        {
            // Turned 45° about y, the box's faces point along the diagonals; its bounds reach 1.41 along x and z.
            a = f.Box("Box", Vector3.Zero, new Vector3(2f, 2f, 2f), rotation: VectorMath.Euler(0f, 45f, 0f));
            // The ball's centre is at × 1.414 from the box centre along the face normal, and they
            // touch up to 1 + 0.1. For 1.0 that is 1.41, clear; for 0.7 it is 0.99, touching.
            b = f.Sphere("Ball", new Vector3(at, 0f, at), 0.1f);
        }
        else if (name.StartsWith("capsule", StringComparison.Ordinal))
        {
            // The capsule's axis runs over the box's top corner; both ends are well clear of the box.
            a = f.Box("Box", Vector3.Zero, new Vector3(2f, 2f, 2f));
            // Height includes the round ends, so the inner segment is 2.83 long. The corner lies
            // straight below its middle, at y = 1: a height of 1.3 leaves a gap of 0.3, under the
            // 0.5 radius, and 1.6 leaves 0.6.
            CapsuleCollider capsule = f.Capsule("Bar", new Vector3(-1f, at, -1f), 0.5f, 2.83f + 1f, axis: CapsuleAxis.X);
            capsule.Transform.Rotation = VectorMath.Euler(0f, 45f, 0f);
            b = capsule;
        }
        else
        {
            a = f.Box("Box", Vector3.Zero, new Vector3(2f, 2f, 2f));
            // The turned box reaches 1.414 towards the other, whose face is at x = 1. From 2.3 its
            // corner gets to 0.89 and pokes in; from 2.5 it stops at 1.09.
            b = f.Box("Turned", new Vector3(at, 0f, 0f), new Vector3(2f, 2f, 2f), rotation: VectorMath.Euler(0f, 45f, 0f));
        }

        Assert.Equal(expected, Geometry.Overlap(a.ComputeWorldShape(), b.ComputeWorldShape()));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, Geometry.Overlap(b.ComputeWorldShape(), a.ComputeWorldShape()));
    }

    [Fact]
    public void BoundsFollowScaleAndRotation()
    {
        using var f = new PhysicsFixture();
        SceneObject parent = f.World.Create("Parent", new Vector3(10f, 0f, 0f));
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        BoxCollider box = f.Box("Box", Vector3.Zero, new Vector3(1f, 2f, 3f));
        // Keeps the local position of zero, so the box lands on the parent at x = 10 and takes on
        // its doubled x scale.
        box.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        box.Center = new Vector3(1f, 0f, 0f);
        SphereCollider sphere = f.Sphere("Ball", Vector3.Zero, 0.5f);
        sphere.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        CapsuleCollider capsule = f.Capsule("Bar", Vector3.Zero, 0.5f, 4f, axis: CapsuleAxis.Y);
        capsule.Transform.Rotation = VectorMath.Euler(0f, 0f, 90f);

        var near = new VectorComparer(1e-4f);
        // The centre offset is scaled too: 10 + 2 × 1 = 12.
        Assert.Equal(new Vector3(12f, 0f, 0f), box.Bounds.Center, near);
        Assert.Equal(new Vector3(2f, 2f, 3f), box.Bounds.Size, near);
        // A sphere stays round under uneven scale by using the largest factor: diameter 1 × 3 on
        // all axes.
        Assert.Equal(new Vector3(3f, 3f, 3f), sphere.Bounds.Size, near);
        // The quarter turn about z lays the full height of 4 along x.
        Assert.Equal(new Vector3(4f, 1f, 1f), capsule.Bounds.Size, near);
    }

    internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// A NaN component makes the distance NaN, which compares as false, so such vectors are
        /// never equal, even to themselves.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within tolerance count as equal and must share a hash code; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
