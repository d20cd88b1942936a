/*
 * Checks the ad layer from loading to closing, against a local mediation whose load time, failures
 * and skipped rewards a test can set. StartAds patches the config and starts the SDK, RunTo moves
 * game time on, and the checks read the sent events, the state kept in TarnwickAds and the
 * callbacks given to the show methods. Mediation settings that affect the first load are made
 * before StartAds. The last tests compare the context texts character by character and need no
 * running SDK.
 */
using Hollowmere.Platform;
using Hollowmere.Publisher;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Tests.Publisher;

public sealed class TarnwickAdsTests : PublisherTest
{
    private const string INT = TarnwickConfig.AD_INT_GATHERING;
    private const string REW = TarnwickConfig.AD_REW_RES_WOOD;

    /// <summary>
    /// The patch edits the config document before it is served, so it must contain everything the
    /// test wants changed; the answer has to be ready when StartSdk runs.
    /// </summary>
    private void StartAds(Action<JObject>? patch = null)
    {
        AnswerConfig(ConfigDocument(patch));
        StartSdk();
    }

    /// <summary>
    /// Takes an absolute game time, not a duration, so the values within one test have to grow.
    /// Game time also includes what the start-up used.
    /// </summary>
    private void RunTo(float gameTime) => Runner.RunUntil(() => Runner.World.Time.Time >= gameTime, 100_000);

    [Fact]
    public void StartingReportsTheNetworksAndLoadsOneAdOfEachFormat()
    {
        StartAds();
        RunTo(3f);
        Assert.Equal("[{\"network\": \"LocalNetwork\", \"AdapterVersion\": \"1.0.0.0\", \"SdkVersion\": \"1.0.0\"}]", EventRecord("networks_info").Value<string>("context"));
        Assert.Equal("sdk-key", Mediation.SdkKey);
        Assert.True(TarnwickAds.interstitialFetched);
        Assert.True(TarnwickAds.rewardedFetched);
        // Subset takes the larger set first: each listed name must be among the sent events, in
        // any order, and further events are allowed.
        Assert.Subset(Events.ToHashSet(), new HashSet<string> { "int_fetch", "rew_fetch", "int_loaded", "rew_loaded", "waterfall_info_int_loaded", "waterfall_info_rew_loaded" });
        var loaded = EventRecord("int_loaded");
        Assert.Equal(LocalAdMediation.NETWORK, loaded.Value<string>("ad_network"));
        Assert.Equal("local-int-unit", loaded.Value<string>("network_placement_id"));
        // A load belongs to no placement yet; the placement is only known when the ad is shown.
        Assert.Equal("", loaded.Value<string>("placement"));
    }

    /// <summary>
    /// A listed placement needs exactly "on": "On" and the empty text both refuse. The null row
    /// leaves the list as the config document has it, and the placements are allowed.
    /// </summary>
    [Theory]
    [InlineData("off", false)]
    [InlineData("", false)]
    [InlineData("On", false)]
    [InlineData("on", true)]
    [InlineData(null, true)]
    public void APlacementShowsOnlyWhenListedOnOrNotListed(string? status, bool allowed)
    {
        StartAds(d =>
        {
            if (status != null)
                d["ads_placements"] = new JArray(
                    new JObject { ["placement"] = INT, ["status"] = status },
                    new JObject { ["placement"] = REW, ["status"] = status });
        });
        // Past the 30 s start wait, so that only the placement list can still refuse the
        // interstitial.
        RunTo(31f);
        Assert.Equal(allowed, Tarnwick.InterstitialAvailable(INT));
        Assert.Equal(allowed, Tarnwick.RewardedAvailable(REW));
        Assert.True(Tarnwick.InterstitialAvailable("unlisted"));
    }

