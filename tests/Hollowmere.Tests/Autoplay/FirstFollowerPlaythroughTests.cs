using System.Numerics;
using Hollowmere.Autoplay;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Tests.Player;

namespace Hollowmere.Tests.Autoplay;

/// <summary>
/// From a fresh save to Cauldron level 3 with the scripted player, through the same finger events
/// a player makes. The island's resource nodes are not placed in the game scene yet, so what the
/// player would gather is handed to the inventory on arriving at each building; everything else (building,
/// converting, leading, seating, levelling up) is played.
/// </summary>
public sealed class FirstFollowerPlaythroughTests : PlayerTest
{
    private const int HUT = 10;
    private const int HUT_VILLAGER = 21;

    private static SaveController.InventoryData Inventory => SaveController.inventoryData;
    private static Cauldron Cauldron => The.Cauldron!;

    private static Func<bool> Settled(Building b, int level) =>
        () => b.Level == level && !b.IsLevellingUp && Controls.Enabled;

    private static Vector3 AreaOf(Building b) => b.interactionArea!.Transform.Position;

    [Fact]
    public void TheScriptedPlayerConvertsAFollowerSeatsItAtTheCauldronAndReachesLevelThree()
    {
        LoadGame();
        var bot = new ScriptedPlayer(Touch);
        var hut = The.WorldController!.GetBuildingByElementId(HUT)!;
        var villager = FollowerManager.Instance.Creators.Single(c => c.elementIndex == HUT_VILLAGER).Follower!;
        var assign = The.UIWorldCanvas!.assignButton!;
        Assert.Equal(Follower.State.Idle, villager.CurrentState);

        bot.Do(() => Inventory.AddResource(LootElement.Type.Wood, 10, true))
            .WalkTo(AreaOf(Cauldron))
            .WaitUntil(Settled(Cauldron, 1), "the Cauldron is rebuilt", 30f)
            // The first spread reaches the hut: its villager is corrupted and the hut can be built.
            .Do(() => Assert.Equal(Follower.State.Corrupted, villager.CurrentState))
            .WalkTo(AreaOf(hut))
            .Do(() => Inventory.AddResource(LootElement.Type.Wood, hut.Requirements.Sum(r => r.amount), true))
            .WaitUntil(Settled(hut, 1), "the hut is built", 30f)
            .WaitUntil(() => villager.CurrentState == Follower.State.Convertable, "the villager can be converted", 5f)
            .WalkTo(AreaOf(Cauldron))
            .Do(() =>
            {
                Inventory.AddResource(LootElement.Type.Wood, 20, true);
                Inventory.AddResource(LootElement.Type.Stone, 5, true);
            })
            .WaitUntil(Settled(Cauldron, 2), "the Cauldron reaches level 2", 30f)
            .Do(() => Assert.True(Cauldron.RequiresFollowers()))
            .WalkTo(() => villager.Transform.Position, 1.2f, "the villager")
            .WaitUntil(() => villager.CurrentState == Follower.State.Following && Controls.Enabled, "the villager follows", 10f)
            .WalkTo(AreaOf(Cauldron))
            .Do(() =>
            {
                foreach (var line in Cauldron.Requirements) Inventory.AddResource(line.type, line.amount, true);
            })
            .TapUi(() => assign.IsVisible ? assign.root!.GetComponent<Engine.UI.RectTransform>() : null, "the assign button", 10f)
            .WaitUntil(() => Cauldron.followerSpots!.GetActiveSlotCount() == 1, "the follower is seated", 15f)
            .WaitUntil(() => Cauldron.IsLevellingUp, "the level-up begins", 15f)
            .WaitUntil(Settled(Cauldron, 3), "the Cauldron reaches level 3", 40f);

        for (int frame = 0; frame < 60 * 60 * 4 && !bot.IsIdle; frame++)
        {
            bot.Update(TICK);
            Frame();
        }

        Assert.Null(bot.Failure);
        Assert.True(bot.IsIdle);
        Assert.Equal(3, Cauldron.Level);
        Assert.Equal(3, SaveController.data.corruptionLevel);
        // After the ritual the worker is tired and waits near the Cauldron to be fed.
        Assert.Equal(Follower.State.Working, villager.CurrentState);
        Assert.True(villager.Requirement.amount > 0);
        Assert.True(villager.IsExhausted);
    }
}
