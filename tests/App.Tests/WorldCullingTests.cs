using System.Numerics;
using App.Rendering;
using Platform.Rendering;

namespace App.Tests;

public sealed class WorldCullingTests
{
    // The game's portrait view: 60 degrees high, 9:16; at 10 units ahead it is about 3.25 units to either side.
    private static readonly ViewFrustum AlongZ = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 9f / 16f, 0.01f, 1000f);

    [Theory]
    [InlineData(PrimitiveMesh.Cube, 0f, 0f, 10f, 1f, 1f, 1f, true)] // straight ahead
    [InlineData(PrimitiveMesh.Cube, 0f, 0f, -10f, 1f, 1f, 1f, false)] // behind the camera
    [InlineData(PrimitiveMesh.Cube, 50f, 0f, 10f, 1f, 1f, 1f, false)] // far to the side
    [InlineData(PrimitiveMesh.Cube, 0f, -60f, 10f, 1f, 1f, 1f, false)] // far below
    [InlineData(PrimitiveMesh.Cube, 3.7f, 0f, 10f, 1f, 1f, 1f, true)] // centre outside the right edge, its near side just inside
    [InlineData(PrimitiveMesh.Cube, -3.7f, 0f, 10f, 1f, 1f, 1f, true)] // the same at the left edge
    [InlineData(PrimitiveMesh.Sphere, 0f, 6.2f, 10f, 1f, 1f, 1f, true)] // pokes in at the top edge
    [InlineData(PrimitiveMesh.Plane, 0f, -2f, -100f, 14f, 1f, 300f, true)] // a course centred behind the camera that runs on ahead
    [InlineData(PrimitiveMesh.Plane, 0f, -2f, -200f, 14f, 1f, 300f, false)] // the same course wholly behind
    [InlineData(PrimitiveMesh.Cube, 0f, 0f, 1200f, 1f, 1f, 1f, false)] // beyond the drawing distance
    [InlineData(PrimitiveMesh.Cube, 0f, 0f, 0.2f, 0.1f, 0.1f, 0.1f, true)] // small and right in front of the eye
    public void A_shape_is_kept_while_any_of_it_may_be_in_view(PrimitiveMesh mesh, float x, float y, float z, float sx, float sy, float sz, bool kept)
    {
        Matrix4x4 placement = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(kept, AlongZ.MayContain(placement, PrimitiveMeshes.HalfExtents(mesh)));
    }

    [Fact]
    public void A_turned_shape_is_judged_by_where_its_corners_reach()
    {
        // A thin slab 8 long, its centre well right of the view: lying along the view it stays out, turned toward
        // the middle its near end comes in.
        Matrix4x4 slab = Matrix4x4.CreateScale(0.2f, 0.2f, 8f);
        Matrix4x4 along = slab * Matrix4x4.CreateTranslation(6f, 0f, 10f);
        Matrix4x4 turned = slab * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(6f, 0f, 10f);

        Assert.False(AlongZ.MayContain(along, PrimitiveMeshes.HalfExtents(PrimitiveMesh.Cube)));
        Assert.True(AlongZ.MayContain(turned, PrimitiveMeshes.HalfExtents(PrimitiveMesh.Cube)));
    }

    [Fact]
    public void What_is_kept_turns_with_the_camera()
    {
        var alongX = new ViewFrustum(new Vector3(0f, 5f, 0f), Vector3.UnitX, Vector3.UnitY, 60f, 9f / 16f, 0.01f, 1000f);
        Vector3 half = PrimitiveMeshes.HalfExtents(PrimitiveMesh.Cube);

        Assert.True(alongX.MayContain(Matrix4x4.CreateTranslation(10f, 5f, 0f), half));
        Assert.False(alongX.MayContain(Matrix4x4.CreateTranslation(0f, 5f, 10f), half));
        Assert.False(alongX.MayContain(Matrix4x4.CreateTranslation(-10f, 5f, 0f), half));
    }
}