    /// <summary>
    /// Two waits are checked on both sides of their limits: 30 s after the start (29 refused, 30.5
    /// allowed), then 35 s after an ad has closed.
    /// </summary>
    [Fact]
    public void InterstitialsWaitForTheStartAndThenForTheGapSinceTheLastOne()
    {
        StartAds();
        RunTo(29f);
        Assert.False(Tarnwick.InterstitialAvailable(INT));
        RunTo(30.5f);
        Assert.True(Tarnwick.InterstitialAvailable(INT));

        int closed = 0;
        Assert.True(Tarnwick.ShowInterstitial(INT, () => closed++));
        var start = EventRecord("int_start");
        Assert.Equal(INT, start.Value<string>("placement"));
        Assert.False(start.Value<bool>("batch_mode"));
        Runner.Run(1f);
        Assert.Equal(0, closed);
        // One second into a two-second ad: it is still on screen, and the callback must not have
        // run.
        Assert.Equal((AdFormat.Interstitial, INT), Mediation.Showing);
        Runner.Run(1.5f);                   // the ad closes after 2 s
        Assert.Equal(1, closed);
        Assert.Contains("int_shown", Events);
        Assert.Equal(INT, EventRecord("int_paid").Value<string>("placement"));
        Assert.Contains(Attribution.Revenue, r => r.Revenue == LocalAdMediation.IMPRESSION_REVENUE && r.Currency == "USD");

        // Taken about half a second after the ad really closed, so the two checks below fall
        // roughly 34.5 s and 36 s after the close, on either side of the 35 s gap.
        float closedAt = (float)Runner.World.Time.Time;
        RunTo(closedAt + 34f);
        Assert.False(Tarnwick.InterstitialAvailable(INT));
        RunTo(closedAt + 35.5f);
        Assert.True(Tarnwick.InterstitialAvailable(INT));
    }

    /// <summary>
    /// Once a rewarded ad has closed, interstitials wait 45 s from that close instead of 30 s from
    /// the start. Closed at about 9 s, the gate opens at about 54 s: 40 s is refused although the
    /// start wait is over, and 55 s is allowed.
    /// </summary>
    [Fact]
    public void ARewardedAdClosingEarlyEndsTheStartShortcut()
    {
        StartAds();
        RunTo(5f);
        bool? result = null;
        Tarnwick.ShowRewarded(REW, r => result = r);
        Assert.True(TarnwickAds.rewardedShowing);
        RunTo(10f);                         // closed at about 9 s; 9 + 45 > 30
        Assert.True(result);
        Assert.True(TarnwickAds._skipStartInterstitialAds);
        // The order counts here: the paid event arrives while the ad is running, before the shown
        // event.
        Assert.Equal(["rew_start", "rew_paid", "rew_shown"], Events.Where(e => e is "rew_start" or "rew_shown" or "rew_paid"));
        RunTo(40f);
        Assert.False(Tarnwick.InterstitialAvailable(INT));
        RunTo(55f);
        Assert.True(Tarnwick.InterstitialAvailable(INT));
    }

    [Fact]
    public void ARewardedAdClosedBeforeItsRewardAnswersFalse()
    {
        Mediation.SkipRewards = true;
        StartAds();
        RunTo(3f);
        bool? result = null;
        Tarnwick.ShowRewarded(REW, r => result = r);
        Runner.Run(5f);
        // False and not null: the callback also runs when no reward was earned, so a caller
        // waiting for it is never left hanging.
        Assert.False(result);
        Assert.False(TarnwickAds.rewardedShowing);
        Runner.Run(2f);
        Assert.True(TarnwickAds.rewardedFetched); // the next one was loaded
    }

    /// <summary>
    /// No time is run between the calls and the checks, so the callbacks must have run inside the
    /// show calls themselves. The interstitial is refused by the start wait, which is why no
    /// int_nofill is sent.
    /// </summary>
    [Fact]
    public void RefusalsRunTheCallbackAtOnce()
    {
        StartAds();
        int closed = 0;
        bool? rewarded = null;
        Assert.False(Tarnwick.ShowInterstitial(INT, () => closed++)); // not started yet
        Tarnwick.ShowRewarded(REW, r => rewarded = r);
        Assert.Equal(1, closed);
        Assert.False(rewarded);
        Assert.DoesNotContain("int_nofill", Events);
    }

    [Fact]
    public void AShowWhileALoadIsInFlightIsRefusedWithoutNoFill()
    {
        // Loads of 20 s are still running at the 2 s mark. With after_start at 0 the start wait
        // cannot be what refuses the ad.
        Mediation.LoadSeconds = 20f;
        StartAds(d => d["ad_config"] = new JObject { ["after_start"] = 0 });
        RunTo(2f);
        Assert.True(TarnwickAds.interstitialFetching);
        int closed = 0;
        Assert.False(Tarnwick.ShowInterstitial(INT, () => closed++));
        Assert.Equal(1, closed);
        Assert.DoesNotContain("int_nofill", Events);
        Assert.False(Tarnwick.RewardedAvailable(REW)); // a rewarded load in flight too
    }

    [Fact]
    public void AnOpenGateWithNothingLoadedReportsNoFill()
    {
        // The single failure falls on the interstitial load, as int_not_loaded shows below.
        Mediation.FailNextLoads = 1;
        StartAds(d => d["ad_config"] = new JObject { ["after_start"] = 0 });
        // After the failure but before the retry, which comes 5 s after the fetch: nothing is
        // loaded and nothing is loading, the one state that counts as no fill.
        RunTo(3f);
        Assert.False(TarnwickAds.interstitialFetching);
        int closed = 0;
        Assert.False(Tarnwick.ShowInterstitial(INT, () => closed++));
        Assert.Equal(1, closed);
        Assert.Equal(INT, EventRecord("int_nofill").Value<string>("context"));
        Assert.Contains("int_not_loaded", Events);
        Assert.Contains("waterfall_info_int_not_loaded", Events);
    }

