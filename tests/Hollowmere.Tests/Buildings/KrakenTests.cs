/*
 * Plays the Kraken and its shrine through real game runs, from saved state to finished trade.
 * StartAt writes the building and progress saves before it starts the game, because the shrine's
 * saved level decides whether the Kraken is awake. CarrySheepToTheKraken then supplies the animal
 * that starts a feed, and the tests step frames until the feed or level-up is over before they
 * read inventory, packs, foam, cameras and pointer. Settings in the static remote config are
 * written before StartAt.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.Resources;
using Hollowmere.Tests.Resources;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Buildings;

/// <summary>The island's Kraken shrine and its Kraken: loading in each state, the summoning, and trading a carried animal for fish.</summary>
public class KrakenTests : AnimalTest
{
    /// <summary>
    /// The element index the shrine is saved under. It has to match the index in the scene, or the
    /// level written by StartAt would not reach the shrine.
    /// </summary>
    public const int SHRINE = 31;

    /// <summary>
    /// Made by the first carry and kept, so a test with several trades takes its sheep from the
    /// same pasture.
    /// </summary>
    private AnimalController? _pasture;

    /// <summary>
    /// Starts the game with the building of index 1, the Cauldron, at level 7 and the shrine at the
    /// given level. shrineReq is the JSON list of what the shrine still needs, where an amount of 0
    /// means that resource is fully delivered.
    /// </summary>
    private void StartAt(int shrineLevel, string shrineReq = "[]")
    {
        Store.SetString(LevelSave.KEY, $$"""{"buildingSaves":[{"index":1,"l":7,"req":[]},{"index":{{SHRINE}},"l":{{shrineLevel}},"req":{{shrineReq}}}]}""");
        Store.SetString(SaveController.SAVE_DATA, """{"corruptionLevel":7}""");
        StartGame();
    }

    /// <summary>
    /// Searched anew at each use, so it follows the active scene, and with inactive objects
    /// included, so it is found in whatever state the save left it.
    /// </summary>
    private Kraken Kraken => Runner.World.Scenes.ActiveScene.FindComponent<Kraken>(includeInactive: true)!;
    private KrakenShrine Shrine => Runner.World.Scenes.ActiveScene.FindComponent<KrakenShrine>(includeInactive: true)!;

    /// <summary>Lifts a sheep of a pasture of its own, then walks into the Kraken's area with it.</summary>
    private Animal CarrySheepToTheKraken()
    {
        _pasture ??= MakePasture(new() { [Type.Sheep] = 1 }, new Spot(Type.Sheep, 0f, 0f, Roam: 0.5f));
        Frame(75);
        var sheep = Spawners(_pasture)[0].Spawned!;
        PutPlayer(Pasture + new Vector3(0f, 0f, -0.7f));
        // The avatar lifts the sheep by standing near it. The loop ends at the first frame of
        // carrying and gives up after 200, which the assertion below then reports.
        for (int f = 0; f < 200 && !Avatar.Picker!.IsCarrying; f++) Frame();
        Assert.True(Avatar.Picker!.IsCarrying);
        Frame(20);
        PutPlayer(Kraken.interactionArea!.Transform.Position);
        Frame(3);
        return sheep;
    }

    /// <summary>
    /// The fish received are the ratio rounded down to an even number, as two equal whole shares
    /// give: 10 is 5 + 5, 3 is 1 + 1 = 2, and 1 leaves 0 for each tentacle.
    /// </summary>
    public static TheoryData<int, int> Ratios => new()
    {
        // fish per animal, fish received
        { 10, 10 },
        { 3, 2 },
        { 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Ratios))]
    public void ACarriedSheepIsEatenAndPaidForInFishThrownFromBothTentacles(int ratio, int fish)
    {
        Tarnwick.remoteConfig.kraken_animal_to_fish_ratio = ratio;
        StartAt(2);
        var sheep = CarrySheepToTheKraken();

        // Three frames after arrival the sheep has already left the player's hands, but the feed
        // still runs; the 150 frames below see it to its end.
        Assert.True(Kraken.IsFeeding);
        Assert.False(Avatar.Picker!.IsCarrying);
        Frame(150);
        Assert.True(sheep.IsDestroyed);
        Assert.False(Kraken.IsFeeding);
        // Thrown and credited fish are checked separately, so a fish that flies without reaching
        // the inventory would be noticed.
        Assert.Equal(fish, Kraken.FishThrown);
        Assert.Equal(fish, SaveController.inventoryData.GetResourceCount(Type.Fish));
        Assert.Equal(1, SaveController.inventoryData.TradesData.fishTrades); // a trade without fish still counts
    }

    [Fact]
    public void TheTradeCountIsSavedAndRestored()
    {
        StartAt(2);
        CarrySheepToTheKraken();
        Frame(150);
        // Reads the stored text itself, so the count is known to be saved before the relaunch and
        // not merely kept in memory.
        Assert.Contains("\"fishTrades\":1", Store.GetString(SaveController.INVENTORY_DATA, ""), StringComparison.Ordinal);

        // Starting again on the same Store stands for closing and reopening the game.
        Relaunch(Store);
        StartGame();
        Assert.Equal(1, SaveController.inventoryData.TradesData.fishTrades);
        Assert.Equal(1, SaveController.inventoryData.GetTradesCompleted(Type.Fish));
    }

    /// <summary>
    /// With 2 needed the pack is closed after trade one, open after trade two and closed after
    /// trade three, so the count must equal the setting and not merely reach it.
    /// </summary>
    public static TheoryData<int, bool[]> PackCounts => new()
    {
        // trades needed, the fish pack open after the first, second and third trade (its reward is taken whenever it opens)
        { 1, [true, false, false] },
        { 2, [false, true, false] },
    };

    [Theory]
    [MemberData(nameof(PackCounts))]
    public void TheFishPackOpensAtExactlyTheConfiguredTradeAndNotAgainAfter(int needed, bool[] open)
    {
        Tarnwick.remoteConfig.ad_required_fish_trades_for_pack = needed;
        StartAt(2);
        var packs = new List<ResourcePack>();
        Runner.World.Scenes.ActiveScene.FindComponents(packs, includeInactive: true);
        var fishPack = packs.Single(p => p.lootType == Type.Fish);
        Assert.False(fishPack.IsActive());
        for (int trade = 0; trade < open.Length; trade++)
        {
            CarrySheepToTheKraken();
            Frame(150);
            Assert.Equal(open[trade], fishPack.IsActive());
            // Without taking the reward the pack would still be open at the next trade, and the
            // check could not tell an old opening from a new one.
            if (fishPack.IsActive()) fishPack.Reward(true); // watched: it closes until its own respawn
        }
    }

    [Fact]
    public void TheHintShowsOnArrivalButNotWhileAFeedIsInProgress()
    {
        StartAt(2);
        var area = Kraken.interactionArea!;
        PutPlayer(area.Transform.Position);
        Frame(3);
        Assert.True(Kraken.IsExplanationShown);
        PutPlayer(Away);
        Frame(20);
        Assert.False(Kraken.IsExplanationShown);

        CarrySheepToTheKraken();
        Assert.True(Kraken.IsFeeding);
        // Leaving and coming back takes only five frames, so the second arrival falls into the
        // feed that has just begun.
        PutPlayer(Away);
        Frame(2);
        PutPlayer(area.Transform.Position);
        Frame(3);
        Assert.False(Kraken.IsExplanationShown);
    }

    public static TheoryData<int, bool, bool> LoadedStates => new()
    {
        // shrine level, Kraken active, area open
        { 0, false, false },
        { 1, false, false },
        { 2, true, true },
    };

    [Theory]
    [MemberData(nameof(LoadedStates))]
    public void AtLoadTheKrakenIsAwakeExactlyWhenTheShrineIsFinished(int level, bool active, bool areaOpen)
    {
        StartAt(level);
        var kraken = Kraken;
        Assert.Equal(level, Shrine.Level);
        // The two foams are opposites: in each loaded state exactly one of them shows. A shrine at
        // level 1 still counts as asleep.
        Assert.Equal(active, kraken.activeFoamFX!.ActiveSelf);
        Assert.Equal(!active, kraken.submergedFoamFX!.ActiveSelf);
        Assert.Equal(active, kraken.visualHolder!.ActiveSelf);
        Assert.Equal(areaOpen, kraken.interactionArea!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheSummoningInARunningGameWakesTheKrakenAsALoadWould()
    {
        // The summoning level with its resources delivered and, for this test, no follower ask.
        StartAt(1, """[{"amount":0,"type":5}]""");
        var shrine = Shrine;
        // Builds a new BuildingData instead of changing the loaded one. The resources are carried
        // over and the follower count of each requirement becomes 0, so the level-up waits for
        // nobody.
        var data = new BuildingData { levelRequirement = shrine.data.levelRequirement };
        foreach (var r in shrine.data.requirements) data.requirements.Add(new BuildingData.Requirements { resources = r.resources, followers = 0 });
        shrine.data = data;
        var kraken = Kraken;
        Assert.True(kraken.submergedFoamFX!.ActiveSelf);

        EnterArea(shrine);
        Frame(20);
        Assert.True(shrine.IsLevellingUp);
        // The level already reads 2 while the summoning is still playing, so the wait below goes
        // by IsLevellingUp and not by the level.
        Assert.Equal(2, shrine.Level);
        for (int f = 0; f < 600 && shrine.IsLevellingUp; f++) Frame();

        Assert.False(shrine.IsLevellingUp);
        Assert.True(kraken.activeFoamFX!.ActiveSelf);
        Assert.False(kraken.submergedFoamFX.ActiveSelf);
        Assert.True(kraken.visualHolder!.ActiveSelf);
        Assert.True(kraken.interactionArea!.GameObject.ActiveSelf);
        Assert.False(kraken.interactionArea.IsLocked);
        // Camera and controls must be back with the player, or he could not go on after the
        // summoning.
        Assert.Equal(GameCamera.Player, The.CameraController!.ActiveCamera);
        Assert.True(Hollowmere.Player.Controls.Enabled);

        // A full trade shows that the Kraken woken in play also works, and does not only look
        // awake.
        CarrySheepToTheKraken();
        Frame(150);
        Assert.Equal(1, SaveController.inventoryData.TradesData.fishTrades);
    }

    /// <summary>
    /// Replaces the shrine's data with a copy that keeps level requirement and resources but asks
    /// for the given number of followers at each level.
    /// </summary>
    private void AskFollowersAtTheSummoning(int followers)
    {
        var shrine = Shrine;
        var data = new BuildingData { levelRequirement = shrine.data.levelRequirement };
        foreach (var r in shrine.data.requirements) data.requirements.Add(new BuildingData.Requirements { resources = r.resources, followers = followers });
        shrine.data = data;
    }

    [Fact]
    public void TheRebuiltShrineAsksForItsFollowersBeforeAnyResource()
    {
        StartAt(1);
        var shrine = Shrine;
        int wanted = shrine.data.GetRequirements(1)!.followers;
        // Guards the checks below: with no followers wanted there would be nothing for the bubble
        // and the spots to show.
        Assert.True(wanted > 0);
        Frame();
        Assert.True(shrine.FollowerBubble!.IsShown);
        Assert.False(shrine.RequirementBubble!.IsShown);
        Assert.Equal(wanted, shrine.followerSpots!.SpotList.Count(s => s.GameObject.ActiveSelf));
    }

    [Fact]
    public void ThePointerShowsOnlyWhileTheIslandHoldsEnoughFollowersForTheShrine()
    {
        StartAt(1);
        int available = Hollowmere.Followers.FollowerManager.Instance.GetAvailableFollowers().Length;
        var area = Shrine.interactionArea!.Transform;

        // One follower more than the island has, so the request just fails; the second half asks
        // for exactly the available number and just succeeds.
        AskFollowersAtTheSummoning(available + 1);
        // Clears a pointer the start of the game may have set, so HasPointer tells only of the
        // call that follows.
        The.PointerManager!.TogglePointer(area, false, Hollowmere.UI.UIPointer.Type.Kraken);
        Shrine.TogglePointerArrow(true);
        Assert.False(Shrine.IsProgressionPossible());
        Assert.False(The.PointerManager.HasPointer(area));

        AskFollowersAtTheSummoning(available);
        Shrine.TogglePointerArrow(true);
        Assert.True(Shrine.IsProgressionPossible());
        Assert.True(The.PointerManager.HasPointer(area));
    }

    [Fact]
    public void TheRebuildWakesTheKrakenBelowTheWavesAndShowsItThroughTheHintCamera()
    {
        StartAt(0, """[{"amount":0,"type":2},{"amount":0,"type":6}]""");
        var shrine = Shrine;
        var kraken = Kraken;
        var cameras = new List<GameCamera>();
        EnterArea(shrine);
        // The first 30 frames run regardless, because the level-up has not begun when the player
        // enters. After that the loop lasts as long as the level-up, up to 600 frames.
        for (int f = 0; f < 600 && (shrine.IsLevellingUp || f < 30); f++)
        {
            Frame();
            // Notes a camera only when it changes, so the list is the order of the shots and its
            // last entry is where the view came to rest.
            if (cameras.Count == 0 || cameras[^1] != The.CameraController!.ActiveCamera) cameras.Add(The.CameraController!.ActiveCamera);
        }

        Assert.Equal(1, shrine.Level);
        Assert.Contains(GameCamera.KrakenHint, cameras);
        Assert.Equal(GameCamera.Player, cameras[^1]);
        Assert.Equal(Hollowmere.Content.KrakenModels.STIRRING, kraken.animator!.CurrentState!.Name);
        Assert.True(kraken.submergedFoamFX!.ActiveSelf);
        // At level 1 the Kraken stirs below the water but cannot be traded with yet.
        Assert.False(kraken.interactionArea!.GameObject.ActiveSelf);
        Assert.True(shrine.visualStages[1]!.ActiveSelf);
    }
}
