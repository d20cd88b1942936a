/*
 * Checks the population through whole launches: a test writes villagers' records into the level
 * save, launches again from the same store and asks FollowerManager or the followers themselves
 * what came back. LaunchWith does the first launch, the arranging and the saving, and NextLaunch
 * does the loading. Followers are looked up by their creator's element index after each launch,
 * since objects of the previous launch no longer count. A villager's state comes from both its
 * record and its structure's corruption, so tests set building levels and the corruption level
 * along with the records.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Followers;
using Hollowmere.Followers.Behaviours;
using Hollowmere.Persistence;
using Requirement = Hollowmere.Data.BuildingData.ResourceRequirements;

namespace Hollowmere.Tests.Followers;

/// <summary>The island's villagers as the population knows them, written to the level save and read back on the next launch.</summary>
public sealed class FollowerPopulationTests : FollowerTest
{
    private static FollowerManager Population => FollowerManager.Instance;
    /// <summary>
    /// Looks the villager up afresh on each call, so it gives the current launch's follower. Single
    /// throws if no creator, or more than one, has the index.
    /// </summary>
    private static Follower Villager(int index) => Population.Creators.Single(c => c.elementIndex == index).Follower!;
    private FollowerConverter Converter => Avatar.GetComponent<FollowerConverter>()!;

    /// <summary>Writes the villagers' records (and anything else) in a first launch, then launches again from the store.</summary>
    private void LaunchWith(Action<LevelSave> arrange)
    {
        StartGame();
        arrange(SaveController.Level);
        SaveController.Save();
        NextLaunch();
    }

    /// <summary>
    /// Does not save: whatever should survive has to go through SaveController.Save first, because
    /// the new launch reads only the store.
    /// </summary>
    private void NextLaunch()
    {
        Relaunch(Store);
        Runner.FrameTime = TICK;
        LoadGame();
        Frame();
    }

    /// <summary>
    /// Changes the record held by the level save in place. The default type and amount mean that
    /// nothing is owed, so a Working record without them is a rested worker.
    /// </summary>
    private static void Record(LevelSave save, int index, Follower.State state, LootElement.Type type = LootElement.Type.Unset, int amount = 0)
    {
        var r = save.GetFollowerSave(index);
        r.s = state;
        r.exhaustionReq = new Requirement(type, amount);
    }

    /// <summary>
    /// Only corruption that has fully taken hold moves a villager on: Invalid, Normal and Mixed all
    /// read as Idle.
    /// </summary>
    [Theory]
    [InlineData(CorruptionState.Invalid, Follower.State.Idle)]
    [InlineData(CorruptionState.Normal, Follower.State.Idle)]
    [InlineData(CorruptionState.Mixed, Follower.State.Idle)]
    [InlineData(CorruptionState.Corrupted, Follower.State.Corrupted)]
    [InlineData(CorruptionState.Evolved, Follower.State.Convertable)]
    public void TheStructuresCorruptionReadsAsTheVillagersState(CorruptionState corruption, Follower.State state) =>
        Assert.Equal(state, FollowerManager.TranslateState(corruption));

    [Fact]
    public void ThePopulationAnswersWhoIsReadyWhoWorksAndWhatTheHungryAskFor()
    {
        // The records cover each answer asked for below. Villager 28 names Stone with an amount of
        // 0, to show that the amount and not the type decides whether a worker is hungry.
        LaunchWith(save =>
        {
            Record(save, 21, Follower.State.Convertable);
            Record(save, 22, Follower.State.Corrupted);
            Record(save, 23, Follower.State.Working);
            Record(save, 24, Follower.State.Following);
            Record(save, 26, Follower.State.Working, LootElement.Type.Wood, 3);
            Record(save, 27, Follower.State.Working, LootElement.Type.Wood, 5);
            Record(save, 28, Follower.State.Working, LootElement.Type.Stone, 0);
        });
        var all = Population.ActiveFollowers;
        Assert.Equal(Population.Creators.Count, all.Count);

        Assert.Equal(new[] { Villager(21) }, Population.GetReadyToConvertFollowers());
        // Villagers 26 and 27 also work but still owe Wood, so they are left out. The comparison
        // is by sequence, so the answer must keep the order of ActiveFollowers.
        Assert.Equal(all.Where(f => f.elementIndex is 23 or 28), Population.GetReadyFollowers());
        Assert.Equal(all.Where(f => f.elementIndex is 21 or 22 or 23 or 24 or 26 or 27 or 28), Population.GetAvailableFollowers());
        // Two workers ask for Wood, yet it is listed once, and the Stone of villager 28 is missing
        // because its amount is 0.
        Assert.Equal(new[] { LootElement.Type.Wood }, Population.GetUsedLootTypesForExhaustion());
        Assert.Null(Population.GetFollowerFromBuilding(The.Cauldron!));
        var hut = The.WorldController!.GetBuildingByElementId(10)!;
        Assert.Same(Villager(21), Population.GetFollowerFromBuilding(hut));
    }

    [Fact]
    public void AVillagerNeverStaysBehindItsStructureAndAWorkerStaysAWorker()
    {
        // The hut is built (so its structure evolved) while its villager's record still says untouched;
        // the Chapel's ground is corrupted at level 2 while its villager works.
        LaunchWith(save =>
        {
            save.SetBuildingSave(1, 2, new List<Requirement>());
            save.SetBuildingSave(10, 1, new List<Requirement>());
            Record(save, 22, Follower.State.Working);
            SaveController.data.corruptionLevel = 2;
        });

        // The built hut reads as Evolved, which translates to Convertable and lifts the villager
        // past its record; the next line checks that the record was lifted too.
        Assert.Equal(Follower.State.Convertable, Villager(21).CurrentState);
        Assert.Equal(Follower.State.Convertable, SaveController.Level.GetFollowerSave(21).s);
        // Confirms that the ground really is corrupted; otherwise the worker keeping its state on
        // the next line would prove nothing.
        Assert.Equal(CorruptionState.Corrupted, Population.Creators.Single(c => c.elementIndex == 22).Owner!.State);
        Assert.Equal(Follower.State.Working, Villager(22).CurrentState);
    }

    [Fact]
    public void ACreatorWithoutAStructureSaysSoAndCreatesNothing()
    {
        StartGame();
        var go = new GameObject("LostCreator", Runner.World);
        var creator = go.AddComponent<FollowerCreator>();
        int before = Population.ActiveFollowers.Count;

        // The creator was added to a bare object with no owner, so Init has to give up: it logs a
        // warning, switches the object off and leaves the population's count alone.
        creator.Init();

        Assert.False(go.ActiveSelf);
        Assert.Null(creator.Follower);
        Assert.Equal(before, Population.ActiveFollowers.Count);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("'LostCreator' has no structure", StringComparison.Ordinal));
    }

    /// <summary>
    /// Working appears twice because a rested worker and a hungry one come back differently: one to
    /// a spot, the other with a bubble. The 3 in the last row is the number the bubble's text is
    /// checked for.
    /// </summary>
    public static TheoryData<Follower.State, LootElement.Type, int> EveryState => new()
    {
        { Follower.State.Idle, LootElement.Type.Unset, 0 },
        { Follower.State.Corrupted, LootElement.Type.Unset, 0 },
        { Follower.State.Convertable, LootElement.Type.Unset, 0 },
        { Follower.State.Following, LootElement.Type.Unset, 0 },
        { Follower.State.Working, LootElement.Type.Unset, 0 },
        { Follower.State.Working, LootElement.Type.Mushroom, 3 },
    };

    [Theory]
    [MemberData(nameof(EveryState))]
    public void EveryStateIsSavedAndComesBackOnTheNextLaunch(Follower.State state, LootElement.Type type, int amount)
    {
        // The Chapel's villager, whose ground the corruption has not reached at level 2 (it is still Mixed there).
        const int index = 22;
        LaunchWith(save =>
        {
            save.SetBuildingSave(1, 2, new List<Requirement>());
            Record(save, index, state, type, amount);
            // Level 2 corrupts this villager's ground, as the test of the working villager shows,
            // and would lift the Idle row to Corrupted on load. At 1 the structure has nothing to
            // push, so the record alone decides.
            SaveController.data.corruptionLevel = 1;
        });

        // The first pass reads the record written by hand, the second the one the game saved after
        // loading it, so a state that loads but is not written back properly fails on the second.
        for (int launch = 0; launch < 2; launch++)
        {
            var f = Villager(index);
            Frame(5);
            Assert.Equal(state, f.CurrentState);
            Assert.Equal(new Requirement(type, amount), f.Requirement);
            switch (state)
            {
                case Follower.State.Convertable:
                    Assert.True(f.activeCircle!.ActiveSelf);
                    break;
                case Follower.State.Following:
                    Assert.Contains(f, Converter.Following);
                    // It comes back beside the player, wherever it was left.
                    Assert.InRange(Vector3.Distance(f.Transform.Position, Avatar.Transform.Position), 1f, 3f);
                    Assert.IsType<FollowBehaviour>(f.CurrentBehaviour);
                    break;
                // The hungry worker needs its own case ahead of the plain one. Idle and Corrupted
                // have none, as the common checks round the switch are enough for them.
                case Follower.State.Working when amount > 0:
                    Assert.True(f.IsExhausted);
                    Assert.True(f.IsBubbleVisible);
                    Assert.EndsWith("<br>3", f.RequirementBubble!.Lines[type].Text);
                    break;
                case Follower.State.Working:
                    Assert.True(f.IsWorking());
                    // No other villager was recorded as working, so this one gets the first spot.
                    Assert.Same(f, Spots.GetSlot(0)!.Follower);
                    break;
            }
            var record = SaveController.Level.GetFollowerSave(index);
            Assert.Equal(state, record.s);
            Assert.Equal(amount, record.exhaustionReq.amount);
            // Record does not set the work building, so the Cauldron's index here was filled in by
            // the game when it loaded the worker.
            if (state == Follower.State.Working) Assert.Equal(The.Cauldron!.elementIndex, record.workBuildingId);
            SaveController.Save();
            NextLaunch();
        }
    }
}
