/*
 * Checks the panel that counts down to an interstitial and afterwards pays a resource reward, in a
 * loaded game with the SDK running. StartGame sets up config, SDK, level and the panel of the
 * heads-up display; a test then calls AdsController.TryToPlayInterstitial and follows the panel
 * through countdown, ad and reward by running set lengths of time. Other tests ask only for the
 * choice of reward: which resources the player can gather and which the cauldron still wants.
 * Amounts come from the config, as pack size times ratio.
 */
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.UI;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Tests.Publisher;

public sealed class UIAdDisclaimerTests : PublisherTest
{
    /// <summary>
    /// Both fields are filled by StartGame and stay null in tests that do not call it.
    /// </summary>
    private UIAdDisclaimer _panel = null!;
    private GameObject _root = null!;

    /// <summary>
    /// The defaults allow the ad and the reward: level 5 is above the minimum of 4, the countdown
    /// takes 3 s, and the pack of 200 at a ratio of 0.1 pays 20.
    /// </summary>
    private void StartGame(int rewardEnabled = 1, int delay = 3, int woodAmount = 200, double ratio = 0.1, int level = 5, int minLevel = 4)
    {
        PlatformServices.Device.ReachabilityOverride = InternetReachability.ViaLocalAreaNetwork;
        AnswerConfig(ConfigDocument(d =>
        {
            // Removes the start wait, which would otherwise refuse an interstitial this early.
            d["ad_config"] = new JObject { ["after_start"] = 0 };
            d["game_config"] = new JObject
            {
                ["ad_interstitial_delay"] = delay, ["ad_interstitial_reward_enabled"] = rewardEnabled,
                ["ad_resource_pack_wood_amount"] = woodAmount, ["ad_resource_pack_corrupted_wood_amount"] = woodAmount,
                ["ad_intersitial_reward_ratio"] = ratio, ["ad_interstitial_min_level"] = minLevel,
                ["ad_resource_pack_stone_amount"] = 50,
            };
        }));
        // The config must be served before the SDK starts, and the game loaded before the cauldron
        // and the panel can be reached.
        StartSdk();
        LoadGame();
        The.Cauldron!.Level = level;
        // Leaves time for the first interstitial to load; without a loaded ad there would be
        // nothing to count down to.
        Runner.Run(2f);

        // The heads-up display's own panel.
        _panel = The.UIGameplay!.GetComponentInChildren<UIAdDisclaimer>()!;
        // The object that is switched on and off to show or hide the panel; the component is found
        // through the display whether or not it is visible.
        _root = _panel.referenceObj!;
    }

    /// <summary>
    /// A wood reward may be either kind, so the tests compare the sum of both.
    /// </summary>
    private int Woods => SaveController.inventoryData.GetResourceCount(LootElement.Type.Wood) + SaveController.inventoryData.GetResourceCount(LootElement.Type.CorruptedWood);

    [Fact]
    public void TheCountdownShowsAndThePaidRewardFollowsTheAd()
    {
        StartGame();
        int before = Woods;
        AdsController.TryToPlayInterstitial(TarnwickConfig.AD_INT_CAULDRON_LVL_UP);
        Runner.Step();
        Assert.True(_root.ActiveSelf);
        Assert.Equal("AD IN 3", _panel.timerText!.Text);
        Assert.True(_panel.adObj!.ActiveSelf);
        Runner.Run(2.5f);
        // About half a second is left, shown as 1. The fill has reached roughly 2.5 / 3 = 0.83,
        // which is why the range starts at 0.8.
        Assert.Equal("AD IN 1", _panel.timerText.Text);
        Assert.InRange(_panel.slicedFill!.FillAmount, 0.8f, 1f);

        Runner.Run(3f);                                   // the ad shows for 2 s and closes
        Assert.Equal(20, _panel.LastReward.amount);
        Assert.True(_panel.rewardObj!.ActiveSelf);
        // The panel has two faces, and only one is on at a time: the countdown before the ad, the
        // reward after it.
        Assert.False(_panel.adObj.ActiveSelf);
        Assert.EndsWith("<br>20", _panel.rewardText!.Text, StringComparison.Ordinal);
        Assert.True(_root.ActiveSelf);
        Runner.Run(1f);                                   // the stacks fly to the player and land
        Assert.Equal(before + 20, Woods);
        Runner.Run(1.5f);
        Assert.False(_root.ActiveSelf);
    }

    [Fact]
    public void WithoutTheRewardThePanelOnlyCountsDown()
    {
        StartGame(rewardEnabled: 0);
        int before = Woods;
        AdsController.TryToPlayInterstitial(TarnwickConfig.AD_INT_CAULDRON_LVL_UP);
        Runner.Run(3.1f);
        Runner.Run(0.5f);                                 // closed 0.1 s after the last progress value
        Assert.False(_root.ActiveSelf);
        // Runs beyond the close of the ad, so a reward paid late or a panel opened again would be
        // noticed.
        Runner.Run(3f);
        Assert.Equal(before, Woods);
        Assert.False(_root.ActiveSelf);
    }

