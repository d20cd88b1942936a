/*
 * Plays through the reward packs in the loaded game scene: when they are offered, how a watched ad
 * pays out, and how they come back. StartIsland answers the remote config, starts the SDK and
 * loads the game, in that order, so that the scene comes up with the test's values. Tests then
 * find a pack with Pack, move the player with WalkTo, and let the runner pass time for buttons,
 * ads and flying loot. Results are read from the saved inventory and the packs' own state, with
 * Live finding the loot and texts that were spawned.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Physics;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.Resources;
using Hollowmere.UI;
using Newtonsoft.Json.Linq;
using T = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Publisher;

/// <summary>The packs of the real island, met by the player in the running game.</summary>
public sealed class IslandResourcePackTests : PublisherTest
{
    /// <summary>
    /// The defaults give 25 wood, a 30-second respawn and no level requirement, so the wood pack is
    /// on offer from the start.
    /// </summary>
    private void StartIsland(int woodAmount = 25, int respawn = 30, int levelRequirement = 0)
    {
        PlatformServices.Device.ReachabilityOverride = InternetReachability.ViaLocalAreaNetwork;
        AnswerConfig(ConfigDocument(d => d["game_config"] = new JObject
        {
            ["ad_resource_pack_respawn_time"] = respawn,
            ["ad_resource_pack_wood_amount"] = woodAmount,
            ["ad_resource_level_requirement"] = levelRequirement,
        }));
        StartSdk();
        LoadGame();
        Runner.Run(2f); // the first rewarded ads load
    }

    /// <summary>Active components of the kind in the scene and among the objects that outlive it (the pools).</summary>
    private List<TC> Live<TC>() where TC : class
    {
        var found = new List<TC>();
        var more = new List<TC>();
        Runner.World.Scenes.ActiveScene.FindComponents(found);
        Runner.World.Scenes.Persistent.FindComponents(more);
        found.AddRange(more);
        return found;
    }

    /// <summary>
    /// Single throws unless exactly one pack has the type, so this relies on one pack per loot
    /// type. Inactive packs are found too, because the list belongs to the world controller and not
    /// to a search for active objects.
    /// </summary>
    private static ResourcePack Pack(T type) => The.WorldController!.ResourcePacks.Single(p => p.lootType == type);

    /// <summary>
    /// Moves the player at once and runs no frame. Whatever reacts to the player being near needs a
    /// Runner.Run afterwards.
    /// </summary>
    private static void WalkTo(Vector3 position)
    {
        var motor = The.Player!.character!.GetComponent<CharacterMotor>()!;
        motor.SetPosition(position);
    }

    [Fact]
    public void TheIslandOffersAPackPerLootTypeOnceItsToolIsOwned()
    {
        StartIsland();
        var packs = The.WorldController!.ResourcePacks;
        Assert.Equal(new[] { T.Wood, T.Stone, T.Mushroom, T.Pumpkin, T.Fish }, packs.Select(p => p.lootType).ToArray());
        // Wood needs no tool; stone waits for the pickaxe, the fish pack for a Kraken trade.
        Assert.Equal(new[] { true, false, false, false, false }, packs.Select(p => p.IsActive() && p.GameObject.ActiveSelf).ToArray());

        SaveController.inventoryData.AddTool(ToolType.Pickaxe);
        // Owning the tool is not enough by itself: the packs are checked again when the controller
        // is asked to.
        The.WorldController.TryToEnableResourcePacks();
        Assert.True(Pack(T.Stone).IsActive());

        SaveController.inventoryData.TradesData.fishTrades = Tarnwick.remoteConfig.ad_required_fish_trades_for_pack;
        // The fish pack already meets its condition here, yet a call for wood must leave it alone.
        // The next call names fish and switches it on.
        The.WorldController.TryToEnableResourcePacksOfLootType([T.Wood]);
        Assert.False(Pack(T.Fish).IsActive());
        The.WorldController.TryToEnableResourcePacksOfLootType([T.Fish]);
        Assert.True(Pack(T.Fish).IsActive());
    }

    [Fact]
    public void BelowTheLevelRequirementNoPackShowsAndTheAdFlowWaits()
    {
        StartIsland(levelRequirement: 3);
        Assert.All(The.WorldController!.ResourcePacks, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Empty(The.WorldController.GetUnlockedResourcePacks());
        // Asking for wood by name does not get round the level requirement either.
        The.WorldController.TryToEnableResourcePacksOfLootType([T.Wood]);
        Assert.False(Pack(T.Wood).IsActive());
    }

    [Fact]
    public void APackIsOfferedWatchedRewardedWithClaimedStacksCooledDownAndBack()
    {
        StartIsland(woodAmount: 25, respawn: 30);
        var pack = Pack(T.Wood);
        var button = pack.Button!;
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale); // nothing offered from afar

        WalkTo(pack.Transform.Position + new Vector3(1f, 0f, 0f));
        Runner.Run(0.5f);
        // The button is opened and shut by its scale, so zero means hidden and one fully shown.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.StartsWith("+25", button.text!.Text, StringComparison.Ordinal);

        int before = SaveController.inventoryData.GetResourceCount(T.Wood);
        bool? result = null;
        // The result stays null until the ad reports back, which lets the wait below tell "not
        // finished" from "finished without a reward".
        AdsController.OnRewardedFinished += (_, ok) => result = ok;
        button.button!.Click();
        Assert.True(pack.waitingForResponse);
        Assert.Equal(("rew_resources_wood"), Mediation.Showing?.Placement);
        Runner.RunUntil(() => result != null, 600);
        Assert.True(result);

        // Paid as thirteen stacks (twelve of 2, one of 1) that scatter and fly in; nothing is credited before they land.
        var stacks = Live<Loot>().Where(l => l.lootType == T.Wood).ToList();
        Assert.Equal(25, stacks.Sum(l => l.Amount));
        Assert.Equal(13, stacks.Count);
        // Distance is measured on the ground plane only, since the stacks may be at differing
        // heights while they scatter.
        Assert.All(stacks, l => Assert.InRange(Vector2.Distance(new(l.Transform.Position.X, l.Transform.Position.Z), new(pack.Transform.Position.X, pack.Transform.Position.Z)), 0.4f, 2.1f));
        Assert.Equal(before, SaveController.inventoryData.GetResourceCount(T.Wood));
        Assert.Contains(Live<WorldText>(), t => t.textMesh!.Text.StartsWith("+25", StringComparison.Ordinal));

        // Two seconds are enough for the stacks to fly in. The total is then checked in the
        // inventory and again in the stored JSON, which proves that the payout was saved.
        Runner.Run(2f);
        Assert.Equal(before + 25, SaveController.inventoryData.GetResourceCount(T.Wood));
        Assert.Contains($"\"wood\":{before + 25}", Store.GetString(SaveController.INVENTORY_DATA), StringComparison.Ordinal);
        Assert.False(pack.IsActive());
        Assert.False(pack.GameObject.ActiveSelf);

        // With the 2 seconds above this makes about 28 since the reward, short of the 30-second
        // respawn. Three more give about 31, and the pack is back.
        Runner.Run(26f);
        Assert.False(pack.IsActive());
        Runner.Run(3f);
        Assert.True(pack.IsActive());
        Assert.True(pack.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePacksAreRevealedOnlyAtTheLevelTheyUnlock()
    {
        StartIsland(levelRequirement: 0);
        var world = The.WorldController!;
        // The wood pack, the one usable from the start, is the one marked for the reveal.
        Assert.Equal([Pack(T.Wood)], world.GetUnlockedResourcePacks());
        // One level further the wood pack is no longer listed as newly unlocked, though it stays
        // active. The list is for the reveal and does not tell which packs can be used.
        The.Cauldron!.Level = 1;
        Assert.Empty(world.GetUnlockedResourcePacks());
        Assert.True(Pack(T.Wood).IsActive());
    }

    [Fact]
    public void OnlyTheShownButtonTakesPresses()
    {
        StartIsland();
        var button = Pack(T.Wood).Button!;
        bool OnButton(Vector2 screen)
        {
            var hit = Hollowmere.Engine.UI.UiEventSystem.Raycast(screen);
            // The ray may hit a part inside the button, such as its label, so the hit's ancestry
            // is checked.
            return hit != null && hit.Transform.IsChildOf(button.Transform);
        }
        var camera = Hollowmere.Engine.Rendering.Camera.Main!;
        // Worked out anew on each call, because the camera may have moved once the player has
        // walked.
        Vector2 ButtonOnScreen()
        {
            var p = camera.WorldToScreenPoint(button.Transform.Position);
            return new Vector2(p.X, p.Y);
        }

        // Popped shut it is no target anywhere, where a press would otherwise start a drag of the joystick.
        for (float x = 40f; x < 1280f; x += 80f)
            for (float y = 40f; y < 720f; y += 80f)
                Assert.False(OnButton(new Vector2(x, y)), $"the hidden button took a press at {x}, {y}");
        // The grid's points are 80 pixels apart and could miss the button, so its own position is
        // tried as well.
        Assert.False(OnButton(ButtonOnScreen()));

        WalkTo(Pack(T.Wood).Transform.Position + new Vector3(1f, 0f, 0f));
        Runner.Run(0.5f);
        Assert.True(OnButton(ButtonOnScreen()));
    }

    [Fact]
    public void ARewardedAdClosedEarlyPaysNothingAndThePackStays()
    {
        StartIsland();
        var pack = Pack(T.Wood);
        int before = SaveController.inventoryData.GetResourceCount(T.Wood);
        pack.PlayAd();
        Runner.Run(1f);
        // One second in, there are still more than 2 seconds to go, so closing the ad now really
        // is early.
        Assert.True(Mediation.ShowingSecondsLeft is > 2f and < 3.5f);
        Mediation.CloseShowing();
        Runner.Run(3f);
        Assert.Null(Mediation.Showing);
        Assert.False(pack.waitingForResponse);
        // No reward means no cooldown: the pack stays on offer and no longer waits for an answer.
        Assert.True(pack.IsActive());
        Assert.Equal(before, SaveController.inventoryData.GetResourceCount(T.Wood));
    }

    [Fact]
    public void WithoutConnectionTheButtonSaysSoOverThePack()
    {
        StartIsland();
        // Cut only after the start, which needs the connection to load its ads.
        PlatformServices.Device.ReachabilityOverride = InternetReachability.NotReachable;
        var button = Pack(T.Wood).Button!;
        button.OnButton();
        var message = Live<WorldText>().Single(t => t.textMesh!.Text == "NO INTERNET CONNECTION");
        // No frame runs between the press and this check, so the message is still where it was
        // spawned: 1 up and 1 back along Z from the button.
        Assert.Equal(button.Transform.Position + new Vector3(0f, 1f, -1f), message.Transform.Position);
        Assert.False(Pack(T.Wood).waitingForResponse);
    }
}
