/*
 * Checks the base of the SDK: the settings file with the device id, the start-up, the events and
 * the values each of them carries. Tests that need a certain file, config or native state prepare
 * it first and then call StartSdk, which runs the start-up; two of them call TarnwickConfig.init
 * instead, to look at the SDK while it is still waiting. RelaunchPublisher followed by another
 * StartSdk plays a second launch on the same settings file. Results are read from the recorded
 * native calls, the log and the file itself.
 */
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Publisher;

namespace Hollowmere.Tests.Publisher;

public sealed class TarnwickCoreTests : PublisherTest
{
    [Fact]
    public void FirstLaunchMakesADeviceIdOnceAndLaterLaunchesKeepIt()
    {
        Assert.False(File.Exists(SettingsPath));
        StartSdk();
        var id = Tarnwick.deviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        var text = File.ReadAllText(SettingsPath);
        // Fixes the member names, their order and the number forms of the saved text, such as 0.0
        // for the offline time. Files from earlier launches are read back by these names.
        Assert.StartsWith("{\"deviceId\":\"" + id + "\",\"source\":\"\",\"campaign\":\"\",\"creative\":\"\",\"tracker\":\"\",\"externalDeviceId\":\"\",\"sourceAppId\":\"\",\"offlineTime\":0.0,\"level\":0,\"stage\":0,\"trackingPopupShown\":false,\"registeredSKAD\":false}", text);

        RelaunchPublisher();
        StartSdk();
        Assert.Equal(id, Tarnwick.deviceId);
    }

