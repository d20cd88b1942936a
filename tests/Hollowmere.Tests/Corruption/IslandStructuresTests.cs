/*
 * Follows the island's structures through a running game: normal and locked at first, then
 * corrupted and unlocked, then evolved once their building reaches level 1. `Structures` takes
 * them from the corruption controller, `CoveredAt` works out from geometry which level swallows
 * one, and `RaiseCauldron` brings the game to a chosen level without playing up to it. The tests
 * compare the structure's state and looks with the lock and level of the building it carries. The
 * last one starts from a handwritten save instead, to show that the evolved look survives a
 * relaunch.
 */
using Hollowmere.Buildings;
using Hollowmere.Content.Buildings;
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Data;
using Hollowmere.Persistence;
using Hollowmere.Tests.Buildings;

namespace Hollowmere.Tests.Corruption;

/// <summary>The island's ruins and houses: turned by the spreading corruption, then built up into their decor buildings.</summary>
public sealed class IslandStructuresTests : BuildingTest
{
    private static List<CorruptableStructure> Structures() =>
        The.CorruptionController!.Corruptables.OfType<CorruptableStructure>().ToList();

    /// <summary>
    /// Gives the index of the first radius that holds both the nearest and the farthest point, and
    /// that index is the level. With radii 0, 8 and 12, an object from 9 to 10 gives 2. An object
    /// that no radius covers gives -1.
    /// </summary>
    private static int CoveredAt(Corruptable c) =>
        Array.FindIndex(CorruptionController.CorruptionRadii, r => c.BothPointsInRadius(r));

    /// <summary>
    /// Brings the save, the cauldron and the radius to the same level before raising the event, so
    /// that its listeners find all three up to date. The spread is not animated, so the states can
    /// be checked straight after the call.
    /// </summary>
    private void RaiseCauldron(int level)
    {
        SaveController.data.corruptionLevel = level;
        The.Cauldron!.Level = level;
        The.CorruptionController!.SetCorruptionLevel(level, false, false);
        GameEvents.RaiseAfterCauldronLevelUp(level);
    }

    [Fact]
    public void EveryLaidOutStructureStandsNormalAndLockedUntilTheCorruptionCoversIt()
    {
        StartGame();
        var layout = BuildingLayout.LoadDefault(GameContent.LoadDefault());
        var structures = Structures();
        // Both sides are sorted, so the order in which structures registered does not matter, but
        // a missing, extra or repeated index fails.
        Assert.Equal(layout.structures.Select(s => s.elementIndex).Order(), structures.Select(s => s.buildingLogic!.elementIndex).Order());

        foreach (var s in structures)
        {
            var building = s.buildingLogic!;
            Assert.Equal(CorruptionState.Normal, s.State);
            Assert.True(s.normalObject!.ActiveSelf);
            Assert.False(s.corruptedObject!.ActiveSelf || s.evolvedObject!.ActiveSelf);
            // The world must hand out the very building the structure holds, or unlocking and
            // levelling would act on a different object from the one on show.
            Assert.Same(building, The.WorldController!.GetBuildingByElementId(building.elementIndex));
            // The level a building asks for has to match the one at which the corruption covers
            // it. Moving a structure in the layout therefore changes its requirement too.
            Assert.Equal(CoveredAt(s), building.GetLevelRequirement());
            Assert.InRange(building.GetLevelRequirement(), 1, 16); // reachable in play, not at the start
            Assert.True(building.IsLocked() && building.interactionArea!.IsLocked, building.Name);
        }
    }

