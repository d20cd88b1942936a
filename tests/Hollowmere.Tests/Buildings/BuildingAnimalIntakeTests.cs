/*
 * Checks what a building takes from a player who arrives with a sheep in hand and wood in the
 * pack. The constructor plays the common part, from game start to the sheep being carried, and
 * each test then makes a building with its own requirements and enters its area. Short frame
 * counts stop after the first throw, so its effect can be read alone.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Tests.Player;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Buildings;

/// <summary>A carried animal goes in when the level asks for its kind, one per throw; otherwise it stays carried.</summary>
public class BuildingAnimalIntakeTests : BuildingTest
{
    private static readonly Vector3 Pasture = new(40f, 0f, 40f);
    /// <summary>
    /// Ten units from the pasture, so the pick-up is over before a building is involved.
    /// </summary>
    private static readonly Vector3 Site = new(40f, 0f, 50f);
    private readonly TestAnimal _sheep;

    public BuildingAnimalIntakeTests()
    {
        StartGame();
        The.Cauldron!.Level = 2; // animals can be lifted from level 2
        PutPlayer(Pasture);
        _sheep = TestAnimal.Make(Runner.World, Pasture + new Vector3(1f, 0f, 0f));
        Frame(40);
        Assert.True(Avatar.Picker!.IsCarrying);
    }

    [Fact]
    public void TheFirstThrowTakesTheSheepOnlyAndLaterThrowsTakeWood()
    {
        Inventory.wood = 10;
        var building = MakeBuilding(Data(-1, [(Type.Sheep, 1), (Type.Wood, 3)]), 201, Site);
        EnterArea(building);
        Frame(8); // the first throw

        Assert.Equal(1, _sheep.Consumes);
        Assert.Equal(0, building.Requirements[0].amount);
        Assert.Equal(3, building.Requirements[1].amount);
        Assert.Equal(10, Inventory.wood);

        // Time for the remaining throws: the 3 wood go in, 10 - 3 = 7 stay, and the level
        // completes.
        Frame(40);
        Assert.Equal(1, building.Level);
        Assert.Equal(7, Inventory.wood);
    }

    [Fact]
    public void AnAnimalTheLevelDoesNotAskForStaysCarriedWhileResourcesAreTaken()
    {
        Inventory.wood = 10;
        var building = MakeBuilding(Data(-1, [(Type.Chicken, 1), (Type.Wood, 3)]), 202, Site);
        EnterArea(building);
        Frame(8);

        Assert.Equal(0, _sheep.Consumes);
        Assert.True(Avatar.Picker!.IsCarrying);
        // One wood from the first throw, 10 - 1 = 9: the unwanted sheep does not hold up the
        // resources.
        Assert.Equal(9, Inventory.wood);
    }
}