    /// <summary>
    /// Three ways to be broken: text that is no JSON, a member of the wrong kind, and an array
    /// where an object belongs. Each one logs an error, and the SDK goes on with a new id and level
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"deviceId\":{\"nested\":1}}")]
    [InlineData("[]")]
    public void ABrokenSettingsFileIsReportedAndTheDefaultsServe(string content)
    {
        File.WriteAllText(SettingsPath, content);
        StartSdk();
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Message.Contains("Tarnwick save file was invalid!", StringComparison.Ordinal));
        Assert.Matches("^[0-9a-f]{32}$", Tarnwick.deviceId);
        Assert.Equal(0, Tarnwick.tarnwickSavedSettings.level);
    }

    /// <summary>
    /// A file that cannot be opened differs from a broken one: its content may be fine, so this run
    /// must not write over it. Otherwise the player would lose the stored device id for good.
    /// </summary>
    [Fact]
    public void ASettingsFileThatCannotBeReadNowKeepsItsDeviceIdForTheNextStart()
    {
        const string stored = "{\"deviceId\":\"0123456789abcdef0123456789abcdef\",\"source\":\"promo\",\"level\":7}";
        File.WriteAllText(SettingsPath, stored);
        // Another process holds the file: reading it fails for this run only.
        using (var held = new FileStream(SettingsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // FileShare.None makes the SDK's own attempt to open the file fail while the stream is
            // held.
            StartSdk();
            Tarnwick.LevelStart(2, "");                   // a settings save while the file is unread
        }
        Assert.Single(Logged, l => l.Level == LogLevel.Error && l.Message.Contains("could not be read", StringComparison.Ordinal));
        // This run works with an id of its own, made for the time being and not written to the
        // file.
        Assert.Matches("^[0-9a-f]{32}$", Tarnwick.deviceId);
        // Unchanged to the letter: the save caused by LevelStart(2) did not reach the file, which
        // still says level 7.
        Assert.Equal(stored, File.ReadAllText(SettingsPath));

        RelaunchPublisher();
        StartSdk();
        Assert.Equal("0123456789abcdef0123456789abcdef", Tarnwick.deviceId);
        Assert.Equal("promo", Tarnwick.source);
    }

    /// <summary>
    /// The file has three of the members. The missing campaign reads as an empty text, while the
    /// stored level is already part of the first event.
    /// </summary>
    [Fact]
    public void AMissingMemberReadsAsItsDefaultAndAttributionValuesComeBack()
    {
        File.WriteAllText(SettingsPath, "{\"deviceId\":\"abc\",\"source\":\"promo\",\"level\":7}");
        StartSdk();
        Assert.Equal("abc", Tarnwick.deviceId);
        Assert.Equal("promo", Tarnwick.source);
        Assert.Equal("", Tarnwick.campaign);
        Assert.Equal(7, EventRecord("app_start").Value<int>("level"));
    }

    [Fact]
    public void StartUpSendsAppStartAndThePushTokenWithTheWholeRecord()
    {
        Native.PushToken = "push-123";
        StartSdk();
        // Take(2) fixes the order as well: app_start has to be the first event, ahead of the push
        // token.
        Assert.Equal(["app_start", "fcm_token"], Events.Take(2));
        // The whole record as text, because the member order and forms such as 0.0 are part of
        // what is sent. A new member or a changed order has to be entered here too.
        Assert.Equal(
            "{\"level\":0,\"stage\":0,\"context\":\"02-08-2022 (4)\",\"app_ver\":\"1.0.0\",\"device\":\"TestBox\",\"device_id\":\"" + Tarnwick.deviceId
            + "\",\"device_idfa\":\"\",\"device_os\":\"TestOS 1\",\"source\":\"\",\"campaign\":\"\",\"creative\":\"\",\"tracker\":\"\",\"external_device_id\":\"\",\"source_app_id\":\"\",\"placement\":\"\",\"ad_network\":\"\",\"network_placement_id\":\"\",\"revenue\":0.0,\"batch_mode\":true}",
            Native.LastEventJson("app_start"));
        Assert.Equal("push-123", EventRecord("fcm_token").Value<string>("context"));
        // Single also makes sure that the native side is set up just once in a normal start.
        var init = Native.Calls.Single(c => c.Method == "Init");
        Assert.Equal([TOKEN, GAME_ID], init.Args);
        Assert.Contains(Native.Calls, c => c.Method == "firebaseNotifications" && c.ClassName == "test.Messaging");
    }

    [Fact]
    public void TheAdvertisingIdIsReadOnceTheDeviceHasIt()
    {
        // While this is true the device has no advertising id ready, and the start-up waits for
        // it.
        Native.CheckIdfa = true;
        Native.Idfa = "idfa-1";
        TarnwickConfig.init();
        Runner.Step(30);
        Assert.False(Tarnwick.initialized);
        // Thirty steps of waiting, yet the id was asked for once: the wait must not repeat the
        // request on each step.
        Assert.Equal(1, Native.CountOf("determineAdvertisingInfo"));
        Native.CheckIdfa = false;
        // RunUntil returns whether the condition came true within the limit, so a start-up that
        // hangs fails here.
        Assert.True(Runner.RunUntil(() => Tarnwick.initialized, 600));
        Assert.Equal("idfa-1", EventRecord("app_start").Value<string>("device_idfa"));
    }

    /// <summary>
    /// StartSdk is left out on purpose. The event itself is lost, but the level is stored, so the
    /// first events after a later start carry the right progress.
    /// </summary>
    [Fact]
    public void EventsBeforeStartAreDroppedButLevelProgressIsStillKept()
    {
        AnalyticEvents.LevelStart(4);
        Assert.Empty(Events);
        Assert.True(Tarnwick._level_started);
        Assert.Equal(4, Tarnwick.tarnwickSavedSettings.level);
    }

    [Fact]
    public void TheRemoteVersionIsReportedInsteadOfTheApplicationVersion()
    {
        AnswerConfig(ConfigDocument(d => d["version"] = "1.0.0-remote"));
        StartSdk();
        Assert.Equal("1.0.0-remote", EventRecord("app_start").Value<string>("app_ver"));
    }

    public static TheoryData<string, int, int, string> ProgressEvents => new()
    {
        { "level_start", 5, 0, "" },
        { "level_complete", 5, 0, "" },
        { "level_fail", 5, 0, "" },
        { "stage_start", 5, 2, "" },
        { "stage_complete", 5, 2, "" },
        { "stage_fail", 5, 2, "" },
    };

    [Theory]
    [MemberData(nameof(ProgressEvents))]
    public void ProgressEventsCarryTheirLevelAndStage(string name, int level, int stage, string context)
    {
        StartSdk();
        // The row's name selects the call and is also the event name looked up afterwards, so a
        // new row needs its own case here.
        switch (name)
        {
            case "level_start": Tarnwick.LevelStart(level, context); break;
            case "level_complete": Tarnwick.LevelComplete(level, context); break;
            case "level_fail": Tarnwick.LevelFail(level, context); break;
            case "stage_start": Tarnwick.StageStart(level, stage, context); break;
            case "stage_complete": Tarnwick.StageComplete(level, stage, context); break;
            case "stage_fail": Tarnwick.StageFail(level, stage, context); break;
        }
        var record = EventRecord(name);
        Assert.Equal(level, record.Value<int>("level"));
        Assert.Equal(stage, record.Value<int>("stage"));
    }

    /// <summary>
    /// SoftIncome is given no level or stage. It takes both from the saved settings, which
    /// LevelStart and StageStart have just written.
    /// </summary>
    [Fact]
    public void StartingALevelOrStageIsSavedAndUsedByLaterEvents()
    {
        StartSdk();
        Tarnwick.LevelStart(3, "");
        Tarnwick.StageStart(3, 2, "");
        Assert.Contains("\"level\":3,\"stage\":2", File.ReadAllText(SettingsPath));
        Tarnwick.SoftIncome(15, 120, "tree");
        var record = EventRecord("soft_income");
        Assert.Equal(3, record.Value<int>("level"));
        Assert.Equal(2, record.Value<int>("stage"));
        Assert.Equal("{\"amount\":15,\"total\":120,\"place\":\"tree\"}", record.Value<string>("context"));
    }

    /// <summary>
    /// Tracking needs all three: the level equals the remote one, the token is not empty and the
    /// level is above zero. The rows 0/0 and -1/-1 match and are still refused.
    /// </summary>
    [Theory]
    [InlineData(6, 6, "tok", true)]
    [InlineData(5, 6, "tok", false)]
    [InlineData(6, 6, "", false)]
    [InlineData(0, 0, "tok", false)]
    [InlineData(-1, -1, "tok", false)]
    public void ALevelCompleteIsAlsoTrackedForAttributionAtTheRemoteLevel(int level, int remoteLevel, string token, bool tracked)
    {
        AnswerConfig(ConfigDocument(d => d["game_settings"] = new Newtonsoft.Json.Linq.JObject
        {
            ["adjust_level_end"] = remoteLevel, ["adjust_level_end_token"] = token,
        }));
        StartSdk();
        AnalyticEvents.LevelComplete(level);
        // The analytics event goes out in each row; the conditions concern only the attribution
        // event.
        Assert.Contains("level_complete", Events);
        Assert.Equal(tracked, Attribution.Events.Any(e => e.Token == token && e.PartnerParameters["level"] == level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The cut is at -1, not at 0: -1 and -5 become 0, while -0.5 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1.0, 0.0)]
    [InlineData(-5.0, 0.0)]
    [InlineData(-0.5, -0.5)]
    [InlineData(0.25, 0.25)]
    public void RevenueOfMinusOneOrBelowIsSentAsZero(double given, double sent)
    {
        StartSdk();
        Tarnwick.SendAdEvent("int_paid", "p", "net", "np", given, "p", false);
        var record = EventRecord("int_paid");
        Assert.Equal(sent, record.Value<double>("revenue"));
        Assert.Equal("net", record.Value<string>("ad_network"));
        Assert.False(record.Value<bool>("batch_mode"));
    }

    /// <summary>
    /// Two minutes exactly already count as a new start, 119 s do not.
    /// </summary>
    [Theory]
    [InlineData(119, false)]
    [InlineData(120, true)]
    public void ReturningAfterTwoMinutesCountsAsANewStart(int secondsAway, bool restarted)
    {
        StartSdk();
        int starts = Events.Count(e => e == "app_start");
        Runner.World.SetFocus(false);
        // Moves real time on without running the game, as when the app is in the background; the
        // length of the absence is judged when the focus comes back.
        Runner.SkipRealTime(secondsAway);
        Runner.World.SetFocus(true);
        Assert.Equal(starts + (restarted ? 1 : 0), Events.Count(e => e == "app_start"));
        if (restarted)
        {
            // The second app_start has an empty context, unlike the one of the first start, and
            // the native side is set up again.
            Assert.Equal("", EventRecord("app_start").Value<string>("context"));
            Assert.Equal(2, Native.CountOf("Init"));
        }
    }

    [Fact]
    public void AttributionValuesArriveWhenTheSdkIsReadyAndAreReportedFromThenOn()
    {
        Native.CheckIdfa = true; // holds the start-up
        TarnwickConfig.init();
        // Given while the start-up is still held. The values have to be kept until the SDK is
        // ready, so five steps later the source is still empty.
        Tarnwick.SendAttribution("net", "camp", "cre", "trk", "ext", "grp");
        Runner.Step(5);
        Assert.Equal("", Tarnwick.source);
        Native.CheckIdfa = false;
        Assert.True(Runner.RunUntil(() => Tarnwick.initialized, 600));
        // One more step after the start-up gives the kept values time to be applied before the
        // probe event is sent.
        Runner.Step();
        Tarnwick.SendEvent("probe", "");
        var record = EventRecord("probe");
        Assert.Equal(["net", "camp", "cre", "trk", "ext", "grp"],
            new[] { "source", "campaign", "creative", "tracker", "external_device_id", "source_app_id" }.Select(m => record.Value<string>(m)));
        Assert.Contains("\"sourceAppId\":\"grp\"", File.ReadAllText(SettingsPath));
        // With a source stored, CheckSource answers false.
        Assert.False(Tarnwick.CheckSource());
    }

    [Fact]
    public void TheRewardedButtonReportsFillOrNoFill()
    {
        StartSdk();
        Tarnwick.RewardedButtonActive("rew_resources_wood");
        var record = EventRecord("rew_nofill");
        // The placement is sent twice, as its own member and as the context.
        Assert.Equal("rew_resources_wood", record.Value<string>("placement"));
        Assert.Equal("rew_resources_wood", record.Value<string>("context"));
    }

    [Fact]
    public void TheRatePopupGoesToTheNativeSide()
    {
        Tarnwick.showRatePopup();
        Assert.Equal(1, Native.CountOf("showRatePopup"));
    }

    [Fact]
    public void TheTokenNeverReachesTheLog()
    {
        StartSdk();
        // Goes past the first ping at 20 s, so that the log is checked for regular traffic as well
        // as for the start-up, where Init receives the token.
        Runner.Run(25f);
        Assert.DoesNotContain(Logged, l => l.Message.Contains(TOKEN, StringComparison.Ordinal));
    }
}
