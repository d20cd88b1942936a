using System.Numerics;
using Hollowmere.Autoplay;
using Hollowmere.Buildings;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Persistence;
using Hollowmere.Tests.Player;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Autoplay;

/// <summary>The scripted player, through the same finger events a player makes, takes an island sheep to the summoned Kraken.</summary>
public class KrakenTradeScriptTests : PlayerTest
{
    [Fact]
    public void TheBotCarriesAnAnimalToTheSummonedKrakenAndReceivesFish()
    {
        // A game well into the island: the Cauldron at level 7 and the Kraken summoned at its shrine.
        Store.SetString(LevelSave.KEY, """{"buildingSaves":[{"index":1,"l":7,"req":[]},{"index":31,"l":2,"req":[]}]}""");
        Store.SetString(SaveController.SAVE_DATA, """{"corruptionLevel":7}""");
        LoadGame();
        // The island's own ground, shore and all.
        Runner.World.Physics.Ground = IslandTerrain.Shared(ContentLoader.LocateRoot()).HeightField();
        var kraken = Runner.World.Scenes.ActiveScene.FindComponent<Kraken>(includeInactive: true)!;
        var area = kraken.interactionArea!.Transform.Position;
        var bot = new ScriptedPlayer(Touch);
        int fishBefore = SaveController.inventoryData.GetResourceCount(Type.Fish);

        bot.PickUpAnimal(timeout: 60f)
            // Round the Cauldron and the shrine rather than through them.
            .WalkTo(new Vector3(6f, 0f, 4f), within: 1f)
            .WalkTo(new Vector3(4f, 0f, 26f), within: 1f)
            .DeliverAnimalTo(area, "the Kraken")
            .WaitUntil(() => SaveController.inventoryData.GetResourceCount(Type.Fish) >= fishBefore + 10, "ten fish are in the pack", timeout: 10f);
        for (int f = 0; f < 60 * 50 * 3 && !bot.IsIdle; f++)
        {
            bot.Update(TICK);
            Frame();
        }

        Assert.Null(bot.Failure);
        Assert.Equal(fishBefore + 10, SaveController.inventoryData.GetResourceCount(Type.Fish));
        Assert.Equal(1, SaveController.inventoryData.TradesData.fishTrades);
        Assert.Equal(10, kraken.FishThrown);
    }
}
