/*
 * Checks the shipped levels against what a racer meets in play: facing and camera at the start,
 * getting out of a shelter, a boulder's contact with the ground, and the look of a spawn point.
 * Each test creates its own TestWorld, takes the level from RaceFixture.ShippedLevel, then reads
 * it at once or steps simulated frames until a condition holds. The race runs toward negative z,
 * so clearing a wall means reaching a smaller z, while boulders roll toward positive z. Both
 * shelter tests measure against WallFront, and the spawn point test probes with Corners.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Data.Levels;
using Harness;
using Platform.Cameras;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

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

        // A dot product above 0.99 between unit vectors allows about 8 degrees of deviation from
        // negative z.
        foreach (CharacterBehaviour racer in level.Bots.Select(b => b.Character).Prepend(level.Player!.Character))
        {
            Assert.True(Vector3.Dot(racer.Transform.Forward, -Vector3.UnitZ) > 0.99f, $"{racer.Name} faces {racer.Transform.Forward}");
        }

        VirtualCamera follow = level.cameraController!.virtualCameras[CameraType.FollowCamera];
        Vector3 player = level.Player.Transform.Position;
        Vector3 forward = level.Player.Transform.Forward;
        Assert.True(follow.IsActiveAndEnabled);
        // The offset from player to camera is projected on the player's facing, so below -5 means
        // more than five units behind; sideways offset does not count. The next check lets the
        // view differ from that facing by up to 60 degrees.
        Assert.True(Vector3.Dot(follow.Transform.Position - player, forward) < -5f, $"the camera at {follow.Transform.Position} is not behind the player at {player}");
        Assert.True(Vector3.Dot(follow.Transform.Forward, forward) > 0.5f, $"the camera looks along {follow.Transform.Forward}");
    }

    /// <summary>
    /// Facing negative z, the player has negative x on the right, which is why -0.6 stands right of
    /// the middle.
    /// </summary>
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
        SceneController.RaiseGameStarted();
        PlayerController player = level.Player!;
        ShelterPlacement placement = definition.Shelters[shelter];
        player.Character.agent.Warp(definition.Ground(placement.Position) + new Vector3(x, 0f, z));
        // Cover has to be reached before the drag. Otherwise the closing check that the player is
        // out of cover would hold without the player ever having been sheltered.
        w.RunUntil(() => player.Character.InCover, 1f, "the player in the shelter");

        Vector3 toFinish = level.FinishLine.Position - player.Transform.Position;
        // Both axes are negated because the view looks along negative z: a finish at smaller z
        // gives a drag up the screen, and one at larger x a drag to the left.
        Vector2 drag = aimAtFinish ? -Vector2.Normalize(new Vector2(toFinish.X, toFinish.Z)) : Vector2.UnitY;
        var press = new Vector2(270f, 400f);
        // At 60 frames a second, 0.1 s is six moves of 20 pixels after the press. Drag does not
        // release the pointer, so the player is still being steered during the wait below.
        w.Drag(press, press + (120f * drag), 0.1f);

        float wallFront = WallFront(definition, placement);
        w.RunUntil(() => player.Transform.Position.Z < wallFront - 0.5f, 3f, $"the player at {player.Transform.Position} clearing the wall in front of z {wallFront}");
        Assert.False(player.Character.InCover);
    }

    [Fact]
    public void A_bot_setting_off_from_a_shelter_for_the_finish_clears_the_wall_too()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        (ZorvikLevelBehaviour level, LevelDefinition definition) = RaceFixture.ShippedLevel(w, "dunes-01");
        BotController bot = level.Bots[0];
        ShelterPlacement placement = definition.Shelters[0];
        // The bot is placed and found in cover before the game starts, so its run begins inside
        // the shelter. The spot is the one in the first row of ShelterExits.
        bot.Character.agent.Warp(definition.Ground(placement.Position) + new Vector3(-0.6f, 0f, 0.6f));
        w.RunUntil(() => bot.Character.InCover, 1f, "the bot in the shelter");

        SceneController.RaiseGameStarted();

        float wallFront = WallFront(definition, placement);
        w.RunUntil(() => bot.Transform.Position.Z < wallFront - 0.5f, 3f, $"the bot at {bot.Transform.Position} clearing the wall in front of z {wallFront}");
    }

    [Fact]
    public void A_boulder_rolling_down_the_slope_touches_the_sand_and_is_drawn_as_its_collider()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        (ZorvikLevelBehaviour level, LevelDefinition definition) = RaceFixture.ShippedLevel(w, "summit-01");
        ObstacleSpawner spawner = level.obstacleSpawners[0];
        SceneObject boulder = w.Engine.Instantiate(spawner.boulderTemplate!, spawner.Transform.Position, Quaternion.Identity);
        w.Step();
        boulder.GetComponent<BoulderBehaviour>()!.Init();
        SphereCollider sphere = boulder.GetComponent<SphereCollider>()!;

        float startZ = boulder.Transform.Position.Z;
        // 180 frames are three seconds at the default frame length. Contact is checked after each
        // one, so a single hop or dip beyond 0.05 fails even if the boulder ends up on the ground.
        for (int frame = 0; frame < 180; frame++)
        {
            w.Step();
            Vector3 centre = boulder.Transform.Position;
            // The lowest point of the sphere is its centre height less the radius, and that must
            // match the course height at the same z.
            Assert.Equal(definition.HeightAt(centre.Z), centre.Y - sphere.Radius, 0.05f);
        }

        Assert.True(boulder.Transform.Position.Z > startZ + 3f, "the boulder did not roll down the slope");
        // System.Numerics keeps the images of the x and y axes in the first two matrix rows. For a
        // mesh one unit across, their lengths are the drawn width and height, so each must equal
        // the collider's diameter; rotation does not alter them.
        Matrix4x4 drawn = boulder.GetComponent<MeshRenderer>()!.WorldMatrix;
        Assert.Equal(boulder.Transform.Position + sphere.Center, drawn.Translation);
        Assert.Equal(2f * sphere.Radius, new Vector3(drawn.M11, drawn.M12, drawn.M13).Length(), 3);
        Assert.Equal(2f * sphere.Radius, new Vector3(drawn.M21, drawn.M22, drawn.M23).Length(), 3);
    }

    [Theory]
    [MemberData(nameof(Tags))]
    public void A_spawner_marks_its_spawn_point_flat_on_the_sand_so_nothing_there_looks_like_a_sunk_boulder(string tag)
    {
        using TestWorld w = RaceFixture.CreateWorld();
        (ZorvikLevelBehaviour level, LevelDefinition definition) = RaceFixture.ShippedLevel(w, tag);

        foreach (ObstacleSpawner spawner in level.obstacleSpawners)
        {
            // Inactive children are included, so a look that is hidden now but could be switched
            // on later must pass as well.
            foreach (MeshRenderer look in spawner.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                Assert.DoesNotContain(look.Mesh, new[] { PrimitiveMesh.Sphere, PrimitiveMesh.HemiSphere });
                Matrix4x4 m = look.WorldMatrix;
                foreach (Vector3 corner in Corners())
                {
                    Vector3 p = Vector3.Transform(corner, m);
                    // Height is taken relative to the ground at the corner's own z, so a marker on
                    // a slope has to tilt with it. Corners may sink 0.01 and rise 0.2 at most.
                    Assert.InRange(p.Y - definition.HeightAt(p.Z), -0.01f, 0.2f);
                }
            }
        }
    }

    /// <summary>The z of the shelter wall's end nearest the finish.</summary>
    private static float WallFront(LevelDefinition definition, ShelterPlacement placement)
    {
        (Vector3 wall, float length, float yaw) = LevelTemplates.ShelterWall(definition, placement);
        // Half the wall's length reaches toward the finish only by the sine of its yaw, which is
        // in degrees; a further 0.25 is then taken off. For example, length 4 at yaw 30 gives 4 *
        // 0.5 * 0.5 = 1, so the front is wall.Z - 1.25. The absolute value makes both slant
        // directions count alike.
        return wall.Z - (length * 0.5f * MathF.Abs(MathF.Sin(yaw * MathF.PI / 180f))) - 0.25f;
    }

    // The corners of a primitive one unit across, centred on its origin.
    private static IEnumerable<Vector3> Corners()
    {
        // The three low bits of i choose the sign of x, y and z. For i = 5, binary 101, the corner
        // is (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++)
        {
            yield return new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        }
    }
}
