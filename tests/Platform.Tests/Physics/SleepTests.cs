using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Bodies at rest leave the simulation and come back when something concerns them.</summary>
public sealed class SleepTests
{
    public enum Wake
    {
        Force,
        Moved,
        HitByARollingBody,
        GroundRemoved,
    }

    [Fact]
    public void A_body_that_comes_to_rest_falls_asleep_and_stays_where_it_lay()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody ball = f.Boulder(new Vector3(0f, 1.5f, 0f));

        f.World.RunFor(2f);

        Assert.True(ball.IsSleeping);
        Assert.False(ball.IsSimulated);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Vector3 resting = ball.Transform.Position;
        Assert.Equal(1f, resting.Y, 2);
        f.World.RunFor(1f);
        Assert.Equal(resting, ball.Transform.Position);
    }

    [Theory]
    [InlineData(Wake.Force)]
    [InlineData(Wake.Moved)]
    [InlineData(Wake.HitByARollingBody)]
    [InlineData(Wake.GroundRemoved)]
    public void A_sleeping_body_wakes_and_moves_again(Wake how)
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground();
        Rigidbody ball = f.Boulder(new Vector3(0f, 1f, 0f), name: "Sleeper");
        f.World.RunFor(2f);
        Assert.True(ball.IsSleeping);

        switch (how)
        {
            case Wake.Force:
                ball.AddForce(new Vector3(0f, 0f, 5f), ForceMode.VelocityChange);
                break;
            case Wake.Moved:
                ball.Transform.Position = new Vector3(0f, 4f, 0f);
                break;
            case Wake.HitByARollingBody:
                Rigidbody roller = f.Boulder(new Vector3(0f, 1f, -6f), name: "Roller");
                f.World.Step();
                roller.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
                break;
            case Wake.GroundRemoved:
                ground.SceneObject.Destroy();
                break;
        }

        Vector3 before = ball.Transform.Position;
        f.World.RunFor(how == Wake.HitByARollingBody ? 6f : 0.5f);

        Assert.True(Vector3.Distance(before, ball.Transform.Position) > 0.3f, $"the sleeper stayed at {ball.Transform.Position}");
        if (how is Wake.Moved or Wake.GroundRemoved)
        {
            Assert.True(ball.Transform.Position.Y < before.Y, "it falls");
        }
    }
}
