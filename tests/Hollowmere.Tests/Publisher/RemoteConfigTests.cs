/*
 * Follows the remote configuration through its three sources, the packaged copy, the stored copy
 * and the server's answer, using canned replies. A test writes a stored file or registers an
 * answer before StartSdk, because start-up applies the local copy and then sends the request.
 * Different delay values, such as 9 stored and 1 answered, show which source ended up in
 * Tarnwick.remoteConfig. The last two tests cover the server time, which shares the transport and
 * the token but reports failure as -1.
 */
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Publisher;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Tests.Publisher;

public sealed class RemoteConfigTests : PublisherTest
{
    [Fact]
    public void WithoutNetworkOrStoredCopyThePackagedCopyServesAndNothingIsWritten()
    {
        // The packaged copy is looked up under the build's real id; point the build there.
        var real = PublisherSettings.Load(Hollowmere.Engine.Platform.PlatformServices.ReadPackagedText(PublisherSettings.FILE), _ => null);
        // Changes the settings already installed, so it must come before StartSdk, which uses the
        // id and version to find the packaged file.
        PublisherSettings.Current.game_id = real.game_id;
        PublisherSettings.Current.app_version = real.app_version;

        StartSdk();
        Assert.True(TarnwickRemoteConfig.initialized);
        Assert.Contains(TarnwickRemoteConfig.adsPlacmentSettings!, p => p.placement == TarnwickConfig.AD_INT_CAULDRON_LVL_UP && p.status == "on");
        Assert.Equal("hm-interstitial-desktop", TarnwickRemoteConfig.adsInternalSettings.interstitial_id);
        Assert.Equal("Accept", TarnwickLocalization.GetLocalizedText("gdpr_accept_label"));
        // The packaged copy is read where it lies; storing it would make it look like an answer
        // from the server at the next start.
        Assert.Empty(Directory.GetFiles(DataDir, "GameConfig_*"));
        Assert.Contains(Logged, l => l.Message.Contains("Error: no network", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryPackagedDocumentIsWholeAndCarriesTheGameDefaults()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "publisher");
        var documents = Directory.GetFiles(folder, "GameConfig_*.json");
        // Without this check an empty folder would skip the loop and the test would pass having
        // checked nothing.
        Assert.NotEmpty(documents);
        foreach (var path in documents)
        {
            Assert.True(TarnwickRemoteConfig.TryApply(File.ReadAllText(path), path), path);
            // The field names come from the type by reflection, so a public field added to
            // RemoteGameConfig fails here until each packaged document has a value for it.
            var fields = typeof(Hollowmere.Data.RemoteGameConfig).GetFields().Select(f => f.Name);
            var game = JObject.Parse(File.ReadAllText(path))["game_config"]!;
            Assert.All(fields, f => Assert.NotNull(game[f]));
        }
    }

    [Fact]
    public void TheRequestNamesGameVersionAndDeviceAndCarriesTheToken()
    {
        // The space and the ampersand show that the value is escaped, as a%20b%26c; a raw
        // ampersand would start a new query parameter.
        Native.Idfa = "a b&c";
        StartSdk();
        var url = Web.RequestedUrls.Single(u => u.Contains("/mobile/configs/", StringComparison.Ordinal));
        // The whole address is pinned, including the order of the parameters. The request_id
        // varies, so only its shape is checked: nine digits, from 100000000 to 899999999.
        Assert.Matches("^" + CONFIG_HOST.Replace(".", "\\.") + "/mobile/configs/" + GAME_ID + "/1\\.0\\.0\\?request_id=[1-8][0-9]{8}&device_idfa=a%20b%26c&device_id=[0-9a-f]{32}$", url);
        // The two lists run in parallel, so the index of an address also finds the headers sent
        // with it.
        var headers = Web.RequestedHeaders[Web.RequestedUrls.IndexOf(url)]!;
        Assert.Equal("Bearer " + TOKEN, headers["Authorization"]);
    }

    [Fact]
    public void AGoodAnswerIsAppliedAndStoredVerbatimForTheNextStart()
    {
        // Each section sets just some members, so the checks cover both values taken from the
        // answer and defaults kept for absent ones: after_start becomes 12 while
        // between_interstitial stays 35.
        var body = ConfigDocument(d =>
        {
            d["game_config"] = new JObject { ["ad_interstitial_delay"] = 7, ["rate_us_show_on_level"] = "2,5" };
            d["ad_config"] = new JObject { ["after_start"] = 12 };
            d["ads_placements"] = new JArray(new JObject { ["placement"] = "int_gathering", ["status"] = "off" });
        });
        AnswerConfig(body);
        StartSdk();
        Assert.Equal(7, Tarnwick.remoteConfig.ad_interstitial_delay);
        Assert.Equal(25, Tarnwick.remoteConfig.ad_interstitial_gather_actions); // absent member keeps its default
        Assert.Equal(12, TarnwickRemoteConfig.adsConfig.after_start);
        Assert.Equal(35, TarnwickRemoteConfig.adsConfig.between_interstitial);
        // Compares the exact text, so parsing the answer and writing it out again in another
        // layout would fail.
        Assert.Equal(body, File.ReadAllText(ConfigFilePath));

        // The relaunch installs a transport without the canned answer, so a delay of 7 afterwards
        // can only come from the stored file.
        RelaunchPublisher();
        Native.CheckIdfa = true; // holds the start-up before the request: the stored copy is applied first
        TarnwickConfig.init();
        Native.CheckIdfa = false;
        Runner.Step();
        Assert.Equal(7, Tarnwick.remoteConfig.ad_interstitial_delay);
        Assert.Equal("2,5", Tarnwick.remoteConfig.rate_us_show_on_level);
    }

    /// <summary>
    /// Pairs a faulty document with the path the error must name, such as ads_placements[0] for a
    /// null element. The first three rows are wrong as a whole and have no member to name. A delay
    /// of 2.5 is refused, not rounded, as the field takes whole numbers.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "{not json", "" },
        { "[]", "" },
        { "null", "" },
        { ConfigDocument(d => d["game_config"] = new JObject { ["ad_interstitial_delay"] = "soon" }), "game_config.ad_interstitial_delay" },
        { ConfigDocument(d => d["game_config"] = new JObject { ["ad_interstitial_delay"] = 2.5 }), "game_config.ad_interstitial_delay" },
        { ConfigDocument(d => d["ad_config"] = new JArray()), "ad_config" },
        { ConfigDocument(d => d.Remove("localization")), "localization" },
        { ConfigDocument(d => d.Remove("internals")), "internals" },
        { ConfigDocument(d => d["ads_placements"] = new JArray(JValue.CreateNull())), "ads_placements[0]" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABadAnswerKeepsWhatWasAppliedNamesTheFaultAndIsNotStored(string body, string named)
    {
        // The valid stored copy gives the test something to lose: 9 must survive both in memory
        // and on disk.
        File.WriteAllText(ConfigFilePath, ConfigDocument(d => d["game_config"] = new JObject { ["ad_interstitial_delay"] = 9 }));
        AnswerConfig(body);
        StartSdk();
        Assert.True(TarnwickRemoteConfig.initialized);
        Assert.Equal(9, Tarnwick.remoteConfig.ad_interstitial_delay);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Message.Contains("the remote configuration answer", StringComparison.Ordinal)
            && l.Message.Contains(named, StringComparison.Ordinal));
        Assert.NotEqual(body, File.ReadAllText(ConfigFilePath));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void AServerErrorKeepsTheLocalCopy(int status)
    {
        File.WriteAllText(ConfigFilePath, ConfigDocument(d => d["game_config"] = new JObject { ["ad_interstitial_delay"] = 9 }));
        // The body is a valid document with a delay of 1, so the status code alone can be the
        // reason for refusing it.
        AnswerConfig(ConfigDocument(d => d["game_config"] = new JObject { ["ad_interstitial_delay"] = 1 }), status);
        StartSdk();
        Assert.Equal(9, Tarnwick.remoteConfig.ad_interstitial_delay);
    }

    [Fact]
    public void ADamagedStoredCopyFallsBackToThePackagedOne()
    {
        var real = PublisherSettings.Load(Hollowmere.Engine.Platform.PlatformServices.ReadPackagedText(PublisherSettings.FILE), _ => null);
        // Only the id is changed, so the version stays 1.0.0. The damaged file's path is built by
        // hand below because ConfigFilePath contains the test id, not the real one.
        PublisherSettings.Current.game_id = real.game_id;
        File.WriteAllText(Path.Combine(DataDir, "GameConfig_" + real.game_id + "_1.0.0"), "{\"game_config\":");
        StartSdk();
        // This id comes from the packaged document; ConfigDocument would have given rew-unit.
        Assert.Equal("hm-rewarded-desktop", TarnwickRemoteConfig.adsInternalSettings.rewarded_id);
        Assert.Contains(Logged, l => l.Message.Contains("LoadLocalGameConfig Resources exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(200, "{\"ts_int\":1767225600}", 1767225600)]
    [InlineData(200, "{\"ts_int\":\"12\"}", -1)]
    [InlineData(200, "{\"other\":1}", -1)]
    [InlineData(200, "garbage", -1)]
    [InlineData(503, "{\"ts_int\":5}", -1)]
    public void ServerTimeIsTheAnsweredSecondsOrMinusOne(int status, string body, int expected)
    {
        // The 503 row has a well-formed body and still expects -1, so the status counts before the
        // content. A number in quotes is refused too: "12" is not read as 12.
        Web.Answer(INFO_HOST + "/mobile/info", status, body);
        var request = Tarnwick.GetServerTime();
        Runner.RunUntil(() => !request.MoveNext(), 10);
        Assert.Equal(expected, request.Result);
        Assert.Equal("Bearer " + TOKEN, Web.RequestedHeaders.Last()!["Authorization"]);
    }

    [Fact]
    public void ServerTimeWithoutNetworkIsMinusOne()
    {
        // No answer is registered, which stands for a missing network. The loop steps one frame
        // between calls and ends only when the request does.
        var request = TarnwickServerManager.GetServerTime();
        while (request.MoveNext()) Runner.Step();
        Assert.Equal(-1, request.Result);
    }
}
