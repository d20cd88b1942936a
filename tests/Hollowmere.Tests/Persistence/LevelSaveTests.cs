/*
 * Checks how LevelSave keeps its lists and its index-keyed maps in step. A stored document is read
 * with Deserialize and then OnLoad, because OnLoad is the step that rebuilds the maps from the
 * lists. The Get methods create and register a missing entry when the index is positive, while the
 * Set methods change only entries that are already registered.
 */
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Persistence;

public class LevelSaveTests : GameTest
{
    [Fact]
    public void ListsAreTheTruthMapsAreRebuiltFromThemAndALaterDuplicateWins()
    {
        // The map text holds index 9, which no list entry has, and the list holds index 2 twice.
        // After OnLoad the keys are 2 and 4, and key 2 points to the second entry, the one with l
        // = 3.
        const string text = """
            {"buildingMap":{"9":{"index":9,"l":5}},
             "buildingSaves":[{"index":2,"l":1},{"index":2,"l":3},{"index":4}],
             "followerSaves":[{"index":6,"s":3,"workBuildingId":4}]}
            """;
        var level = PersistentData.Deserialize<LevelSave>(text).OnLoad();

        Assert.Equal([2, 4], level.buildingMap.Keys.Order());
        Assert.Same(level.buildingSaves[1], level.buildingMap[2]);
        Assert.Equal(3, level.GetBuildingSave(2).l);
        Assert.Same(level.followerSaves[0], level.GetFollowerSave(6));
        Assert.Equal(Follower.State.Following, level.GetFollowerSave(6).s);

        level.GetBuildingSave(4).l = 7;
        Assert.Equal(7, level.buildingSaves[2].l);
    }

    [Fact]
    public void NewEntriesJoinListAndMapAndAreWrittenWithTheNextSave()
    {
        SaveController.Initialize();
        var save = SaveController.Level.GetBuildingSave(5);
        save.req.Add(new BuildingData.ResourceRequirements(LootElement.Type.Wood, 10));
        SaveController.Level.GetFollowerSave(11);

        Assert.Same(save, SaveController.Level.buildingMap[5]);
        Assert.Same(save, SaveController.Level.buildingSaves.Single());
        SaveController.Save();
        // The untouched l is 0 and is left out of the text, while workBuildingId is written
        // because its starting value of -1 differs from the type default of 0.
        Assert.Contains("""{"index":5,"req":[{"amount":10,"type":1}]}""", Store.GetString("world"));
        Assert.Contains("""{"index":11,"workBuildingId":-1}""", Store.GetString("world"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void AnIndexOfZeroOrBelowGetsADetachedEntryThatIsNeverStored(int index)
    {
        var level = new LevelSave();
        var building = level.GetBuildingSave(index);
        var follower = level.GetFollowerSave(index);
        var gatherable = level.GetGatherableSave(index);

        Assert.NotNull(building);
        Assert.Equal(-1, follower.workBuildingId);
        Assert.NotSame(building, level.GetBuildingSave(index));
        Assert.Empty(level.buildingSaves);
        Assert.Empty(level.followerMap);
        Assert.Empty(level.gatherableSaves);
        Assert.Equal(index, gatherable.index);
    }

    [Fact]
    public void SetOperationsChangeOnlyExistingEntriesWithAPositiveIndex()
    {
        // The stored entry puts index 0 into the map, so the first Set call below is refused
        // because of its index and not because the entry is missing.
        var level = PersistentData.Deserialize<LevelSave>("""{"buildingSaves":[{"index":0,"l":1}]}""").OnLoad();
        var requirements = new List<BuildingData.ResourceRequirements> { new(LootElement.Type.Stone, 2) };

        level.SetBuildingSave(0, 4, requirements);
        level.SetBuildingSave(3, 4, requirements);
        level.SetFollowerState(8, Follower.State.Working, default, 2);
        Assert.Equal(1, level.buildingMap[0].l);
        Assert.False(level.buildingMap.ContainsKey(3));
        Assert.Empty(level.followerSaves);

        level.GetBuildingSave(3);
        level.SetBuildingSave(3, 4, requirements);
        Assert.Equal(4, level.GetBuildingSave(3).l);
        // The entry holds the caller's own list, not a copy, so later changes to that list would
        // show in the save.
        Assert.Same(requirements, level.GetBuildingSave(3).req);
    }
}
