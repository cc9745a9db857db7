using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data.Levels;
using Harness;
using Platform.Cameras;

namespace Game.Tests.Race;

/// <summary>The shipped courses as a racer meets them: the start, the view, the shelters' walls, the boulders on the sand.</summary>
public sealed class ShippedCourseTests
{
    public static TheoryData<string> Tags => ["dunes-01", "summit-01"];

    [Theory]
    [MemberData(nameof(Tags))]
    public void Every_racer_starts_facing_the_finish_and_the_follow_camera_frames_the_player_from_behind(string tag)
    {
        using TestWorld w = RaceFixture.CreateWorld();
        (ZorvikLevelBehaviour level, _) = RaceFixture.ShippedLevel(w, tag);

        foreach (CharacterBehaviour racer in level.Bots.Select(b => b.Character).Prepend(level.Player!.Character))
        {
            Assert.True(Vector3.Dot(racer.Transform.Forward, -Vector3.UnitZ) > 0.99f, $"{racer.Name} faces {racer.Transform.Forward}");
        }

        VirtualCamera follow = level.cameraController!.virtualCameras[CameraType.FollowCamera];
        Vector3 player = level.Player.Transform.Position;
        Vector3 forward = level.Player.Transform.Forward;
        Assert.True(follow.IsActiveAndEnabled);
        Assert.True(Vector3.Dot(follow.Transform.Position - player, forward) < -5f, $"the camera at {follow.Transform.Position} is not behind the player at {player}");
        Assert.True(Vector3.Dot(follow.Transform.Forward, forward) > 0.5f, $"the camera looks along {follow.Transform.Forward}");
    }
}
