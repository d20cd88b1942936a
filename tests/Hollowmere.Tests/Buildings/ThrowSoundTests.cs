/*
 * Follows one thrown resource from the inventory to its landing and checks the sounds on the way.
 * Both tests prepare a building, give the player one unit it wants, enter its area and step
 * frames. The first compares the landing in a decor building, the ruined Cauldron and the built
 * one; the second takes away the resource's visual and expects the unit to be spent without any
 * show.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Resources;

namespace Hollowmere.Tests.Buildings;

/// <summary>What a player hears when a resource thrown into a building lands.</summary>
public class ThrowSoundTests : BuildingTest
{
    [Theory]
    [InlineData(-1, true)] // a decor building
    [InlineData(0, true)]  // the Cauldron's ruin has no bowl to splash into
    [InlineData(1, false)] // the built Cauldron splashes instead
    public void AThrownResourceLandsWithThePlainSoundExceptInTheBuiltCauldron(int cauldronLevel, bool plainLanding)
    {
        Building building;
        // A negative level stands for no Cauldron at all: a separate building is made that wants 5
        // wood.
        if (cauldronLevel < 0)
        {
            StartGame();
            building = MakeBuilding(Data(-1, [(LootElement.Type.Wood, 5)]), 103, new Vector3(40f, 0f, 40f));
        }
        else
        {
            Store.SetString(LevelSave.KEY, $$"""{"buildingSaves":[{"index":1,"l":{{cauldronLevel}},"req":[]}]}""");
            Store.SetString(SaveController.SAVE_DATA, $$"""{"corruptionLevel":{{cauldronLevel}}}""");
            StartGame();
            building = The.Cauldron!;
        }
        Assert.Equal(!plainLanding, building.ThrowsSplash);
        var wanted = building.Requirements[0].type;
        // Makes sure there is a unit to throw. The count is read afterwards, so it includes this
        // unit.
        SaveController.inventoryData.AddResource(wanted, 1, true);
        int owned = SaveController.inventoryData.GetResourceCount(wanted);

        EnterArea(building);
        // Stops at the frame in which the throw's first sound plays, when exactly one unit has
        // left the inventory.
        Assert.True(Runner.RunUntil(() => ResourceSounds.LastPlayed == ResourceSounds.SPAWN_RESOURCE_TO_CONSUME, 300));
        Assert.Equal(owned - 1, SaveController.inventoryData.GetResourceCount(wanted));
        Frame(100); // the jump takes 0.8 s
        // For the built Cauldron this only demands that the last sound is not the plain landing.
        Assert.Equal(plainLanding, ResourceSounds.LastPlayed == ResourceSounds.RESOURCE_IS_CONSUMED);
    }
    [Fact]
    public void AResourceWithoutAVisualIsTakenButNothingFliesSoundsOrShakesTheBowl()
    {
        Store.SetString(LevelSave.KEY, """{"buildingSaves":[{"index":1,"l":1,"req":[]}]}""");
        Store.SetString(SaveController.SAVE_DATA, """{"corruptionLevel":1}""");
        StartGame();
        var cauldron = The.Cauldron!;
        var wanted = cauldron.Requirements[0].type;
        // Without an entry in the visual map there is no model to throw. The entry is removed
        // after the start and before the player enters.
        The.Resources!.database.resourceVisualMap.Remove(wanted);
        SaveController.inventoryData.AddResource(wanted, 1, true);
        int owned = SaveController.inventoryData.GetResourceCount(wanted);
        var bowl = cauldron.cauldronBowl!.Transform;
        var rest = bowl.LocalPosition;
        // The island's animals bleat in floating texts of their own; only what a throw makes is counted here.
        Runner.World.Scenes.ActiveScene.FindComponent<Hollowmere.Resources.AnimalController>()!.GameObject.SetActive(false);
        // A flying model or floating text left at the scene's root would raise this number.
        int objects = Runner.World.Scenes.ActiveScene.RootObjects.Count;
        int sounds = ResourceSounds.PlayCount;

        EnterArea(cauldron);
        for (int i = 0; i < 150; i++)
        {
            Frame();
            // Checked in each frame, since a shake that ends where it began would not show at the
            // end.
            Assert.Equal(rest, bowl.LocalPosition);
        }
        Assert.Equal(owned - 1, SaveController.inventoryData.GetResourceCount(wanted));
        Assert.Equal(sounds, ResourceSounds.PlayCount);
        Assert.Equal(objects, Runner.World.Scenes.ActiveScene.RootObjects.Count);
    }
}
