/*
 * Follows single followers through their states: which changes SetState accepts, what each state
 * makes them do and show, and what reaches the level save. Most tests make a follower in a given
 * state or from a save record, act on it once and read the result, stepping frames only where it
 * has to walk. The tests of loaded workers show the choice made at load: a hungry one wanders with
 * its bubble, a rested one takes a spot, and at a finished Cauldron the hunger is dropped.
 */
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Followers;
using Hollowmere.Followers.Behaviours;
using Hollowmere.Persistence;

namespace Hollowmere.Tests.Followers;

/// <summary>The one-way state machine, its markers, and what a follower writes to the level save.</summary>
public sealed class FollowerStateTests : FollowerTest
{
    /// <summary>
    /// A refused change leaves the state as it was and does not throw. Corruption cannot be undone
    /// to Idle, and a follower already converted ignores the villagers' states, yet Working may
    /// still go back to Following.
    /// </summary>
    [Theory]
    [InlineData(Follower.State.Corrupted, Follower.State.Idle, Follower.State.Corrupted)]
    [InlineData(Follower.State.Corrupted, Follower.State.Convertable, Follower.State.Convertable)]
    [InlineData(Follower.State.Idle, Follower.State.Corrupted, Follower.State.Corrupted)]
    [InlineData(Follower.State.Convertable, Follower.State.Convertable, Follower.State.Convertable)]
    [InlineData(Follower.State.Following, Follower.State.Convertable, Follower.State.Following)]
    [InlineData(Follower.State.Working, Follower.State.Corrupted, Follower.State.Working)]
    [InlineData(Follower.State.Working, Follower.State.Following, Follower.State.Following)]
    public void States_only_move_forward_until_converted(Follower.State from, Follower.State to, Follower.State expected)
    {
        StartGame();
        var follower = MakeFollower(from);
        follower.SetState(to);
        Assert.Equal(expected, follower.CurrentState);
    }

    [Fact]
    public void A_corrupted_villager_walks_home_and_will_not_scurry_on_the_way()
    {
        StartGame();
        var home = Marker(NearCauldron + new System.Numerics.Vector3(4f, 0f, 0f));
        var follower = MakeFollower(Follower.State.Corrupted, home: home);
        Assert.IsType<GoToBehaviour>(follower.CurrentBehaviour);
        // A corrupted villager with a home has two behaviours queued, the walk first. The count is
        // compared again after ScurryAway to show that nothing was added or dropped.
        Assert.Equal(2, follower.QueuedBehaviours);

        follower.ScurryAway(NearCauldron);
        Assert.Equal(2, follower.QueuedBehaviours);
        // No speech either: the call is ignored as a whole, not just its movement.
        Assert.Null(follower.LastSpeech);

        Assert.True(RunUntil(() => !follower.IsActing()));
        Assert.True(System.Numerics.Vector3.Distance(follower.Transform.Position, home.Transform.Position) < 1f);
    }

    [Fact]
    public void An_idle_villager_scurries_away_and_refuses()
    {
        StartGame();
        var home = Marker(NearCauldron);
        var follower = MakeFollower(Follower.State.Idle, home: home);
        // The same call that a corrupted villager ignores is obeyed here, because Idle villagers
        // still shy away.
        follower.ScurryAway(NearCauldron + new System.Numerics.Vector3(1f, 0f, 0f));
        Assert.IsType<ScurryAwayBehaviour>(follower.CurrentBehaviour);
        Assert.Equal(Follower.SCURRY_LINE, follower.LastSpeech);
        Assert.True(RunUntil(() => !follower.IsActing()));
    }

    [Theory]
    [InlineData(Follower.State.Convertable, true, false)]
    [InlineData(Follower.State.Corrupted, false, true)]
    [InlineData(Follower.State.Following, false, false)]
    public void Circles_show_what_the_state_allows(Follower.State state, bool active, bool inactive)
    {
        StartGame();
        // Starts as Idle because each state in the rows can be reached from there. The circles are
        // attached before SetState, which is what switches them on and off.
        var follower = MakeFollower(NearCauldron, 0, new LevelSave.FollowerSave(0) { s = Follower.State.Idle });
        follower.activeCircle = Marker(NearCauldron);
        follower.inactiveCircle = Marker(NearCauldron);
        follower.SetState(state);
        Assert.Equal(active, follower.activeCircle.ActiveSelf);
        Assert.Equal(inactive, follower.inactiveCircle.ActiveSelf);
    }

