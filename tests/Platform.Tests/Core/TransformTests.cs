using System.Numerics;
using Harness;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>A transform keeps its world matrix and its inverse between changes; every change up the hierarchy must reach them.</summary>
public sealed class TransformTests
{
    [Fact]
    public void A_child_placed_in_world_space_lands_there_after_every_change_of_its_parent()
    {
        using var w = new TestWorld();
        Transform parent = w.Create("parent").Transform;
        Transform child = w.Create("child", parent: parent).Transform;
        var target = new Vector3(3f, -2f, 7f);
        Action[] changes =
        [
            () => parent.Position = new Vector3(10f, 0f, -4f),
            () => parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f),
            () => parent.LocalScale = new Vector3(2f, 0.5f, 1f),
            () => parent.Position = parent.Position, // the same value again: nothing to redo, nothing to miss
            () => parent.Position = new Vector3(-6f, 1f, 2f),
        ];

        foreach (Action change in changes)
        {
            change();
            Assert.True(Vector3.Distance(target, parent.InverseTransformPoint(parent.TransformPoint(target))) < 1e-4f);
            child.Position = target;
            Assert.True(Vector3.Distance(target, child.Position) < 1e-4f, $"child at {child.Position}, asked for {target}");
        }
    }

    [Fact]
    public void A_local_value_reads_back_exactly_as_written_negative_zero_included()
    {
        using var w = new TestWorld();
        Transform t = w.Create("t").Transform;

        // A negative zero over a positive one is a value of its own, and so is the way back; the same value stays.
        foreach (float x in new[] { 0f, -0f, 0f, 1.5f, 1.5f })
        {
            t.LocalPosition = new Vector3(x, 1f, 2f);
            Assert.Equal(BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(t.LocalPosition.X));
        }
    }
}
