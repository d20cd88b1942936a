/*
 * Checks when AdsController shows an interstitial and when a watched reward pack comes back.
 * StartGame prepares the connection, the cauldron level and the remote config, starts the SDK, and
 * then subscribes to the controller's events, which fill _progress and _ended. The tests make
 * requests, let the runner pass simulated time, and compare those records with the analytics
 * events. Shown counts the int_start events, so an ad counts only once its start has been
 * reported.
 */
using Hollowmere.Buildings;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Publisher;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Tests.Publisher;

public sealed class AdsControllerTests : PublisherTest
{
    private const string PLACE = TarnwickConfig.AD_INT_CAULDRON_LVL_UP;
    private readonly List<float> _progress = new();
    private int _ended;

    /// <summary>
    /// The defaults let a request through: level 5 is above the minimum, and the threshold of 25
    /// gathers is out of the way. The config must be answered before StartSdk, which runs with
    /// those values.
    /// </summary>
    private void StartGame(int cauldronLevel = 5, int delay = 3, int gatherActions = 25)
    {
        PlatformServices.Device.ReachabilityOverride = InternetReachability.ViaLocalAreaNetwork;
        new GameObject("Cauldron").AddComponent<Cauldron>().Level = cauldronLevel;
        AnswerConfig(ConfigDocument(d =>
        {
            d["ad_config"] = new JObject { ["after_start"] = 0 };
            d["game_config"] = new JObject { ["ad_interstitial_delay"] = delay, ["ad_interstitial_gather_actions"] = gatherActions, ["ad_resource_pack_respawn_time"] = 30 };
        }));
        StartSdk();
        Runner.Run(2f); // the ad SDK starts and loads
        Assert.True(Tarnwick.InterstitialAvailable(PLACE));
        // Subscribed only after the SDK has started, so the records hold just what the test itself
        // sets off.
        AdsController.OnInterstitialProgress += _progress.Add;
        AdsController.OnInterstitialEnded += () => _ended++;
    }

    private int Shown => Events.Count(e => e == "int_start");

    /// <summary>
    /// With a delay of 3 seconds nothing has shown at 1.5, and the ad is up at 3.1. Had the second
    /// request restarted the countdown, only 1.6 seconds would have passed by then. Progress falls
    /// from about 1 to 0, and the end is reported when the ad closes, not when the countdown does.
    /// </summary>
    [Fact]
    public void ACountdownRunsBeforeTheInterstitialAndTheEndFollowsTheAd()
    {
        StartGame();
        AdsController.TryToPlayInterstitial(PLACE);
        Runner.Run(1.5f);
        AdsController.TryToPlayInterstitial(PLACE); // dropped: the countdown is running
        Assert.Equal(0, Shown);
        Runner.Run(1.6f);
        Assert.Equal(1, Shown);
        Assert.InRange(_progress[0], 0.98f, 1f);
        Assert.Equal(0f, _progress[^1], 2);
        Assert.True(_progress.Zip(_progress.Skip(1)).All(p => p.Second <= p.First));
        Assert.Equal(0, _ended);
        Runner.Run(2.5f);                        // the ad closes
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void WithoutADelayTheAdShowsAtOnceWithoutProgress()
    {
        StartGame(delay: 0);
        AdsController.TryToPlayInterstitial(PLACE);
        Assert.Equal(1, Shown);
        Assert.Empty(_progress);
    }

    [Theory]
    [InlineData(3, true)]   // below ad_interstitial_min_level 4
    [InlineData(5, false)]
    public void LowLevelsAndMissingConnectionDropTheRequest(int level, bool connected)
    {
        StartGame(cauldronLevel: level);
        // The connection is cut only now because StartGame needs it to load an ad. That way the
        // refusal comes from the check on the request and not from a missing ad.
        PlatformServices.Device.ReachabilityOverride = connected ? InternetReachability.ViaLocalAreaNetwork : InternetReachability.NotReachable;
        AdsController.TryToPlayInterstitial(PLACE);
        // Four seconds outlast the countdown of 3, so one started by mistake would show up here.
        Runner.Run(4f);
        Assert.Equal(0, Shown);
        Assert.Empty(_progress);
        Assert.Equal(0, _ended);
    }

    [Fact]
    public void GatheringSwingsAskForAnInterstitialAtTheThreshold()
    {
        // Without a delay the third gather shows the ad within the call itself, so no frames need
        // to run before the checks.
        StartGame(delay: 0, gatherActions: 3);
        AdsController.IncreaseGathers();
        AdsController.IncreaseGathers();
        Assert.Equal(0, Shown);
        AdsController.IncreaseGathers();
        Assert.Equal(1, Shown);
        Assert.Equal(TarnwickConfig.AD_INT_GATHERING, EventRecord("int_start").Value<string>("placement"));
        Assert.Equal(0, AdsController.GatherActions);
    }

    [Fact]
    public void ARefusedShowStillEndsTheCountdown()
    {
        StartGame();
        AdsController.TryToPlayInterstitial(PLACE);
        Runner.Run(1f);
        // Set 1 second into the countdown; the next 2.5 seconds carry it past 3, where the show is
        // refused. The end event must still arrive, or whatever waits for it would hang.
        TarnwickAds.interstitialFetching = true; // the loaded ad went away meanwhile
        Runner.Run(2.5f);
        Assert.Equal(0, Shown);
        Assert.Equal(1, _ended);
    }

    private sealed class TestPack : RewardedAd, IActivatableAd
    {
        public int Activations;
        public void Activate() => Activations++;
    }

    [Fact]
    public void AWatchedPackComesBackAfterTheRespawnTimeEvenWhenTheGameIsPaused()
    {
        StartGame();
        AdsController.Init();
        var pack = new GameObject("Pack").AddComponent<TestPack>();
        pack.Init(TarnwickConfig.AD_REW_RES_WOOD, RewardedAd.Type.ResourcePack);
        pack.PlayAd();
        Assert.True(pack.waitingForResponse);
        pack.PlayAd();                            // ignored while waiting
        Assert.Single(Events, e => e == "rew_start");
        Runner.Run(4.5f);
        Assert.False(pack.waitingForResponse);
        // Game time stands still from here, so the cooldown has to count unscaled time. After 29
        // seconds it is still short of the 30 configured, and another 1.5 take it past.
        Runner.World.Time.TimeScale = 0f;
        Runner.Run(29f);
        Assert.Equal(0, pack.Activations);
        Runner.Run(1.5f);
        Assert.Equal(1, pack.Activations);
    }

    [Fact]
    public void AFailedWatchSchedulesNothing()
    {
        Mediation.SkipRewards = true;
        StartGame();
        AdsController.Init();
        var pack = new GameObject("Pack").AddComponent<TestPack>();
        pack.Init(TarnwickConfig.AD_REW_RES_WOOD, RewardedAd.Type.ResourcePack);
        pack.PlayAd();
        // Forty seconds cover the ad and a full 30-second respawn, so a wrongly scheduled return
        // would be seen. The waiting flag must clear as well, since PlayAd is ignored while it is
        // set.
        Runner.Run(40f);
        Assert.Equal(0, pack.Activations);
        Assert.False(pack.waitingForResponse);
    }
}