    [Fact]
    public void TheRewardIsTheRatioOfThePackRoundedUp()
    {
        // Half of 5 is 2.5, paid as 3. A delay of 0 skips the countdown, so 4 s cover the
        // two-second ad and the flight of the stacks.
        StartGame(delay: 0, woodAmount: 5, ratio: 0.5);
        int before = Woods;
        AdsController.TryToPlayInterstitial(TarnwickConfig.AD_INT_CAULDRON_LVL_UP);
        Runner.Run(4f);
        Assert.Equal(before + 3, Woods);
    }

    [Theory]
    [InlineData(LootElement.Type.Pumpkin, 7, false)]
    [InlineData(LootElement.Type.Pumpkin, 8, true)]
    [InlineData(LootElement.Type.Stone, 8, false)] // no pickaxe
    [InlineData(LootElement.Type.Wood, 1, true)]
    [InlineData(LootElement.Type.Fish, 8, false)]  // no Kraken trade yet
    public void RewardsNeedTheirToolAndPumpkinsALevel(LootElement.Type type, int level, bool available)
    {
        LoadGame();
        // Each row has the sickle, so the two pumpkin rows differ in the level alone: 7 is
        // refused, 8 allowed.
        SaveController.inventoryData.AddTool(ToolType.Sickle);
        The.Cauldron!.Level = level;
        Assert.Equal(available, UIAdDisclaimer.IsLootAvailable(type));
    }

    public static TheoryData<int, bool, (LootElement.Type, int)[], LootElement.Type[]> RewardCases => new()
    {
        // Level 1 asks for no followers: the reward is a resource the cauldron still wants, if the player can gather it.
        { 1, true, [(LootElement.Type.Stone, 5), (LootElement.Type.Wood, 0)], [LootElement.Type.Stone] },
        { 1, false, [(LootElement.Type.Stone, 5)], [LootElement.Type.Wood, LootElement.Type.CorruptedWood] },
        // Level 2 also wants a follower: any resource the player can use.
        { 2, true, [(LootElement.Type.Stone, 5)], [LootElement.Type.Wood, LootElement.Type.CorruptedWood, LootElement.Type.Stone, LootElement.Type.CorruptedStone] },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void TheRewardIsWhatTheCauldronStillNeeds(int level, bool pickaxe, (LootElement.Type, int)[] todo, LootElement.Type[] allowed)
    {
        StartGame(level: level);
        if (pickaxe) SaveController.inventoryData.AddTool(ToolType.Pickaxe);
        // Clears what the level asks for by itself, so that only the row's amounts count. An entry
        // with amount 0, like the wood in the first row, is no longer wanted.
        The.Cauldron!.Requirements.Clear();
        foreach (var (type, amount) in todo) The.Cauldron.Requirements.Add(new Hollowmere.Data.BuildingData.ResourceRequirements(type, amount));
        var seen = new HashSet<LootElement.Type>();
        // The choice is random, so it is drawn 40 times. Subset then demands that no draw falls
        // outside the allowed types, not that each of them turns up.
        for (int i = 0; i < 40; i++) seen.Add(_panel.GenerateReward());
        Assert.Subset(allowed.ToHashSet(), seen);
        if (allowed.Length == 1) Assert.Equal(allowed[0], seen.Single());
    }

    [Fact]
    public void TheHudPanelCountsDownToTheInterstitialAndPaysWhatTheCauldronNeeds()
    {
        // The minimum level is set to 0, because at level 1 the default of 4 would refuse the ad.
        StartGame(level: 1, minLevel: 0, delay: 2, ratio: 0.1);
        SaveController.inventoryData.AddTool(ToolType.Pickaxe);
        The.Cauldron!.Requirements.Clear();
        The.Cauldron.Requirements.Add(new Hollowmere.Data.BuildingData.ResourceRequirements(LootElement.Type.Stone, 5));
        int stone = SaveController.inventoryData.GetResourceCount(LootElement.Type.Stone);
        Assert.False(_root.ActiveSelf);

        AdsController.TryToPlayInterstitial(TarnwickConfig.AD_INT_RESOURCES_ADDED_TO_CAULDRON);
        Runner.Step();
        Assert.Equal("AD IN 2", _panel.timerText!.Text);
        // The ad must hold back until the countdown is over, though it is already loaded.
        Assert.Null(Mediation.Showing);
        Runner.Run(2.1f);
        Assert.Equal("int_resources_added_to_cauldron", Mediation.Showing?.Placement);
        Runner.Run(0.4f);
        // About 2.5 s in, the ad is on screen and the panel is closed; it opens again with the
        // reward once the ad ends at about 4 s.
        Assert.False(_root.ActiveSelf);                   // it closes 0.1 s after the countdown's last value

        Runner.Run(1.6f);                                 // the interstitial closes after 2 s
        Assert.Null(Mediation.Showing);
        Assert.True(_root.ActiveSelf);
        Assert.Equal((LootElement.Type.Stone, 5), (_panel.LastReward.type, _panel.LastReward.amount)); // 10 % of 50
        Assert.Contains(GameResources.GetResourceIconName(LootElement.Type.Stone), _panel.rewardText!.Text, StringComparison.Ordinal);
        // The stones are added when the flying stacks land, not when the panel shows the reward,
        // hence the extra second before counting.
        Runner.Run(1f);
        Assert.Equal(stone + 5, SaveController.inventoryData.GetResourceCount(LootElement.Type.Stone));
    }
}
