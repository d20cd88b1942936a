/*
 * Puts followers where walking or working cannot go as planned and checks that each still ends in
 * a usable state. A test starts the game, builds its obstacle (walls and a new navigation grid, a
 * ring with its spots held, a ritual overlapping a level-up) and steps frames until the follower
 * settles. The save record given to MakeFollower decides the state a follower begins in, so an
 * obstacle that matters at load has to stand before that call.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;
using Hollowmere.Followers;
using Hollowmere.Followers.Behaviours;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Requirement = Hollowmere.Data.BuildingData.ResourceRequirements;

namespace Hollowmere.Tests.Followers;

/// <summary>Followers never get stuck: out of reach, out of places to work, or in the middle of a level-up.</summary>
public sealed class FollowerMendsTests : FollowerTest
{
    private FollowerConverter Converter => Avatar.GetComponent<FollowerConverter>()!;

    /// <summary>
    /// Adds only the collider and leaves the navigation grid as it was, so callers put up their
    /// walls first and build the grid afterwards.
    /// </summary>
    private void Wall(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Wall", Runner.World);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
    }

    [Fact]
    public void AFollowerSentWhereNoPathLeadsStopsAtTheNearestPointAndGoesOn()
    {
        StartGame();
        // A walled yard round (30, 30) that nothing can walk into.
        Wall(new Vector3(30f, 1f, 27f), new Vector3(8f, 2f, 1f));
        // Each wall is 8 long and 1 thick with its centre 3 from (30, 30), which leaves free
        // ground from 27.5 to 32.5 on both axes. The ends reach from 26 to 34, so the corners
        // overlap and leave no gap.
        Wall(new Vector3(30f, 1f, 33f), new Vector3(8f, 2f, 1f));
        Wall(new Vector3(27f, 1f, 30f), new Vector3(1f, 2f, 8f));
        Wall(new Vector3(33f, 1f, 30f), new Vector3(1f, 2f, 8f));
        // The grid runs from 10 to 50 on both axes and so holds both the start and the yard: it is
        // the walls that cut the path short, not the grid's edge.
        Runner.World.Navigation.Build(new NavGridSettings { MinX = 10f, MinZ = 10f, SizeX = 40f, SizeZ = 40f });
        var follower = MakeFollower(new Vector3(20f, 0f, 20f), 0, new LevelSave.FollowerSave(0) { s = Follower.State.Convertable });
        bool arrived = false;
        follower.AddBehaviour(new GoToBehaviour(follower, new Vector3(30f, 0f, 30f), () => arrived = true, false, -1f));
        // Queued behind the walk, so finding it current below proves that the walk ended by itself
        // and handed on.
        follower.AddBehaviour(new WaitBehaviour(follower, 0.5f));

        Assert.True(RunUntil(() => arrived, 60 * 20));
        Assert.Equal(NavPathStatus.Partial, follower.NavAgent.PathStatus);
        Assert.IsType<WaitBehaviour>(follower.CurrentBehaviour);
        Assert.True(RunUntil(() => !follower.IsActing(), 60));
    }

    [Fact]
    public void AFollowerOffTheWalkableGroundArrivesWhereItIsRatherThanWaitingForEver()
    {
        StartGame();
        // The grid covers 10 to 30 on both axes. The target (15, 15) lies on it and the follower
        // at (-40, -40) does not, so the start is what makes a path impossible.
        Runner.World.Navigation.Build(new NavGridSettings { MinX = 10f, MinZ = 10f, SizeX = 20f, SizeZ = 20f });
        var follower = MakeFollower(new Vector3(-40f, 0f, -40f), 0, new LevelSave.FollowerSave(0) { s = Follower.State.Convertable });
        bool arrived = false;
        follower.AddBehaviour(new GoToBehaviour(follower, new Vector3(15f, 0f, 15f), () => arrived = true, false, -1f));
        // Three frames are far too few to cover the distance, so the arrival callback must have
        // fired where the follower stands.
        Frame(3);
        Assert.True(arrived);
        Assert.False(follower.IsActing());
    }

    [Fact]
    public void AWorkerLoadedWithNoFreePlaceFollowsThePlayerInsteadOfWorkingNowhere()
    {
        StartGame();
        var sitter = MakeFollower(Away, 0, new LevelSave.FollowerSave(0) { s = Follower.State.Idle });
        foreach (var spot in Spots.SpotList) spot.SetFollower(sitter);

        // Made only after the ring is full, because a Working record makes the follower look for a
        // spot as it loads.
        var worker = MakeFollower(NearCauldron, 41, new LevelSave.FollowerSave(41) { s = Follower.State.Working });
        Frame();

        Assert.Equal(Follower.State.Following, worker.CurrentState);
        Assert.Contains(worker, Converter.Following);
        Assert.IsType<FollowBehaviour>(worker.CurrentBehaviour);
        // The level save has to follow the change as well, or the next launch would read a state
        // the follower has left.
        Assert.Equal(Follower.State.Following, SaveController.Level.GetFollowerSave(41).s);
    }

    [Fact]
    public void AFedWorkerWithNoFreePlaceFollowsThePlayer()
    {
        StartGame();
        // Owing one Wood, the worker loads exhausted and claims no spot, which is why the ring can
        // be filled after it is made.
        var worker = MakeFollower(NearCauldron, 42, new LevelSave.FollowerSave(42)
        {
            s = Follower.State.Working,
            exhaustionReq = new Requirement(LootElement.Type.Wood, 1),
        });
        Frame();
        var sitter = MakeFollower(Away, 0, new LevelSave.FollowerSave(0) { s = Follower.State.Idle });
        foreach (var spot in Spots.SpotList) spot.SetFollower(sitter);

        // One Wood settles the whole debt, and the state, the following list and the bubble are
        // checked without a frame in between: the change happens inside this call.
        worker.GiveResource(LootElement.Type.Wood, 1);

        Assert.Equal(Follower.State.Following, worker.CurrentState);
        Assert.Contains(worker, Converter.Following);
        Assert.False(worker.IsBubbleVisible);
    }

    [Fact]
    public void AConversionThatEndsDuringALevelUpLeavesTheControlsToTheRitual()
    {
        // Cauldron level 1, and a villager ready to convert just beside the Cauldron's area, so the
        // player standing in the area converts it and feeds the Cauldron at once.
        StartGame();
        SaveController.Level.SetBuildingSave(1, 1, new List<Requirement>());
        SaveController.data.corruptionLevel = 1;
        // Relaunch reads from the same Store, so the arranged level has to be saved before it.
        SaveController.Save();
        Relaunch(Store);
        Runner.FrameTime = TICK;
        LoadGame();
        var area = The.Cauldron!.interactionArea!.Transform.Position;
        var villager = MakeFollower(area + new Vector3(0f, 0f, -1.8f), 0, new LevelSave.FollowerSave(0) { s = Follower.State.Convertable });
        PutPlayer(area);
        Assert.True(RunUntil(() => !Controls.Enabled, 150));
        // The controls go off when the ritual starts, but the state changes only when it ends.
        Assert.Equal(Follower.State.Convertable, villager.CurrentState);
        // The conversion ritual has begun; now the Cauldron gets what its level wants.
        foreach (var need in The.Cauldron.Requirements) Inventory.AddResource(need.type, need.amount, true);
        // The resources arrive only once the conversion is running, which fixes the order: the
        // level-up starts second and outlasts it.
        Assert.True(RunUntil(() => The.Cauldron.IsLevellingUp, 60));

        Assert.True(RunUntil(() => villager.CurrentState == Follower.State.Following, 100));
        // The conversion is over here and the level-up is not. If the end of the conversion
        // switched the controls back on, the player could move in the middle of the level-up.
        Assert.False(Controls.Enabled);
        Assert.True(RunUntil(() => !The.Cauldron.IsLevellingUp, 60 * 15));
        Assert.True(Controls.Enabled);
        Assert.Equal(2, The.Cauldron.Level);
    }
}
