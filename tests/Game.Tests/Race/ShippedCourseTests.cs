using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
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

    public static TheoryData<int, float, float, bool> ShelterExits => new()
    {
        // shelter of dunes-01, where in it the player stands (x, z from its centre), drag aimed at the finish line or straight up
        { 0, -0.6f, 0.6f, false }, // right of the middle, at the back of the inner side: the wall's slant meets a drag up
        { 0, -0.6f, 0.6f, true },
        { 1, 0.6f, 0f, false },    // the mirror: left of the middle, on the inner side
        { 1, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(ShelterExits))]
    public void A_rested_player_dragging_toward_the_finish_slides_along_the_shelter_wall_and_clears_it(int shelter, float x, float z, bool aimAtFinish)
    {
        using TestWorld w = RaceFixture.CreateWorld();
        (ZorvikLevelBehaviour level, LevelDefinition definition) = RaceFixture.ShippedLevel(w, "dunes-01");
        level.GameStart();
        SceneController.RaiseGameStarted();
        PlayerController player = level.Player!;
        ShelterPlacement placement = definition.Shelters[shelter];
        player.Character.agent.Warp(definition.Ground(placement.Position) + new Vector3(x, 0f, z));
        w.RunUntil(() => player.Character.InCover, 1f, "the player in the shelter");

        Vector3 toFinish = level.FinishLine.Position - player.Transform.Position;
        Vector2 drag = aimAtFinish ? -Vector2.Normalize(new Vector2(toFinish.X, toFinish.Z)) : Vector2.UnitY;
        var press = new Vector2(270f, 400f);
        w.Drag(press, press + (120f * drag), 0.1f);

        (Vector3 wall, float length, float yaw) = LevelTemplates.ShelterWall(definition, placement);
        float wallFront = wall.Z - (length * 0.5f * MathF.Abs(MathF.Sin(yaw * MathF.PI / 180f))) - 0.25f;
        w.RunUntil(() => player.Transform.Position.Z < wallFront - 0.5f, 3f, $"the player at {player.Transform.Position} clearing the wall in front of z {wallFront}");
        Assert.False(player.Character.InCover);
    }
}
