/*
 * Tests the packs that pay resources for a watched ad, from splitting and pricing the reward to
 * the button, the ad and the return of the pack. The first theories call static methods and need
 * no game. The others build packs through MakePack, which leaves them hidden until Activate finds
 * their loot available. Tests that show an ad set reachability, start the SDK and load the game
 * before clicking, because the outcome depends on all three.
 */
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Newtonsoft.Json.Linq;
using T = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Publisher;

public sealed class ResourcePackTests : PublisherTest
{
    /// <summary>
    /// The stack size is the amount divided by the wanted count, rounded down but at least 1, and
    /// the remainder forms a last stack. So 25 in 10 gives twelve stacks of 2 and one of 1, which
    /// is more stacks than wanted, while 7 in 10 gives seven of 1. A wanted count of zero or less
    /// gives stacks of 1 instead of a division error.
    /// </summary>
    [Theory]
    [InlineData(20, 10, new[] { 2, 2, 2, 2, 2, 2, 2, 2, 2, 2 })]
    [InlineData(25, 10, new[] { 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 1 })]
    [InlineData(7, 10, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(0, 10, new int[0])]
    [InlineData(3, 0, new[] { 1, 1, 1 })]
    [InlineData(3, -2, new[] { 1, 1, 1 })]
    [InlineData(200, 10, new[] { 20, 20, 20, 20, 20, 20, 20, 20, 20, 20 })]
    public void RewardsAreSplitIntoStacks(int amount, int wanted, int[] stacks)
    {
        Assert.Equal(stacks, ResourcePack.GenerateChunks(amount, wanted));
    }

    /// <summary>
    /// The last three rows are types without a pack of their own, one of them outside the enum.
    /// They fall back to an amount of 1 and the wood placement, so a caller gets a usable pair for
    /// any value.
    /// </summary>
    [Theory]
    [InlineData(T.Wood, 200, "rew_resources_wood")]
    [InlineData(T.Stone, 100, "rew_resources_stone")]
    [InlineData(T.Mushroom, 100, "rew_resources_mushroom")]
    [InlineData(T.Pumpkin, 50, "rew_resources_pumpkin")]
    [InlineData(T.CorruptedWood, 200, "rew_resources_corruptedWood")]
    [InlineData(T.CorruptedStone, 100, "rew_resources_corruptedStone")]
    [InlineData(T.CorruptedMushroom, 100, "rew_resources_corruptedMushroom")]
    [InlineData(T.CorruptedPumpkin, 50, "rew_resources_corruptedPumpkin")]
    [InlineData(T.Fish, 40, "rew_resources_fish")]
    [InlineData(T.Sheep, 1, "rew_resources_wood")]
    [InlineData(T.Unset, 1, "rew_resources_wood")]
    [InlineData((T)99, 1, "rew_resources_wood")]
    public void EachTypeHasItsAmountAndPlacement(T type, int amount, string placement)
    {
        Assert.Equal(amount, ResourcePack.GetAmountFromType(type));
        Assert.Equal(placement, ResourcePack.GetIdFromType(type));
    }

    /// <summary>A pack as the island has them, hidden as the registry leaves it.</summary>
    private static ResourcePack MakePack(T normal, T corrupted, float x = 0f)
    {
        var spot = new IslandTerrainData.ResourcePackSpot { lootType = normal, corruptedType = corrupted, x = x };
        var pack = ResourcePackModels.Build(spot, new System.Numerics.Vector3(x, 0f, 0f), new GameObject("Packs").Transform);
        // Starting hidden lets the tests see that Activate itself shows the pack.
        pack.GameObject.SetActive(false);
        return pack;
    }

    /// <summary>
    /// The third row holds the matching type in second place and still expects false, so the order
    /// of the array matters. An empty array has no first type and gives false.
    /// </summary>
    [Theory]
    [InlineData(new T[0], false)]
    [InlineData(new[] { T.Fish }, true)]
    [InlineData(new[] { T.Wood, T.Fish }, false)]
    public void APackSupportsTheFirstTypeAsked(T[] types, bool supported)
    {
        Assert.Equal(supported, MakePack(T.Fish, T.Fish).SupportsAnyOfTheseTypes(types));
    }

    [Fact]
    public void APackActivatesOnlyWhenItsLootIsAvailable()
    {
        LoadGame();
        var stone = MakePack(T.Stone, T.CorruptedStone);
        stone.Activate();
        Assert.False(stone.IsActive());
        // Stone becomes available with the pickaxe. The same pack is activated again, so an
        // earlier refusal must not stick.
        SaveController.inventoryData.AddTool(ToolType.Pickaxe);
        stone.Activate();
        Assert.True(stone.IsActive());
        Assert.True(stone.GameObject.ActiveSelf);

        var fish = MakePack(T.Fish, T.Fish);
        // The limit is inclusive: with 2 trades required, 1 is refused and 2 is enough.
        Tarnwick.remoteConfig.ad_required_fish_trades_for_pack = 2;
        SaveController.inventoryData.TradesData.fishTrades = 1;
        fish.Activate();
        Assert.False(fish.IsActive());
        SaveController.inventoryData.TradesData.fishTrades = 2;
        fish.Activate();
        Assert.True(fish.IsActive());
    }

    [Fact]
    public void CorruptionRepricesAnActivePackAtOnce()
    {
        LoadGame();
        // The crate spans about 9.35 to 10.65 from the centre: radius 10 cuts it, 11 covers it.
        var pack = MakePack(T.Wood, T.CorruptedWood, x: 10f);
        pack.Activate();
        Runner.Step();
        var place = pack.GetComponent<Hollowmere.Corruption.Corruptable>()!;
        Assert.Equal((T.Wood, 200, "rew_resources_wood"), (pack.CurrentReward.type, pack.CurrentReward.amount, pack.id));
        // Radius 11 covers the crate completely, and only then does the pack change to its
        // corrupted type. Both wood types pay 200, so it is the type, the id and the icon that
        // prove the change.
        place.UpdateCorruptionState(11f);
        Assert.Equal(CorruptionState.Corrupted, place.State);
        Assert.Equal((T.CorruptedWood, 200, "rew_resources_corruptedWood"), (pack.CurrentReward.type, pack.CurrentReward.amount, pack.id));
        Assert.Contains("+200", pack.Button!.text!.Text, StringComparison.Ordinal);
        Assert.Contains(GameResources.GetResourceIconName(T.CorruptedWood), pack.Button.text.Text, StringComparison.Ordinal);
        // A partly covered crate counts as Mixed and is priced as normal wood again, without being
        // deactivated on the way.
        place.UpdateCorruptionState(10f);
        Assert.Equal(CorruptionState.Mixed, place.State);
        Assert.Equal(T.Wood, pack.CurrentReward.type);
        Assert.True(pack.IsActive());
    }

    [Fact]
    public void TheButtonShowsTheRewardAndFollowsThePlayer()
    {
        LoadGame();
        var pack = MakePack(T.Wood, T.CorruptedWood);
        // With the body's radius of 0.5 the two spheres touch up to 2.5 apart, so the distances 10
        // and 1 used below are clearly outside and inside.
        pack.GameObject.GetComponent<Hollowmere.Engine.Physics.SphereCollider>()!.Radius = 2f;
        pack.Activate();
        var button = pack.Button!;
        Assert.Same(pack.Transform.Children[0], button.Transform.Parent);
        Assert.StartsWith("+200<voffset=5><size=52><sprite=\"Resources_Atlas_Overlay\" name=\"", button.text!.Text, StringComparison.Ordinal);
        // The label's icon is one the atlas of that name has.
        Assert.True(Hollowmere.Engine.UI.SpriteAtlasLibrary.TryGet("Resources_Atlas_Overlay", out var overlay));
        Assert.NotNull(overlay.Get(GameResources.GetResourceIconName(T.Wood)));

        var body = new GameObject("Body");
        // The body hangs under the player, which is how the pack's trigger can take it for the
        // player. Its world position is set afterwards, so the player's own place does not matter.
        body.Transform.SetParent(The.Player!.Transform, false);
        body.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        body.AddComponent<Hollowmere.Engine.Physics.SphereCollider>().Radius = 0.5f;
        Runner.Run(0.5f);
        // Hides the button by hand while the body is out of reach, so that its return below can
        // only come from the body entering.
        button.ToggleButton(false);
        Runner.Run(0.5f);
        Assert.False(button.GameObject.ActiveSelf);

        body.Transform.Position = new System.Numerics.Vector3(1f, 0f, 0f);
        Runner.Run(0.5f);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.True(button.button!.Interactable);
        body.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        Runner.Run(0.5f);
        Assert.False(button.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, "NO INTERNET CONNECTION")]
    [InlineData(true, false, "AD NOT READY, TRY AGAIN")]
    [InlineData(true, true, "")]
    public void TheButtonSaysWhyThereIsNoAd(bool connected, bool adsRunning, string message)
    {
        PlatformServices.Device.ReachabilityOverride = connected ? InternetReachability.ViaLocalAreaNetwork : InternetReachability.NotReachable;
        // The SDK is started in just the last row, so the middle row has a connection but no ads
        // and gets the other message.
        if (adsRunning) StartSdk();
        LoadGame();
        Runner.Run(2f);
        var pack = MakePack(T.Wood, T.CorruptedWood);
        pack.Activate();
        pack.Button!.button!.Click();
        Assert.Equal(message, pack.Button.LastMessage);
        // The pack waits for a result only if an ad was really requested; with an error message it
        // stays free for another click.
        Assert.Equal(adsRunning, pack.waitingForResponse);
    }

    [Fact]
    public void WatchingPaysTheRewardHidesThePackAndBringsItBack()
    {
        PlatformServices.Device.ReachabilityOverride = InternetReachability.ViaLocalAreaNetwork;
        // A reward of 25 differs from the default of 200, so the payment also proves that the
        // fetched tuning is used.
        AnswerConfig(ConfigDocument(d => d["game_config"] = new JObject { ["ad_resource_pack_respawn_time"] = 30, ["ad_resource_pack_wood_amount"] = 25 }));
        StartSdk();
        LoadGame();
        AdsController.Init();
        Runner.Run(2f);
        var pack = MakePack(T.Wood, T.CorruptedWood);
        pack.Activate();
        // Read before the ad starts, so the check measures the gain and does not depend on what
        // the loaded game already holds.
        int before = SaveController.inventoryData.GetResourceCount(T.Wood);

        pack.PlayAd();
        Assert.Equal("rew_resources_wood", EventRecord("rew_start").Value<string>("placement"));
        Runner.Run(5f);
        Assert.Equal(before + 25, SaveController.inventoryData.GetResourceCount(T.Wood));
        Assert.False(pack.IsActive());
        Assert.False(pack.GameObject.ActiveSelf);
        // Brings the total to 35 seconds, so the 30 have passed even if they began only when the
        // ad ended.
        Runner.Run(30f);
        Assert.True(pack.IsActive());
        Assert.True(pack.GameObject.ActiveSelf);
    }
}
