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
    private UIAdDisclaimer _panel = null!;
    private GameObject _root = null!;

    private void StartGame(int rewardEnabled = 1, int delay = 3, int woodAmount = 200, double ratio = 0.1)
    {
        PlatformServices.Device.ReachabilityOverride = InternetReachability.ViaLocalAreaNetwork;
        AnswerConfig(ConfigDocument(d =>
        {
            d["ad_config"] = new JObject { ["after_start"] = 0 };
            d["game_config"] = new JObject
            {
                ["ad_interstitial_delay"] = delay, ["ad_interstitial_reward_enabled"] = rewardEnabled,
                ["ad_resource_pack_wood_amount"] = woodAmount, ["ad_resource_pack_corrupted_wood_amount"] = woodAmount,
                ["ad_intersitial_reward_ratio"] = ratio,
            };
        }));
        StartSdk();
        LoadGame();
        The.Cauldron!.level = 5;
        Runner.Run(2f);

        var holder = new GameObject("AdDisclaimer");
        _root = new GameObject("Panel");
        _root.Transform.SetParent(holder.Transform, false);
        _root.SetActive(false);
        _panel = holder.AddComponent<UIAdDisclaimer>();
        _panel.referenceObj = _root;
        _panel.timerText = Child("Timer").AddComponent<UiText>();
        _panel.rewardText = Child("Reward").AddComponent<UiText>();
        _panel.slicedFill = Child("Fill").AddComponent<UiImage>();
        _panel.rewardObj = Child("RewardPanel");
        _panel.adObj = Child("AdPanel");
    }

    private GameObject Child(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_root.Transform, false);
        return go;
    }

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
        Assert.Equal("AD IN 1", _panel.timerText.Text);
        Assert.InRange(_panel.slicedFill!.FillAmount, 0.8f, 1f);

        Runner.Run(3f);                                   // the ad shows for 2 s and closes
        Assert.Equal(before + 20, Woods);
        Assert.Equal(20, _panel.LastReward.amount);
        Assert.True(_panel.rewardObj!.ActiveSelf);
        Assert.False(_panel.adObj.ActiveSelf);
        Assert.EndsWith("<br>20", _panel.rewardText!.Text, StringComparison.Ordinal);
        Assert.True(_root.ActiveSelf);
        Runner.Run(2.5f);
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
        Runner.Run(3f);
        Assert.Equal(before, Woods);
        Assert.False(_root.ActiveSelf);
    }

    [Fact]
    public void TheRewardIsTheRatioOfThePackRoundedUp()
    {
        StartGame(delay: 0, woodAmount: 5, ratio: 0.5);
        int before = Woods;
        AdsController.TryToPlayInterstitial(TarnwickConfig.AD_INT_CAULDRON_LVL_UP);
        Runner.Run(3f);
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
        SaveController.inventoryData.AddTool(ToolType.Sickle);
        The.Cauldron!.level = level;
        Assert.Equal(available, UIAdDisclaimer.IsLootAvailable(type));
    }
}
