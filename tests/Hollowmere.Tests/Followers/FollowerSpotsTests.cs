/*
 * Tests the ring of spots at two levels: rings built alone for layout and slot counting, and the
 * Cauldron's own ring for seating, rituals and feeding. A spot passes through separate stages that
 * the counts tell apart: it is taken once a follower holds it, and active only when that follower
 * has reached it and can work. The ritual calls run in the order StartRitual, EndRitual,
 * AfterRitual; EndRitual makes the workers hungry and AfterRitual frees their spots.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Followers;
using Hollowmere.Followers.Behaviours;

namespace Hollowmere.Tests.Followers;

/// <summary>The ring round the Cauldron: its layout, its counts, seating followers and running their part of a ritual.</summary>
public sealed class FollowerSpotsTests : FollowerTest
{
    /// <summary>
    /// Builds a ring apart from the Cauldron's. The amount has to be set before CreateSpots, which
    /// lays out that many spots.
    /// </summary>
    private FollowerSpots Ring(int amount)
    {
        var go = new GameObject("Ring", Runner.World);
        var spots = go.AddComponent<FollowerSpots>();
        spots.amount = amount;
        spots.CreateSpots();
        return spots;
    }

    /// <summary>
    /// The points lie 6 from the centre (4.243 squared, twice, is 36). Measured from the x axis
    /// towards z, four spots stand at 165, -15, 105 and 45 degrees: the two ends first, then
    /// inwards in steps of 60. A ring of one uses the place at 45.
    /// </summary>
    [Theory]
    [InlineData(4, 0, -5.796f, 1.553f)]
    [InlineData(4, 1, 5.796f, -1.553f)]
    [InlineData(4, 2, -1.553f, 5.796f)]
    [InlineData(4, 3, 4.243f, 4.243f)]
    [InlineData(1, 0, 4.243f, 4.243f)]
    public void The_ring_fills_from_both_ends_of_the_gap(int amount, int spot, float x, float z)
    {
        StartGame();
        var p = Ring(amount).GetSlot(spot)!.Transform.LocalPosition;
        Assert.Equal(x, p.X, 0.01f);
        Assert.Equal(0f, p.Y, 0.01f);
        Assert.Equal(z, p.Z, 0.01f);
    }

    [Fact]
    public void A_full_ring_takes_nobody_and_an_index_outside_gives_nothing()
    {
        StartGame();
        var ring = Ring(2);
        var a = MakeFollower(Follower.State.Convertable);
        // AddToNewSlot gives the index of the slot it filled, or -1 when none is free. It does not
        // ask who is being added, so one follower can fill both slots.
        Assert.Equal(0, ring.AddToNewSlot(a));
        Assert.Equal(1, ring.AddToNewSlot(a));
        Assert.Equal(-1, ring.AddToNewSlot(a));
        Assert.Null(ring.GetSlot(-1));
        Assert.Null(ring.GetSlot(2));
        Assert.Equal(2, ring.GetTakenSlotCount());
        Assert.Equal(2, ring.GetReservedSlotCount());
        // Both slots are held, but nobody has walked to them, so none is active.
        Assert.Equal(0, ring.GetActiveSlotCount());
    }

    [Fact]
    public void Seating_on_a_full_ring_fails_and_changes_nothing()
    {
        StartGame();
        // No spot is shown, yet the followers below are still seated: seating goes by the whole
        // SpotList, not by the spots on display.
        Spots.UpdateAvailable(0);
        var sitters = Spots.SpotList.Count;
        for (int i = 0; i < sitters; i++) Assert.True(MakeFollower(Follower.State.Following).OnAddToSpot(Spots));
        var late = MakeFollower(Follower.State.Following);
        Assert.False(late.OnAddToSpot(Spots));
        Assert.Equal(Follower.State.Following, late.CurrentState);
        Assert.DoesNotContain(Spots.SpotList, s => ReferenceEquals(s.Follower, late));
    }

    /// <summary>
    /// Nobody is seated in these rows, so the alpha follows from the level and the number of spots
    /// shown: nothing at level 0, 0.25 at level 1 without spots, 0.5 with two.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 0, 0.25f)]
    [InlineData(1, 2, 0.5f)]
    public void The_ground_shows_how_full_the_ring_is(int level, int shown, float alpha)
    {
        StartGame();
        The.Cauldron!.Level = level;
        Spots.UpdateAvailable(shown);
        Assert.Equal(shown, Spots.SpotList.Count(s => s.GameObject.ActiveSelf));
        Assert.Equal(alpha, Spots.TargetBackgroundAlpha);
    }

    /// <summary>Puts the Cauldron at its first level that wants at least two followers, so two spots show.</summary>
    private void AtFollowerLevel()
    {
        var c = The.Cauldron!;
        // Levels count from 1, and one without requirements counts as wanting nobody. First throws
        // if no level wants two, so a change in the building data shows up here.
        c.Level = Enumerable.Range(1, c.data.requirements.Count).First(l => (c.data.GetRequirements(l)?.followers ?? 0) >= 2);
        Spots.UpdateAvailable(2);
    }

    /// <summary>
    /// The follower is Working as soon as it is added, but its spot becomes active only after the
    /// walk, hence the wait before returning.
    /// </summary>
    private Follower SeatAndChant()
    {
        AtFollowerLevel();
        var follower = MakeFollower(Follower.State.Convertable);
        Assert.True(follower.OnAddToSpot(Spots));
        Assert.Equal(Follower.State.Working, follower.CurrentState);
        Assert.True(RunUntil(() => Spots.GetActiveSlotCount() == 1), $"{follower.Transform.Position} {Spots.GetSlot(0)!.Transform.Position} {follower.CurrentBehaviour}");
        return follower;
    }

    [Fact]
    public void A_seated_follower_walks_to_its_spot_chants_and_counts_for_the_building()
    {
        StartGame();
        var follower = SeatAndChant();
        // Read from the building's data, which does not change as followers sit down, so it is the
        // full ask even though one is already seated.
        int wantedBefore = The.Cauldron!.data.GetRequirements(The.Cauldron.Level)!.followers;
        Assert.True(follower.IsWorking());
        Assert.Same(follower, Spots.GetSlot(0)!.Follower);
        Assert.Equal(wantedBefore - 1, The.Cauldron.GetAllRequirementsToDo().followers);
        Assert.Equal(0.5f, Spots.TargetBackgroundAlpha);
    }

    [Fact]
    public void A_ritual_exhausts_the_worker_frees_its_spot_and_feeding_seats_it_again()
    {
        StartGame();
        // Set before the ritual, because EndRitual is what gives the worker its requirement.
        ExhaustWith(LootElement.Type.Mushroom, 3);
        var follower = SeatAndChant();

        Spots.StartRitual();
        Frame(2);
        Spots.EndRitual(1.3f);
        // Between EndRitual and AfterRitual the worker still holds its spot but no longer counts
        // as reserved, because it already owes food.
        Assert.Equal(1, Spots.GetTakenSlotCount());
        Assert.Equal(0, Spots.GetReservedSlotCount());
        Assert.Equal(3, follower.Requirement.amount);
        Assert.Equal(LootElement.Type.Mushroom, follower.Requirement.type);
        Frame(80);
        Spots.AfterRitual();
        Assert.Equal(0, Spots.GetTakenSlotCount());
        Frame(2);
        Assert.True(follower.IsExhausted);
        Assert.True(follower.IsBubbleVisible);

        // A resource of another type is not taken: the debt stays at 3.
        follower.GiveResource(LootElement.Type.Wood, 1);
        Assert.Equal(3, follower.Requirement.amount);
        foreach (int left in new[] { 2, 1 })
        {
            follower.GiveResource(LootElement.Type.Mushroom, 1);
            Assert.Equal(left, follower.Requirement.amount);
            Assert.True(follower.IsBubbleVisible);
        }
        // The third Mushroom settles the debt and in the same call hides the bubble, makes the
        // follower speak and takes a spot. The spot is active only after the walk back.
        follower.GiveResource(LootElement.Type.Mushroom, 1);
        Assert.Equal(0, follower.Requirement.amount);
        Assert.False(follower.IsBubbleVisible);
        Assert.Equal(Follower.FED_LINE, follower.LastSpeech);
        Assert.Equal(1, Spots.GetTakenSlotCount());
        Assert.True(RunUntil(() => Spots.GetActiveSlotCount() == 1));
    }

    [Fact]
    public void An_exhausted_follower_in_its_spot_does_not_light_it()
    {
        StartGame();
        ExhaustWith(LootElement.Type.Pumpkin, 2);
        var follower = SeatAndChant();
        var spot = Spots.GetSlot(0)!;
        Spots.EndRitual(0f);
        // Clears the queue so that the exhausted behaviour starts at once; the warp and the new
        // SetFollower then make the hungry follower the holder of the spot it stands on.
        follower.CompleteAll();
        follower.AddBehaviour(new ExhaustedBehaviour(follower, follower.Transform.Position, false));
        follower.NavAgent.Warp(spot.Transform.Position);
        spot.Remove();
        spot.SetFollower(follower);
        Frame(5);
        Assert.False(spot.IsActive);
    }

    [Fact]
    public void Other_exhausted_followers_ask_for_something_else_while_they_can()
    {
        StartGame();
        AtFollowerLevel();
        // Two types for two followers, each with a fixed amount of 1 and open from level 0. If the
        // second did not avoid the first one's type, the draw could give both the same.
        The.Resources!.database.followerData.exhaustionData = new Hollowmere.Data.FollowerExhaustionData
        {
            requirements = [new() { levelReq = 0, randomRequirements = [
                new() { type = LootElement.Type.Wood, minMax = [1, 1] },
                new() { type = LootElement.Type.Stone, minMax = [1, 1] }] }],
        };
        var a = MakeFollower(Follower.State.Following);
        var b = MakeFollower(Follower.State.Following);
        a.OnAddToSpot(Spots);
        b.OnAddToSpot(Spots);
        Spots.EndRitual(0f);
        Assert.NotEqual(a.Requirement.type, b.Requirement.type);
    }
}
