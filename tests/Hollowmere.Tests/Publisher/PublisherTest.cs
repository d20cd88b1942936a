using Hollowmere.Engine.Platform;
using Hollowmere.Platform;
using Hollowmere.Publisher;
using Hollowmere.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Tests.Publisher;

/// <summary>
/// A fresh game with the publisher layer over its desktop stand-ins: its own data folder, a
/// recording native plugin, an offline web transport with canned answers, and fixed build settings.
/// </summary>
public abstract class PublisherTest : GameTest
{
    protected const string GAME_ID = "0123456789abcdef0123456789abcdef";
    protected const string TOKEN = "header.payload.signature";
    protected const string CONFIG_HOST = "https://config.test";
    protected const string INFO_HOST = "https://info.test";

    protected PublisherTest()
    {
        // xUnit builds a new instance for each test case, so the Guid gives each case its own
        // folder and no stored configuration leaks into the next.
        DataDir = Path.Combine(Path.GetTempPath(), "hollowmere-publisher-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        InstallServices();
    }

    protected string DataDir { get; }
    protected DesktopNativePlugin Native { get; private set; } = null!;
    protected OfflineWebTransport Web { get; private set; } = null!;
    protected LocalAdMediation Mediation { get; private set; } = null!;
    protected LocalAttributionSdk Attribution { get; private set; } = null!;

    /// <summary>
    /// Has to match the name under which the game stores its copy: the game id, then the
    /// app_version that InstallServices sets. Changing either there without this path would make
    /// the tests read and write the wrong file.
    /// </summary>
    protected string ConfigFilePath => Path.Combine(DataDir, "GameConfig_" + GAME_ID + "_1.0.0");
    protected string SettingsPath => DataDir + "/TarnwickSettings.json";

    /// <summary>Puts the stand-ins in place; again after a relaunch, which resets them.</summary>
    protected void InstallServices()
    {
        PlatformServices.PersistentDataPath = DataDir;
        PlatformServices.Device.Language = SystemLanguage.English;
        PlatformServices.Device.DeviceModel = "TestBox";
        PlatformServices.Device.OperatingSystem = "TestOS 1";
        // New objects each time also mean that canned answers and recorded requests are gone after
        // a relaunch; a test that needs an answer then must register it again.
        Web = new OfflineWebTransport();
        PlatformServices.Web = Web;
        Native = new DesktopNativePlugin();
        PublisherPlatform.Native = Native;
        Mediation = new LocalAdMediation();
        PublisherPlatform.Mediation = Mediation;
        Attribution = new LocalAttributionSdk();
        PublisherPlatform.Attribution = Attribution;
        // Comes from literal JSON and a fixed lookup, so neither the packaged file nor the real
        // environment plays a part. Names other than the two secrets yield null.
        PublisherSettings.Current = PublisherSettings.Load(
            $$"""{"config_endpoint":"{{CONFIG_HOST}}","info_endpoint":"{{INFO_HOST}}","game_id":"{{GAME_ID}}","app_version":"1.0.0","messaging_class":"test.Messaging"}""",
            name => name == "HOLLOWMERE_ANALYTICS_TOKEN" ? TOKEN : name == "HOLLOWMERE_MEDIATION_SDK_KEY" ? "sdk-key" : null);
    }

    protected void RelaunchPublisher()
    {
        // The same Store is passed on and DataDir is untouched, so the next start finds what the
        // previous one saved.
        Relaunch(Store);
        InstallServices();
    }

    /// <summary>Starts the SDK and runs until it is initialised.</summary>
    protected void StartSdk(int maxFrames = 600)
    {
        TarnwickConfig.init();
        // Start-up spreads over frames, so init alone is not enough. The frame limit turns a start
        // that hangs into a failed test.
        Assert.True(Runner.RunUntil(() => Tarnwick.initialized, maxFrames), "the SDK did not finish starting");
    }

    protected List<string> Events => Native.SentEventNames();

    protected JObject EventRecord(string name) =>
        JObject.Parse(Native.LastEventJson(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' event was sent"));

    /// <summary>A whole configuration document; <paramref name="patch"/> changes it before it is written.</summary>
    protected static string ConfigDocument(Action<JObject>? patch = null)
    {
        // Holds the sections that make a document acceptable; removing internals or localization,
        // for instance, gets it refused. Tests therefore patch one part and leave the rest whole,
        // so that a refusal has a single cause.
        var doc = new JObject
        {
            ["game_config"] = new JObject { ["ad_interstitial_delay"] = 3 },
            ["game_settings"] = new JObject(),
            ["internals"] = new JObject(),
            ["ad_config"] = new JObject(),
            ["ad_internals"] = new JObject { ["interstitial_id"] = "int-unit", ["rewarded_id"] = "rew-unit", ["banner_id"] = "ban-unit" },
            ["ads_placements"] = new JArray(),
            ["localization"] = new JArray(),
            ["version"] = "",
        };
        patch?.Invoke(doc);
        return doc.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>
    /// Only the start of the address is given, because the real request goes on with the game id,
    /// the version and a query holding a varying request_id.
    /// </summary>
    protected void AnswerConfig(string body, int status = 200) => Web.Answer(CONFIG_HOST + "/mobile/configs/", status, body);

    public override void Dispose()
    {
        base.Dispose();
        // Runs after the base class has shut the game down. A file still held open raises
        // IOException, which is swallowed so that cleanup cannot fail a test that passed.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
