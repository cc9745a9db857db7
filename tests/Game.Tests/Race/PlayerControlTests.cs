/*
 * Drives a player through simulated touches on flat ground with a finish line, and checks where it
 * runs and which shelter it claims. The shared helper builds the player, raises the start and
 * steps once, while the test about the time before the start does these steps by hand. A drag
 * leaves the finger down, so the player keeps running until the release, and the step after a
 * release lets the controller act on it. The course runs toward −z, so a successful upward drag
 * shows as a falling z.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Harness;

namespace Game.Tests.Race;

/// <summary>The player's finger: steering by drag, and what lifting it does. Screen pixels from the bottom-left.</summary>
public sealed class PlayerControlTests
{
    private static readonly Vector2 Centre = new(270f, 400f);

    [Theory]
    [InlineData(0f, 150f, 0f, -1f)] // up: toward the finish
    [InlineData(0f, -150f, 0f, 1f)]
    [InlineData(150f, 0f, -1f, 0f)] // right: toward −x, as the camera behind the player sees it
    [InlineData(-150f, 0f, 1f, 0f)]
    public void Dragging_moves_the_player_the_way_the_finger_goes_on_screen(float dx, float dy, float expectX, float expectZ)
    {
        using TestWorld w = RaceFixture.CreateWorld();
        PlayerController player = StartedPlayer(w, Vector3.Zero);

        w.Drag(Centre, Centre + new Vector2(dx, dy), 0.1f);
        w.RunFor(0.5f);

        Vector3 moved = player.Transform.Position;
        // Dot product with the expected unit direction, which gives the distance covered the right
        // way. For an upward drag, (0, −1), a stop at z −0.8 gives 0.8 and passes; a move the
        // wrong way turns negative.
        Assert.True((moved.X * expectX) + (moved.Z * expectZ) > 0.5f, $"moved to {moved}");
        // Cross product with the same direction, which leaves the sideways drift; for an upward
        // drag this is the absolute x.
        Assert.True(MathF.Abs((moved.X * expectZ) - (moved.Z * expectX)) < 0.1f, $"moved to {moved}");
    }

    [Fact]
    public void A_drag_before_the_race_start_does_nothing_and_the_first_after_it_is_taken()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        // Built without the helper, because the helper raises the start at once.
        PlayerController player = RaceFixture.Player(w, Vector3.Zero, RaceFixture.FinishOnly(w));
        w.Step();

        w.Drag(Centre, Centre + new Vector2(0f, 150f), 0.1f);
        w.RunFor(0.5f);
        // The finger must be up before the start, so that the next drag begins as a new touch.
        w.Release();
        w.Step();
        Assert.Equal(0f, player.Transform.Position.Z, 3);

        SceneController.RaiseGameStarted();
        w.Drag(Centre, Centre + new Vector2(0f, 150f), 0.1f);
        w.RunFor(0.5f);
        Assert.True(player.Transform.Position.Z < -0.5f);
    }

    [Fact]
    public void Releasing_with_a_free_shelter_in_reach_reserves_it_and_runs_into_it()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        PlayerController player = StartedPlayer(w, Vector3.Zero);
        HidingSpotBehaviour spot = RaceFixture.Shelter(w, new Vector3(0f, 0f, -4f));

        w.Drag(Centre, Centre + new Vector2(0f, 100f), 0.1f);
        w.Release();
        w.Step();
        Assert.True(spot.Reserved);
        Assert.Same(spot, player.TargetSpot);

        // The reservation lasts only for the run: once the racer is inside, it is the occupant,
        // and both the reservation and the player's target are cleared.
        w.RunUntil(() => spot.IsOccuppied, 5f, "the player in the shelter");
        Assert.Same(player.Character, spot.OccuppiantCharacter);
        Assert.True(player.Character.InCover);
        Assert.False(spot.Reserved);
        Assert.Null(player.TargetSpot);
    }

    [Fact]
    public void Releasing_with_no_shelter_in_reach_and_no_danger_stops_the_player_where_it_stands()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        PlayerController player = StartedPlayer(w, Vector3.Zero);
        HidingSpotBehaviour farSpot = RaceFixture.Shelter(w, new Vector3(0f, 0f, -9f));

        // At the top speed of 6, a 0.2 s drag covers about 1.2 units, so the shelter is still more
        // than 7 units away at the release.
        w.Drag(Centre, Centre + new Vector2(0f, 100f), 0.2f);
        // Without this check, a player that never moved would pass the stop checks below.
        Assert.True(player.Character.agent.Velocity.Length() > 0.5f);
        w.Release();
        w.Step();

        CharacterBehaviour c = player.Character;
        Assert.True(c.IsResting);
        Assert.True(c.agent.IsStopped);
        Assert.Equal(Vector3.Zero, c.agent.Velocity);
        Assert.False(farSpot.Reserved);
        Assert.Null(player.TargetSpot);
    }

    [Fact]
    public void Releasing_in_danger_next_to_an_occupied_shelter_runs_up_to_it_stumbles_back_and_ignores_touches_until_standing()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        PlayerController player = StartedPlayer(w, Vector3.Zero);
        var shelterAt = new Vector3(0f, 0f, -4f);
        HidingSpotBehaviour spot = RaceFixture.Shelter(w, shelterAt);
        CharacterBehaviour occupant = RaceFixture.Racer(w, shelterAt + new Vector3(1f, 0f, 0f));
        RaceFixture.Boulder(w, new Vector3(0f, 0.5f, -25f));
        // These steps let the racer beside the shelter become its occupant and the player notice
        // the boulder.
        w.Step(2);
        Assert.Same(occupant, spot.OccuppiantCharacter);
        CharacterBehaviour c = player.Character;
        Assert.True(c.InDanger);

        // A press without movement keeps the player at the origin, so the run that follows comes
        // from the release alone.
        w.Press(Centre.X, Centre.Y);
        w.Step();
        w.Release();
        w.Step();
        Assert.Null(player.TargetSpot);
        Assert.False(spot.Reserved);
        // The goal lies 0.25 short of the shelter's centre on the player's side: z −4 + 0.25 =
        // −3.75.
        Assert.True(RaceFixture.DistanceXZ(c.agent.Destination, shelterAt + new Vector3(0f, 0f, 0.25f)) < 0.05f, $"heading for {c.agent.Destination}");

        w.RunUntil(() => !c.CanMove, 5f, "the stumble");

        // A drag during the stumble is not taken.
        w.Drag(Centre, Centre + new Vector2(0f, 150f), 0.2f);
        w.Release();
        w.RunFor(1f);
        Assert.False(c.CanMove);

        // 0.25 short of the shelter (within the stopping distance), then 2.5 back.
        Vector3 offset = c.Transform.Position - shelterAt;
        // The agent may stop up to 0.05 early, so the offset lies between 2.74 and 2.81, which is
        // z −1.26 to −1.19.
        Assert.InRange(offset.Z, 2.75f - 0.01f, 2.75f + RaceFixture.StoppingDistance + 0.01f);
        Assert.Equal(0f, offset.X, 2);

        // The fixture's body has no animator to end the stumble, so the test sends the stand-up
        // event itself.
        RaceFixture.StandUp(c);
        Assert.True(c.CanMove);
        float z = c.Transform.Position.Z;
        w.Drag(Centre, Centre + new Vector2(0f, 150f), 0.1f);
        w.RunFor(0.3f);
        Assert.True(c.Transform.Position.Z < z - 0.3f);
    }

    /// <summary>
    /// The player has to exist before the start is raised, or the start could not reach it.
    /// </summary>
    private static PlayerController StartedPlayer(TestWorld w, Vector3 position)
    {
        PlayerController player = RaceFixture.Player(w, position, RaceFixture.FinishOnly(w));
        SceneController.RaiseGameStarted();
        w.Step();
        return player;
    }
}
