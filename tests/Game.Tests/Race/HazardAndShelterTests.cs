/*
 * Covers the hazards of a race and the shelters that protect from them. Racers are moved by
 * setting their position, and two steps are run after each move so that physics can report who
 * entered or left. The shelter tests compare two separate records, the shelter's occupant and the
 * racer's own cover flag, which can disagree after some sequences. The remaining tests cover the
 * colours of the roof, the choice of a shelter, a boulder's kill, the release of boulders by a
 * spawner and the crumbling of boulders that lie still.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Harness;
using Platform.Core;
using Platform.Rendering;

namespace Game.Tests.Race;

/// <summary>Who a shelter holds and when it lets go; boulder kills; when a spawner parks.</summary>
public sealed class HazardAndShelterTests
{
    /// <summary>
    /// Two points 1.2 units apart that both lie inside a shelter placed at the origin, so two
    /// racers can be in it without standing on the same spot.
    /// </summary>
    private static readonly Vector3 LeftInside = new(-0.6f, 0f, 0f);
    private static readonly Vector3 RightInside = new(0.6f, 0f, 0f);

    [Fact]
    public void Of_two_racers_entering_one_shelter_only_the_first_becomes_occupant_and_gets_cover()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        HidingSpotBehaviour spot = RaceFixture.Shelter(w, Vector3.Zero);
        var occupants = new List<CharacterBehaviour>();
        spot.Occuppied += occupants.Add;
        CharacterBehaviour first = RaceFixture.Racer(w, new Vector3(-6f, 0f, 0f));
        CharacterBehaviour second = RaceFixture.Racer(w, new Vector3(6f, 0f, 0f));
        w.Step(2);

        // The order matters: the first racer is already registered as occupant when the second one
        // enters.
        first.Transform.Position = LeftInside;
        w.Step(2);
        second.Transform.Position = RightInside;
        w.Step(2);

        Assert.Same(first, spot.OccuppiantCharacter);
        // The list holds one entry, so the second entry was not announced either.
        Assert.Equal([first], occupants);
        Assert.True(first.InCover);
        Assert.False(second.InCover);
    }

    [Fact]
    public void A_shelter_roof_shows_the_player_colour_while_the_player_holds_it_and_the_taken_colour_once_a_bot_does()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        HidingSpotBehaviour spot = RaceFixture.Shelter(w, Vector3.Zero);
        MeshRenderer roof = w.Create("roof", new Vector3(0f, 3f, 0f)).AddComponent<MeshRenderer>();
        ShelterLook look = spot.SceneObject.AddComponent<ShelterLook>();
        look.Spot = spot;
        look.Roof = [roof];
        ZorvikLevelBehaviour level = RaceFixture.FinishOnly(w);
        CharacterBehaviour player = RaceFixture.Player(w, new Vector3(-6f, 0f, 0f), level).Character;
        CharacterBehaviour bot = RaceFixture.Bot(w, new Vector3(6f, 0f, 0f), level).Character;
        w.Step(2);
        // Nobody is inside yet, which gives the colour that the later steps must return to.
        Assert.Equal(LevelTemplates.ShelterFree, roof.Color);

        player.Transform.Position = LeftInside;
        w.Step(2);
        Assert.Same(player, spot.OccuppiantCharacter);
        Assert.Equal(CharacterTemplates.PlayerMarkerColor, roof.Color);

        // Leaving must restore the free colour before the bot enters, or the last check could not
        // tell a fresh change from a leftover one.
        player.Transform.Position = new Vector3(-6f, 0f, 0f);
        w.Step(2);
        Assert.Equal(LevelTemplates.ShelterFree, roof.Color);

        bot.Transform.Position = RightInside;
        w.Step(2);
        Assert.Same(bot, spot.OccuppiantCharacter);
        Assert.Equal(LevelTemplates.ShelterTaken, roof.Color);
    }

    [Fact]
    public void A_racer_passing_through_an_occupied_shelter_frees_it_while_the_occupant_keeps_its_cover_even_after_leaving()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        HidingSpotBehaviour spot = RaceFixture.Shelter(w, Vector3.Zero);
        CharacterBehaviour occupant = RaceFixture.Racer(w, LeftInside);
        CharacterBehaviour passer = RaceFixture.Racer(w, new Vector3(6f, 0f, 0f));
        w.Step(2);
        Assert.Same(occupant, spot.OccuppiantCharacter);

        // The passer enters and leaves on the right while the occupant stays on the left, so the
        // passer's exit is the only one the shelter sees.
        passer.Transform.Position = RightInside;
        w.Step(2);
        passer.Transform.Position = new Vector3(6f, 0f, -1f);
        w.Step(2);

        // The shelter's record is cleared by the passer's exit, but the occupant's cover flag is
        // its own state and is not touched by it.
        Assert.False(spot.IsOccuppied);
        Assert.Null(spot.OccuppiantCharacter);
        Assert.True(occupant.InCover);
        Assert.False(passer.InCover);

        // The shelter counts as free now, so the occupant's own exit is not noticed.
        occupant.Transform.Position = new Vector3(-6f, 0f, 0f);
        w.Step(2);
        Assert.True(occupant.InCover);
    }

    [Fact]
    public void A_former_occupant_dying_elsewhere_leaves_the_shelter_to_its_new_occupant()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        HidingSpotBehaviour spot = RaceFixture.Shelter(w, Vector3.Zero);
        CharacterBehaviour former = RaceFixture.Racer(w, LeftInside);
        CharacterBehaviour passer = RaceFixture.Racer(w, new Vector3(6f, 0f, 0f));
        CharacterBehaviour next = RaceFixture.Racer(w, new Vector3(-6f, 0f, -4f));
        w.Step(2);

        // The passer frees the shelter on its way out; then the former occupant leaves and another racer moves in.
        passer.Transform.Position = RightInside;
        w.Step(2);
        passer.Transform.Position = new Vector3(6f, 0f, -1f);
        w.Step(2);
        // The former occupant walks out of a shelter that already counts as free, and as the test
        // above shows, it keeps its cover flag. Its later death therefore still has a shelter to
        // deal with.
        former.Transform.Position = new Vector3(-6f, 0f, 4f);
        w.Step(2);
        next.Transform.Position = LeftInside;
        w.Step(2);
        Assert.Same(next, spot.OccuppiantCharacter);

        // The death is called directly and no step follows, so the checks see exactly what it does
        // to the shelter, which must compare the dying racer with its present occupant.
        former.Die();

        Assert.True(spot.IsOccuppied);
        Assert.Same(next, spot.OccuppiantCharacter);
    }

    /// <summary>
    /// From the seeker at z = 10 the shelters are 4, about 8.1 and 12 units away. The nearest is
    /// occupied, so the one at 8.1 is the answer.
    /// </summary>
    [Fact]
    public void A_racer_looking_for_cover_gets_the_nearest_free_shelter_in_range_and_asks_again_with_the_same_answer()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        HidingSpotBehaviour taken = RaceFixture.Shelter(w, new Vector3(0f, 0f, 6f));
        HidingSpotBehaviour free = RaceFixture.Shelter(w, new Vector3(4f, 0f, 3f));
        RaceFixture.Shelter(w, new Vector3(0f, 0f, -2f));
        CharacterBehaviour seeker = RaceFixture.Racer(w, new Vector3(0f, 0f, 10f));
        RaceFixture.Racer(w, new Vector3(0f, 0f, 6f) + LeftInside);
        w.Step(2);
        Assert.True(taken.IsOccuppied);

        Assert.Same(free, seeker.GetAvailableHidingSpotInRange(15f));
        // Asking must not reserve the shelter or use it up, so a second call finds the same one.
        Assert.Same(free, seeker.GetAvailableHidingSpotInRange(15f));
        // The closest shelter and the list of nearby ones ignore occupancy: the taken one counts
        // in both.
        Assert.Same(taken, seeker.GetClosestHidingSpot(15f));
        Assert.Equal(3, seeker.GetNearbySpots(15f).Count);
        Assert.Null(seeker.GetAvailableHidingSpotInRange(0.5f));
    }

    [Fact]
    public void A_boulder_kills_a_racer_in_a_shelter_and_the_shelter_is_freed_without_an_announcement()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        HidingSpotBehaviour spot = RaceFixture.Shelter(w, Vector3.Zero);
        CharacterBehaviour occupant = RaceFixture.Racer(w, LeftInside);
        w.Step(2);
        Assert.True(occupant.InCover);
        int announcements = 0;
        // The handler is added after the racer moved in, so its entry is not counted and any call
        // would come from the boulder's kill.
        spot.Occuppied += _ => announcements++;

        // The boulder is set down overlapping the racer and is left to physics, so contact comes
        // at once, and cover gives no protection from it.
        RaceFixture.Boulder(w, LeftInside + new Vector3(0f, 0.6f, 0f), kinematic: false);
        w.Step(2);

        Assert.True(occupant.IsDead);
        Assert.False(spot.IsOccuppied);
        Assert.False(occupant.InCover);
        Assert.Equal(0, announcements);
    }

    [Theory]
    [InlineData(15f, false)] // within reach at the first check: parked for good
    [InlineData(15.5f, true)]
    [InlineData(40f, true)]
    public void A_spawner_releases_a_boulder_only_when_the_player_is_more_than_15_units_away_along_z(float ahead, bool spawns)
    {
        using TestWorld w = RaceFixture.CreateWorld();
        PlayerController player = RaceFixture.Player(w, Vector3.Zero, RaceFixture.FinishOnly(w));
        // The spawner stands 3 units to the side. With 15 units along z the straight distance is
        // about 15.3, which would be over the limit, so the parked row also proves that x is left
        // out of the measure.
        SceneObject o = w.Create("spawner", new Vector3(3f, 0.55f, -ahead));
        ObstacleSpawner spawner = o.AddComponent<ObstacleSpawner>();
        spawner.boulderTemplate = CharacterTemplates.Boulder(0.5f, 50f);
        // Both ends of the interval are 2 s, so a boulder seen within 0.5 s must be the first one,
        // released without waiting, and a second is not yet due.
        spawner.spawnInterval = (2f, 2f);
        w.Step();

        spawner.Toggle(true);
        w.RunFor(0.5f);

        Assert.Equal(spawns ? 1 : 0, w.Engine.FindAll<BoulderBehaviour>().Count);
        Assert.Equal(!spawns, spawner.IsParked);
        if (!spawns)
        {
            // The distance is not measured again: moving away does not wake it.
            player.Transform.Position = new Vector3(0f, 0f, 25f);
            // The spawner is now 40 units from the player and the run is longer than the 2 s
            // interval, so one that was still awake would have released a boulder.
            w.RunFor(3f);
            Assert.Empty(w.Engine.FindAll<BoulderBehaviour>());
        }
    }

    [Theory]
    [InlineData(false, 2.8f, true)]  // set down without a spin: it lies still, and is still there just before its time
    [InlineData(false, 3.2f, false)] // lying still for 3 s: it crumbles
    [InlineData(true, 6f, true)]     // set rolling on open ground: it keeps rolling and stays
    public void A_boulder_lying_still_for_three_seconds_crumbles_but_a_rolling_one_stays(bool rolling, float seconds, bool remains)
    {
        using TestWorld w = RaceFixture.CreateWorld();
        // The box is 1 high with its centre at -0.5, so its top is at y = 0. It reaches from z =
        // -140 to 60, which gives the boulder at -60 at least 80 units to roll either way.
        SceneObject ground = w.Create("ground", new Vector3(0f, -0.5f, -40f));
        ground.AddComponent<Platform.Physics.BoxCollider>().Size = new Vector3(30f, 1f, 200f);
        SceneObject boulder = w.Engine.Instantiate(CharacterTemplates.Boulder(0.5f, 50f), new Vector3(0f, 0.5f, -60f), Quaternion.Identity);
        w.Step();
        if (rolling)
        {
            // This sets the boulder rolling. Without the call it stays where it was put down and
            // its time lying still runs on.
            boulder.GetComponent<BoulderBehaviour>()!.Init();
        }

        w.RunFor(seconds);

        Assert.Equal(remains, w.Engine.FindAll<BoulderBehaviour>().Count == 1);
    }
}