    [Fact]
    public void TheCorruptionTurnsAStructureAndItsFirstLevelEvolvesIt()
    {
        StartGame();
        // The first structure the border cuts through on its way (one covered at level 1 is never cut: level 0 has no corruption).
        var structure = Structures().OrderBy(CoveredAt).First(s => CoveredAt(s) >= 2);
        var building = structure.buildingLogic!;
        int level = CoveredAt(structure);

        // One level short of full cover, the border runs through the structure. A partly corrupted
        // structure must still be locked.
        RaiseCauldron(level - 1);
        Assert.Equal(CorruptionState.Mixed, structure.State);
        Assert.True(structure.normalObject!.ActiveSelf && structure.corruptedObject!.ActiveSelf);
        Assert.True(building.IsLocked());

        RaiseCauldron(level);
        Assert.Equal(CorruptionState.Corrupted, structure.State);
        Assert.False(structure.normalObject.ActiveSelf);
        Assert.False(building.IsLocked());

        // The full price goes into the inventory before the player steps into the area, so the
        // build can be paid for and begin within the 150 frames below.
        foreach (var need in building.Requirements) Inventory.AddResource(need.type, need.amount, true);
        EnterArea(building);
        Frame(150);
        Assert.True(building.IsLevellingUp);
        // Dividing the duration by the frame time gives the number of frames. The cast drops any
        // fraction, and the ten extra frames make up for it.
        Frame((int)(building.buildSequenceDuration / TICK) + 10);
        Assert.False(building.IsLevellingUp);

        Assert.Equal(1, building.Level);
        Assert.Equal(CorruptionState.Evolved, structure.State);
        Assert.False(structure.normalObject.ActiveSelf || structure.corruptedObject.ActiveSelf);
        Assert.True(structure.evolvedObject!.ActiveSelf);
        Assert.True(building.visualStages[1]!.ActiveInHierarchy);

        // Evolved for good: a further spread leaves it standing.
        RaiseCauldron(level + 1);
        Assert.Equal(CorruptionState.Evolved, structure.State);
    }

    [Fact]
    public void AStructuresGrassRingTurnsWithItAndSpreadsByItsScale()
    {
        StartGame();
        var structure = Structures().OrderBy(CoveredAt).First(s => CoveredAt(s) >= 2);
        // Inactive children are included, so the ring is found whichever look is switched on.
        var ring = structure.GetComponentInChildren<GrassRing>(includeInactive: true)!;
        // Particles need some frames to appear, so the count is read after a wait, here and again
        // after the turn.
        Frame(30);
        Assert.True(ring.greenGrass!.GameObject.ActiveInHierarchy && ring.greenGrass.ParticleCount > 0);
        Assert.False(ring.purpleGrass!.GameObject.ActiveInHierarchy);
        Assert.True(ring.greenGrass.FlatShape);
        // The ring's scale sets how far the motes spread, the same for both looks.
        Assert.InRange(ring.greenGrass.ShapeRadius, 1.5f, 4f);
        // Equal radii keep the patch of grass from changing size when the green look gives way to
        // the purple one.
        Assert.Equal(ring.greenGrass.ShapeRadius, ring.purpleGrass.ShapeRadius);

        RaiseCauldron(CoveredAt(structure));
        Frame(60);
        Assert.False(ring.greenGrass.GameObject.ActiveInHierarchy);
        Assert.True(ring.purpleGrass.GameObject.ActiveInHierarchy && ring.purpleGrass.ParticleCount > 0);
    }

    [Fact]
    public void ABuiltStructureShowsItsBuildingFromTheFirstFrameOfTheNextLaunch()
    {
        StartGame();
        // Just the index is carried over the relaunch, because the structure is looked up afresh
        // among the objects of the new launch.
        var index = Structures().First().buildingLogic!.elementIndex;
        // The doubled dollar sign makes `{{index}}` the interpolation and leaves single braces as
        // plain JSON. The entry puts that building at level 1 with nothing paid towards the next.
        Store.SetString(LevelSave.KEY, $$"""{"buildingSaves":[{"index":{{index}},"l":1,"req":[]}]}""");
        // With the corruption saved at level 0 the radius covers nothing, so the evolved state can
        // come just from the building's saved level.
        Store.SetString(SaveController.SAVE_DATA, """{"corruptionLevel":0}""");

        Relaunch(Store);
        LoadGame();
        var structure = Structures().Single(s => s.buildingLogic!.elementIndex == index);
        // No frame is stepped after loading, so a structure that corrected its look a frame late
        // would fail here.
        Assert.Equal(CorruptionState.Evolved, structure.State);
        Assert.True(structure.evolvedObject!.ActiveSelf);
        Assert.False(structure.normalObject!.ActiveSelf);
    }
}