    /// <summary>
    /// Three failures and then a success make four fetches, at about 0, 5, 15 and 30 s counted from
    /// the first one.
    /// </summary>
    [Fact]
    public void FailedLoadsAreRetriedAfterFiveTenAndFifteenSeconds()
    {
        var fetchTimes = new List<float>();
        // The event list holds no times, so the game time of each fetch is noted as the native
        // call is made. The handler must be attached before StartAds to catch the first one.
        Native.Called += call =>
        {
            if (call.Method == "SendEvent" && (string)call.Args[0] == "int_fetch") fetchTimes.Add((float)Runner.World.Time.Time);
        };
        Mediation.FailNextLoads = 3;
        Mediation.LoadSeconds = 1f;
        // Rewarded loads are switched off because they would use up some of the three planned
        // failures.
        StartAds(d => d["internals"] = new JObject { ["rewarded_enabled"] = false });
        RunTo(60f);
        // The message lists the fetch times and the interstitial events, since a wrong count alone
        // would not tell which retry went astray.
        Assert.True(fetchTimes.Count == 4, string.Join(" ", fetchTimes) + " / " + string.Join(" ", Events.Where(e => e.StartsWith("int", StringComparison.Ordinal))));
        // The routine does not wait for the failure: its delay runs from the previous fetch.
        var gaps = fetchTimes.Zip(fetchTimes.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal([5f, 10f, 15f], gaps.Select(g => MathF.Round(g)));
        Assert.True(TarnwickAds.interstitialFetched);
        // A successful load sets the retry counter back to zero, so the next failure starts again
        // with the 5 s delay.
        Assert.Equal(0f, TarnwickAds.interstitialFetchCount);
    }

    [Fact]
    public void TheBannerRequestedAtLoadShowsFiveSecondsAfterStartAndCanBeHidden()
    {
        StartAds();
        RunTo(4f);
        // At 4 s the five-second wait cannot be over yet; 8 s leaves room for the start-up and the
        // banner load.
        Assert.DoesNotContain("banner_init", Events);
        RunTo(8f);
        Assert.Contains("banner_init", Events);
        Assert.True(Mediation.BannerVisible);
        Assert.Equal("banner", EventRecord("banner_paid").Value<string>("placement"));
        Assert.Contains("banner_shown", Events);
        Tarnwick.HideBanner();
        Assert.Contains("banner_hide", Events);
        Assert.False(Mediation.BannerVisible);
    }

    /// <summary>
    /// A failed banner sends two events, as failed interstitials do: the plain one and the one with
    /// the waterfall details.
    /// </summary>
    [Fact]
    public void AFailedBannerIsReported()
    {
        Mediation.FailNextBanners = 1;
        StartAds();
        RunTo(8f);
        Assert.Contains("banner_not_loaded", Events);
        Assert.Contains("waterfall_info_banner_not_loaded", Events);
    }

    [Fact]
    public void SwitchedOffFormatsAreNeverLoaded()
    {
        StartAds(d => d["internals"] = new JObject { ["interstitial_enabled"] = false, ["rewarded_enabled"] = false, ["banner_enabled"] = false });
        RunTo(20f);
        // Counts the requests that reached the mediation, which shows more than missing events
        // would: no load was even tried.
        Assert.Equal(0, Mediation.LoadRequests);
        Assert.DoesNotContain("banner_init", Events);
    }

    [Fact]
    public void TheWindowOverlayShowsWhileTheLocalAdIsOnScreen()
    {
        StartAds();
        RunTo(3f);
        var backend = new Hollowmere.Engine.Rendering.HeadlessRenderBackend();
        // BeginFrame empties the recorded texts, so each check sees only what the Draw after it
        // added.
        backend.BeginFrame();
        AdOverlay.Draw(backend);
        Assert.Empty(backend.Texts);

        Tarnwick.ShowRewarded(REW, _ => { });
        backend.BeginFrame();
        AdOverlay.Draw(backend);
        Assert.Equal(["Rewarded ad", "placement " + REW, "Reward in 4 s", "X"], backend.Texts.Select(t => t.Text));
        // The reward is due after 4 s; with 2.5 s left the text reads 3.
        Runner.Run(1.5f);
        backend.BeginFrame();
        AdOverlay.Draw(backend);
        Assert.Contains("Reward in 3 s", backend.Texts.Select(t => t.Text));

        // Now 6.5 s after the show, past the end of the ad, so the overlay must draw nothing.
        Runner.Run(5f);
        backend.BeginFrame();
        AdOverlay.Draw(backend);
        Assert.Empty(backend.Texts);
    }

    [Fact]
    public void TheOverlaysCloseButtonEndsARewardedAdWithoutItsReward()
    {
        StartAds();
        RunTo(3f);
        bool? watched = null;
        Tarnwick.ShowRewarded(REW, ok => watched = ok);
        Runner.Run(1f);
        // HandlePress gets the window size with each press and places the card from it, so the
        // same size must be used for the press and for the point worked out below.
        float w = 1280f, h = 720f;
        // A press beside the button does nothing; on it (window pixels, y down) the ad closes.
        Assert.False(AdOverlay.HandlePress(new System.Numerics.Vector2(w * 0.5f, h * 0.5f), w, h));
        // The return value says whether the press was taken; a refused press must leave the ad
        // running.
        Assert.NotNull(Mediation.Showing);
        var card = new System.Numerics.Vector2((w - AdOverlay.PanelSize.X) * 0.5f, (h - AdOverlay.PanelSize.Y) * 0.5f);
        // The centre of the close button: the card's top right corner, moved in by the 12 pixel
        // margin and half the button's size. Changing the layout of the overlay means changing
        // this sum.
        var onClose = new System.Numerics.Vector2(card.X + AdOverlay.PanelSize.X - 12f - AdOverlay.CLOSE_SIZE * 0.5f, card.Y + 12f + AdOverlay.CLOSE_SIZE * 0.5f);
        Assert.True(AdOverlay.HandlePress(onClose, w, h));
        Runner.Run(0.5f);
        Assert.Null(Mediation.Showing);
        // False instead of null shows that the callback ran, and that it reported no reward.
        Assert.False(watched);
    }

    // ---- context texts ------------------------------------------------------------------------

    [Fact]
    public void TheLoadedContextKeepsItsExactSpacing()
    {
        var info = new AdInfo
        {
            WaterfallName = "Main", LatencyMillis = 42, NetworkName = "Net", AdUnitIdentifier = "unit",
            NetworkPlacement = "np", CreativeIdentifier = "cr", Placement = "pl", Revenue = 0.0025,
        };
        // Compared as text because parsing would lose the spacing. The blanks before Main and unit
        // belong to the values, and there is one before a comma as well. A revenue of 0.0025 is
        // written as 250, a factor of 100,000.
        Assert.Equal(
            "{\"waterfall_info_name\": \" Main\", \"waterfall_info_latency\": \"42\", \"network\": \"Net\", \"ad_unit_identifier\": \" unit\" , \"network_placement\":\"np\", \"creative_identifier\":\"cr\", \"placement\": \"pl\", \"revenue_cpm\": \"250\"}",
            TarnwickAds.LoadedContext(info));
    }

    /// <summary>
    /// Network B was never tried and has no error: its code and message become empty texts, so each
    /// entry keeps the same five members. An empty list still gives valid JSON, "[]".
    /// </summary>
    [Fact]
    public void TheErrorContextAndWaterfallListKeepTheirForms()
    {
        var error = new AdError
        {
            Code = AdErrorCode.NoFill, Message = "No fill", WaterfallName = "Main", LatencyMillis = 120,
            NetworkResponses =
            [
                new AdNetworkResponse("A", AdLoadState.FAILED_TO_LOAD, 100, new AdError { Code = AdErrorCode.NoFill, Message = "none" }),
                new AdNetworkResponse("B", AdLoadState.AD_LOAD_NOT_ATTEMPTED, 0, null),
            ],
        };
        Assert.Equal("{\"error_info\": \"(code: NoFill, message: No fill)\", \"waterfall_info_name\": \" Main\", \"waterfall_info_latency\": \"120\" }",
            TarnwickAds.ErrorContext(error));
        Assert.Equal(
            "[{\"network_name\":\"A\",\"ad_load_state\":\"FAILED_TO_LOAD\", \"latency\":\"100\", \"error_code\":\"NoFill\", \"error_message\":\"none\"},"
            + "{\"network_name\":\"B\",\"ad_load_state\":\"AD_LOAD_NOT_ATTEMPTED\", \"latency\":\"0\", \"error_code\":\"\", \"error_message\":\"\"}]",
            TarnwickAds.WaterfallList(error.NetworkResponses));
        Assert.Equal("[]", TarnwickAds.WaterfallList([]));
    }
}
