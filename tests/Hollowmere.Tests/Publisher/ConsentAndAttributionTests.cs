/*
 * Checks what happens around the start of the publisher SDK: whether it waits for the player's
 * consent, and how the attribution result is fetched and passed on. The helpers ConsentApplies and
 * AttributionOn set up the answers of the services and the remote config, so they must run before
 * the start. The tests then start the SDK, let time pass and look at the mediation, the store and
 * the recorded events. The link tests need no start: they call GdprPopup.OpenURL directly and read
 * what the URL opener recorded.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Platform;
using Hollowmere.Publisher;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Tests.Publisher;

public sealed class ConsentAndAttributionTests : PublisherTest
{
    /// <summary>
    /// Consent is asked for when two things agree: the ad SDK says that it applies, and the remote
    /// switch is on. The first is fixed here and the second is the parameter.
    /// </summary>
    private void ConsentApplies(bool gdprEnabled)
    {
        Mediation.ConsentState = ConsentDialogState.Applies;
        AnswerConfig(ConfigDocument(d => d["internals"] = new JObject { ["gdpr_enabled"] = gdprEnabled }));
    }

    [Fact]
    public void TheGameWaitsForConsentOnceAndNotOnTheNextStart()
    {
        ConsentApplies(gdprEnabled: true);
        TarnwickConfig.init();
        // Five seconds without an answer show that the start is really held: the popup is up, the
        // SDK is not initialised and no ad has been requested.
        Runner.Run(5f);
        var popup = GdprPopup.instance;
        Assert.NotNull(popup);
        Assert.True(popup.IsShowing);
        Assert.Equal(GdprPopup.OBJECT_NAME, popup.Name);
        Assert.False(Tarnwick.initialized);
        Assert.Equal(0, Mediation.LoadRequests);

        popup.acceptButton!.Click();
        Assert.True(Runner.RunUntil(() => Tarnwick.initialized, 60));
        Assert.False(popup.IsShowing);
        Assert.True(Mediation.UserConsent);
        // The stored 1 is what lets the next start go through without a question.
        Assert.Equal(1, Store.GetInt(GdprManager.GDPR_CONSENT));
        Runner.Run(2f);
        Assert.True(Mediation.LoadRequests > 0);

        // Both answers are set up again for the second start, so consent still applies and the
        // switch is still on. Only the stored consent differs from the first run.
        RelaunchPublisher();
        ConsentApplies(gdprEnabled: true);
        TarnwickConfig.init();
        Assert.True(Runner.RunUntil(() => Tarnwick.initialized, 120));
        Assert.NotNull(GdprPopup.instance);
        // The popup object exists on this start too, so not being asked shows as IsShowing being
        // false, not as a missing instance.
        Assert.False(GdprPopup.instance.IsShowing);
    }

    /// <summary>
    /// With the switch off the popup is not even created, and consent is passed to the mediation as
    /// given.
    /// </summary>
    [Fact]
    public void ConsentThatAppliesWithTheSwitchOffIsGivenWithoutAsking()
    {
        ConsentApplies(gdprEnabled: false);
        StartSdk();
        Runner.Run(1f); // the start does not wait for the ad SDK when consent is not asked for
        Assert.Null(GdprPopup.instance);
        Assert.True(Mediation.UserConsent);
    }

    /// <summary>
    /// Consent applies and the switch is on, which would normally hold the start, but test_ads
    /// takes precedence and no ads instance is created.
    /// </summary>
    [Fact]
    public void TestAdsNeverHoldTheStartForConsent()
    {
        Mediation.ConsentState = ConsentDialogState.Applies;
        AnswerConfig(ConfigDocument(d =>
        {
            d["internals"] = new JObject { ["gdpr_enabled"] = true };
            d["ad_config"] = new JObject { ["test_ads"] = true };
        }));
        StartSdk();
        Assert.Null(TarnwickAds.adsInstance);
    }

    /// <summary>
    /// The stored number is compared with exactly 1, so 2 counts as no consent although it is not
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void OnlyAStoredOneMeansConsent(int stored, bool consent)
    {
        Store.SetInt(GdprManager.GDPR_CONSENT, stored);
        Assert.Equal(consent, GdprManager.gdprConsent);
    }

    /// <summary>
    /// The address is looked up in three steps. A row in the localisation table wins over the build
    /// setting of the same name; with an empty table the setting is used; and a key that is neither
    /// is opened as the address itself.
    /// </summary>
    [Theory]
    [InlineData(true, "gdpr_term_of_use_link", "https://pages.test/terms-de")]
    [InlineData(false, "gdpr_term_of_use_link", "https://build.test/terms")]
    [InlineData(false, "gdpr_privacy_policy_link", "https://build.test/privacy")]
    [InlineData(false, "https://elsewhere.test/page", "https://elsewhere.test/page")]
    public void LinkButtonsPreferTheLocalisedAddress(bool inTable, string key, string opened)
    {
        PublisherSettings.Current.gdpr_term_of_use_link = "https://build.test/terms";
        PublisherSettings.Current.gdpr_privacy_policy_link = "https://build.test/privacy";
        TarnwickLocalization.Setup(inTable ? [new LocalizationData { code = "gdpr_term_of_use_link", en = "https://pages.test/terms-de" }] : []);
        GdprPopup.OpenURL(key);
        Assert.Equal([opened], ((RecordingUrlOpener)PlatformServices.Urls).Opened);
    }

    /// <summary>
    /// The table's row is found, but a file address is refused. Nothing is opened in its place,
    /// neither the key nor another address.
    /// </summary>
    [Fact]
    public void ALocalisedAddressThatIsNoWebPageIsNotOpened()
    {
        TarnwickLocalization.Setup([new LocalizationData { code = "gdpr_term_of_use_link", en = "file:///etc/passwd" }]);
        GdprPopup.OpenURL("gdpr_term_of_use_link");
        Assert.Empty(((RecordingUrlOpener)PlatformServices.Urls).Opened);
    }

    // ---- attribution --------------------------------------------------------------------------

    private void AttributionOn() =>
        AnswerConfig(ConfigDocument(d => d["game_settings"] = new JObject { ["adjust_id"] = "attr-token" }));

    [Fact]
    public void AttributionStartsAfterTheSdkWithTheRemoteToken()
    {
        AttributionOn();
        StartSdk();
        // Attribution starts after the SDK, so one more frame is needed before its start event can
        // be checked.
        Runner.Step();
        Assert.Equal("attr-token", EventRecord("attribution_start").Value<string>("context"));
        Assert.Equal(new AttributionConfig("attr-token", true, true, true, Tarnwick.deviceId, true), Attribution.StartedWith);
        Assert.Equal("1.0.0", Attribution.SessionParameters["app_version"]);
        Assert.NotNull(TarnwickAttribution.adjustInstance);
    }

    [Fact]
    public void AnEarlyAttributionIsForwardedOnceAndEndsThePolling()
    {
        AttributionOn();
        Attribution.Attribution = new AttributionResult { network = "ads_net", campaign = "spring", adid = "ad-1", adgroup = "g1", trackerToken = "tt" };
        StartSdk();
        // Forty seconds leave room for several five-second polls, so a count of one proves that
        // the first answer ended the polling.
        Runner.Run(40f);
        Assert.Equal(1, Attribution.AttributionQueries);
        Assert.Equal("ads_net", Tarnwick.source);
        var raw = JObject.Parse(EventRecord("conversion_data").Value<string>("context")!);
        // Names are compared in order, so moving a property in the forwarded record fails this
        // test as much as dropping one. tryCount is 0 because the first query was already
        // answered.
        Assert.Equal(["adid", "network", "adgroup", "campaign", "creative", "clickLabel", "trackerName", "trackerToken", "tryCount"], raw.Properties().Select(p => p.Name));
        Assert.Equal(0, raw.Value<int>("tryCount"));
        // Events sent later carry the ad group as source_app_id, so the probe has to come after
        // the attribution.
        Tarnwick.SendEvent("probe", "");
        Assert.Equal("g1", EventRecord("probe").Value<string>("source_app_id"));
    }

    [Fact]
    public void AnAttributionOfTheStoredSourceIsNotForwardedAgain()
    {
        // Written before the start, so the SDK comes up with ads_net as its known source. The same
        // network arriving again is then no news and sends no conversion event.
        File.WriteAllText(SettingsPath, "{\"deviceId\":\"dev\",\"source\":\"ads_net\"}");
        AttributionOn();
        Attribution.Attribution = new AttributionResult { network = "ads_net" };
        StartSdk();
        Runner.Run(20f);
        Assert.DoesNotContain("conversion_data", Events);
    }

    [Fact]
    public void WithoutAnAttributionThePollingGoesOnEveryFiveSeconds()
    {
        AttributionOn();
        StartSdk();
        // Fifty-one seconds hold ten waits of five seconds and one second to spare, hence ten
        // queries. The source stays empty throughout.
        Runner.Run(51f);
        Assert.Equal(10, Attribution.AttributionQueries);
        Assert.Equal("", Tarnwick.source);
    }
}
