/*
 * Tests the registry of the island's buildings: start order, lookup by save id, the list of
 * buildings to reveal, the numbering of new save objects and the switch for decor. The lookup
 * tests use the island as loaded, while the others hang small trees of their own objects under a
 * test root. RecordingBuilding shares a static list with the start-order test, which the
 * constructor empties before each test.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Persistence;

namespace Hollowmere.Tests.Buildings;

public class WorldControllerTests : BuildingTest
{
    /// <summary>Notes when it is started, and whether the structures had been started by then.</summary>
    private sealed class RecordingBuilding : Building
    {
        public static readonly List<string> Started = new();

        /// <summary>
        /// Runs the real start first, then adds the name together with the number of structure
        /// starts seen so far.
        /// </summary>
        public override void StartBuilding()
        {
            base.StartBuilding();
            Started.Add($"{Name} structures={The.WorldController!.StructureStarts}");
        }
    }

    public WorldControllerTests() => RecordingBuilding.Started.Clear();

    [Fact]
    public void TheGameStartsStructuresThenBuildingsInHierarchyOrder()
    {
        // The first frame is held back, so the controller added below is in place when Step runs
        // the start.
        LoadGame(runFirstFrame: false);
        var world = new GameObject("TestWorld", Runner.World);
        var b = Recording(world.Transform, "B");
        Recording(b.Transform, "B child");
        Recording(world.Transform, "C");
        var hidden = Recording(world.Transform, "Hidden");
        hidden.GameObject.SetActive(false);
        // Added only after the buildings hang below it, with the hidden one already switched off.
        world.AddComponent<WorldController>();

        Runner.Step();

        // Parents come before their children and a child before the next sibling. Each entry reads
        // 1, so the structures were started once, before the first building; the hidden building
        // is not started or counted.
        Assert.Equal(["B structures=1", "B child structures=1", "C structures=1"], RecordingBuilding.Started);
        Assert.Equal(3, The.WorldController!.Buildings.Count);
    }

    private RecordingBuilding Recording(Transform parent, string name)
    {
        var go = new GameObject(name, Runner.World);
        go.Transform.SetParent(parent);
        return go.AddComponent<RecordingBuilding>();
    }

    /// <summary>
    /// Zero, negative and unknown ids give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-1, null)]
    [InlineData(1, "Cauldron")]
    [InlineData(3, "Quarry")]
    [InlineData(99, null)]
    public void BuildingsAreFoundByTheirSaveId(int id, string? name)
    {
        StartGame();
        Assert.Equal(name, The.WorldController!.GetBuildingByElementId(id)?.Name);
    }

    [Fact]
    public void TheIslandsElementIndicesAreUniqueAndPositive()
    {
        StartGame();
        var indices = The.WorldController!.Buildings.Select(b => b.ElementIndex).ToList();
        // Zero and negative numbers mean "not numbered yet" to SetupObjects, so a placed building
        // must not have one.
        Assert.All(indices, i => Assert.True(i > 0));
        Assert.Equal(indices.Count, indices.Distinct().Count());
        Assert.Single(The.WorldController.GetBuildingsOfType(Building.Type.Cauldron));
    }

    [Theory]
    [InlineData(1, new[] { "Sawmill", "Cottage" })]
    [InlineData(2, new[] { "Quarry", "Chapel" })]
    [InlineData(15, new string[0])]
    [InlineData(4, new[] { "Cottage", "Chapel" })]
    public void TheRevealListHoldsTheBuildingsUnlockingAtTheCauldronLevel(int level, string[] names)
    {
        StartGame();
        The.Cauldron!.Level = level;
        // The order of the names is part of the check, and level 15 shows that an empty list is a
        // valid answer.
        Assert.Equal(names, The.WorldController!.GetBuildingsToShow().Select(b => b.GetTarget().Name));
    }

    [Fact]
    public void AMaxedBuildingIsNeverRevealed()
    {
        // The Sawmill and the hut that also unlock at level 1, both built to their last level.
        Store.SetString(LevelSave.KEY, """{"buildingSaves":[{"index":2,"l":3,"req":[]},{"index":10,"l":3,"req":[]}]}""");
        StartGame();
        The.Cauldron!.Level = 1;
        // At this Cauldron level two buildings are listed when nothing is saved, so the empty list
        // comes from their saved levels.
        Assert.Empty(The.WorldController!.GetBuildingsToShow());
    }
}

/// <summary>
/// Covers SetupObjects, which gives save numbers to buildings below a root, and the decor switch
/// the controller reads when it is created.
/// </summary>
public class WorldControllerSetupTests : BuildingTest
{
    [Fact]
    public void SetupObjectsNumbersNewSaveObjectsAfterTheLargestAndKeepsExistingOnes()
    {
        StartGame();
        var root = new GameObject("Authoring", Runner.World);
        // The inactive root keeps the new buildings from running in the game; SetupObjects must
        // reach them all the same.
        root.SetActive(false);
        var indices = new[] { 0, 7, -2, 3, 0 };
        var buildings = indices.Select((index, i) =>
        {
            var go = new GameObject("B" + i, Runner.World);
            go.Transform.SetParent(root.Transform);
            var b = go.AddComponent<Building>();
            b.elementIndex = index;
            return b;
        }).ToList();

        WorldController.SetupObjects(root);

        // The largest index is 7, so the unnumbered ones get 8, 9 and 10 in order: 0 becomes 8, -2
        // becomes 9 and the last 0 becomes 10, while 7 and 3 stay.
        Assert.Equal([8, 7, 9, 3, 10], buildings.Select(b => b.ElementIndex));
    }

    [Fact]
    public void SetupObjectsNamesBothObjectsThatShareAnIndexAndChangesNeither()
    {
        StartGame();
        var root = new GameObject("Authoring", Runner.World);
        root.SetActive(false);
        var buildings = new[] { ("Sawmill", 4), ("Quarry", 5), ("Chapel", 4), ("Fresh", 0) }.Select(e =>
        {
            var go = new GameObject(e.Item1, Runner.World);
            go.Transform.SetParent(root.Transform);
            var b = go.AddComponent<Building>();
            b.elementIndex = e.Item2;
            return b;
        }).ToList();
        // Drops what the start of the game logged, so the single warning expected below can only
        // come from SetupObjects.
        Logged.Clear();

        WorldController.SetupObjects(root);

        // Both holders of 4 keep it, since a changed index would no longer match its save. Fresh
        // gets 6, one above the largest.
        Assert.Equal([4, 5, 4, 6], buildings.Select(b => b.ElementIndex));
        var warning = Assert.Single(Logged, l => l.Level == Engine.Diagnostics.LogLevel.Warning);
        Assert.Contains("'Sawmill'", warning.Message);
        Assert.Contains("'Chapel'", warning.Message);
        Assert.Contains("index 4", warning.Message);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void EnvironmentDecorFollowsTheRemoteFlagAtCreation(int flag, bool shown)
    {
        LoadGame();
        Hollowmere.Publisher.Tarnwick.remoteConfig.environment_decorations_enabled = flag;
        var world = new GameObject("DecorWorld", Runner.World);
        // Switched off while the component is added and its list filled, so that the controller
        // wakes with the decor already in the list.
        world.SetActive(false);
        var decor = new GameObject("Decor", Runner.World);
        var registry = world.AddComponent<WorldController>();
        registry.configToggleEnvironmentDecor = [decor];
        world.SetActive(true);

        // Turns the flag round after creation: a controller that read it only in its first frame
        // would show the opposite and fail.
        Hollowmere.Publisher.Tarnwick.remoteConfig.environment_decorations_enabled = 1 - flag;
        Runner.Step();

        Assert.Equal(shown, decor.ActiveSelf);
    }
}
