/*
 * Checks which balance the buildings take their data from when one is chosen for the run, and
 * which choices are refused. ChosenId, and the remote setting where a test uses it, must be set
 * before LoadGame, since the Cauldron has its data by the time loading returns. The choice decides
 * the data but leaves the remote setting's own value as it was.
 */
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Publisher;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Buildings;

/// <summary>A balance picked for the run (the program's --balance) against the remote setting.</summary>
public sealed class ChosenBalanceTests : GameTest
{
    [Fact]
    public void AChosenBalanceIsWhatTheBuildingsUseWhileTheRemoteSettingStaysAsItIs()
    {
        var content = GameContent.LoadDefault();
        var halved = content.database.balances[1].datas.Single(d => d.Name == "Cauldron");
        BuildingRequirementBalance.ChosenId = 1;

        LoadGame();

        // Same compares references, so this holds only if the game uses the very data object
        // picked out above, not an equal copy.
        Assert.Same(halved, The.Cauldron!.data);
        Assert.Equal(0, Tarnwick.remoteConfig.resource_requirement_balance_id);
    }

    /// <summary>
    /// An id of 0 is a real choice and doesn't mean "nothing chosen": it brings back the designer
    /// data even though the remote setting asks for 1.
    /// </summary>
    [Fact]
    public void ChoosingTheDesignerDataOverridesARemoteBalance()
    {
        var content = GameContent.LoadDefault();
        Tarnwick.remoteConfig.resource_requirement_balance_id = 1;
        BuildingRequirementBalance.ChosenId = 0;

        LoadGame();

        Assert.Same(content.GetBuilding("Cauldron"), The.Cauldron!.data);
        Assert.Equal(1, Tarnwick.remoteConfig.resource_requirement_balance_id);
    }

    /// <summary>
    /// A null message stands for an accepted id. Ids 0 and 1 exist here, so 2 is just past the end
    /// and -1 just before the start; both get a text that names the refused id.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(2, "there is no balance 2; the content has 0 (the designer data) to 1 in content/balances/")]
    [InlineData(-1, "there is no balance -1")]
    public void AChoiceOutsideTheContentsBalancesIsRefusedByName(int id, string? message)
    {
        var problem = BuildingRequirementBalance.CheckChoice(id, GameContent.LoadDefault().database.balances);
        if (message == null) Assert.Null(problem);
        else Assert.Contains(message, problem);
        // With a single entry in the list only id 0 is left, so 1 is refused here though the
        // loaded content accepts it. This line doesn't depend on the row being tested.
        Assert.Contains("only the designer data (0)", BuildingRequirementBalance.CheckChoice(1, [new()]));
    }
}