    /// <summary>
    /// Index 0 stands for a follower without a record of its own: its state changes, but the save
    /// keeps reading Idle.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void Only_positive_indices_write_their_record(int index, bool saved)
    {
        StartGame();
        var follower = MakeFollower(Follower.State.Idle, index);
        follower.SetState(Follower.State.Convertable);
        Assert.Equal(saved ? Follower.State.Convertable : Follower.State.Idle, SaveController.Level.GetFollowerSave(index).s);
    }

    [Fact]
    public void A_loaded_exhausted_worker_wanders_near_its_building_with_its_bubble()
    {
        StartGame();
        // Level 1 leaves the Cauldron unfinished, so hunger still counts; at a finished one the
        // worker would load rested.
        The.Cauldron!.Level = 1;
        var save = new LevelSave.FollowerSave(4)
        {
            s = Follower.State.Working,
            exhaustionReq = new BuildingData.ResourceRequirements(LootElement.Type.Mushroom, 3),
            workBuildingId = 999,
        };
        var follower = MakeFollower(NearCauldron, 4, save);
        Assert.True(follower.IsExhausted);
        Assert.True(follower.IsBubbleVisible);
        Assert.Equal(3, follower.Requirement.amount);
        // The record names building 999, while the Cauldron's index is 1, so an id that leads
        // nowhere falls back to the Cauldron.
        Assert.Same(The.Cauldron, follower.WorkBuilding());
        float d = System.Numerics.Vector3.Distance(follower.Transform.Position, The.Cauldron.Transform.Position);
        // The follower was made near the Cauldron, so loading has moved it out to between about 7
        // and 10 from the centre, clear of the ring at 6.
        Assert.InRange(d, 6.9f, 10.1f);
    }

    [Fact]
    public void A_loaded_rested_worker_takes_a_spot_and_chants()
    {
        StartGame();
        Spots.UpdateAvailable(2);
        var follower = MakeFollower(NearCauldron, 4, new LevelSave.FollowerSave(4) { s = Follower.State.Working });
        Assert.True(follower.IsWorking());
        Assert.Same(follower, Spots.GetSlot(0)!.Follower);
        // No frame is stepped here, so the worker was put on its spot at load and did not walk
        // there.
        Assert.True(System.Numerics.Vector3.Distance(follower.Transform.Position, Spots.GetSlot(0)!.Transform.Position) < 0.5f);
    }

    [Fact]
    public void A_loaded_tired_worker_at_a_finished_cauldron_chants_instead()
    {
        // Both entries go into the store before StartGame, which loads them; written later they
        // would have no effect on this launch.
        Store.SetString(LevelSave.KEY, $$"""{"buildingSaves":[{"index":1,"l":17,"req":[]}]}""");
        Store.SetString(SaveController.SAVE_DATA, """{"corruptionLevel":17}""");
        StartGame();
        // Guards the set-up: if the Cauldron gained levels beyond 17, this would fail here and not
        // in the checks on the worker.
        Assert.True(The.Cauldron!.MaxedOut());
        var save = new LevelSave.FollowerSave(4)
        {
            s = Follower.State.Working,
            exhaustionReq = new BuildingData.ResourceRequirements(LootElement.Type.Mushroom, 3),
        };
        var follower = MakeFollower(NearCauldron, 4, save);
        // The record still asks for three Mushrooms, but with no level left to work towards the
        // debt is dropped and the worker takes a spot like a rested one.
        Assert.False(follower.IsExhausted);
        Assert.True(follower.IsWorking());
        Assert.Same(follower, Spots.GetSlot(0)!.Follower);
    }

    [Fact]
    public void Ordering_a_worker_to_follow_frees_its_spot()
    {
        StartGame();
        Spots.UpdateAvailable(2);
        var follower = MakeFollower(NearCauldron, 4, new LevelSave.FollowerSave(4) { s = Follower.State.Working });
        follower.OrderToFollow(Avatar.GameObject);
        Assert.Equal(Follower.State.Following, follower.CurrentState);
        Assert.IsType<FollowBehaviour>(follower.CurrentBehaviour);
        // Checked straight after the order: a spot still held by a follower that walks off would
        // stay closed to others.
        Assert.Equal(0, Spots.GetTakenSlotCount());
        Assert.Equal(Follower.State.Following, SaveController.Level.GetFollowerSave(4).s);
    }
}
