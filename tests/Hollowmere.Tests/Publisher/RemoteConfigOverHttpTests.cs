/*
 * Runs the SDK against a loopback HTTP server instead of canned answers, so that timeouts, dropped
 * connections and headers are real. Serve starts the server, points the settings at it and swaps
 * the offline transport for HttpWebTransport, so it must come before StartSdkOverHttp. From then
 * on the game is stepped while the server answers in real time. The tests compare the applied
 * tuning, the stored file, the server's list of requests and the log.
 */
using System.Globalization;
using System.Net;
using Hollowmere.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Publisher;
using Hollowmere.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Tests.Publisher;

/// <summary>
/// The game fetching its tuning and the server time over real HTTP from a server on this machine,
/// and keeping its stored copy through every kind of bad answer.
/// </summary>
public sealed class RemoteConfigOverHttpTests : PublisherTest
{
    private const int SERVER_TIME = 1767225600;
    private readonly HttpWebTransport _http = new();
    private LoopbackHttpServer? _server;

    private void Serve(Func<HttpListenerContext, Task> configAnswer, float timeoutSeconds = 5f)
    {
        // The info path always gets the fixed server time; every other path goes to the answer the
        // test supplies.
        _server = new LoopbackHttpServer(ctx => ctx.Request.Url!.AbsolutePath == "/mobile/info"
            ? LoopbackHttpServer.Reply(ctx, 200, "{\"ts_int\":" + SERVER_TIME.ToString(CultureInfo.InvariantCulture) + "}")
            : configAnswer(ctx));
        // The timeout is formatted with the invariant culture, since a decimal comma would turn
        // 0.3 into 0,3 and break the JSON.
        PublisherSettings.Current = PublisherSettings.Load(
            $$"""{"config_endpoint":"https://config.publisher.invalid","info_endpoint":"https://info.publisher.invalid","game_id":"{{GAME_ID}}","app_version":"1.0.0","request_timeout_seconds":{{timeoutSeconds.ToString(CultureInfo.InvariantCulture)}}}""",
            name => name == "HOLLOWMERE_ANALYTICS_TOKEN" ? TOKEN : null);
        // The server's address is known only once it runs, so the settings load with .invalid
        // hosts first and TryUseHost then redirects both endpoints.
        Assert.True(PublisherSettings.Current.TryUseHost(_server.Prefix));
        // Replaces the offline transport that the base constructor installed; left in place, it
        // would keep requests from reaching the server.
        PlatformServices.Web = _http;
    }

    /// <summary>
    /// Answers arrive in real time, not after a set number of frames, so the wait steps the game
    /// until the condition holds.
    /// </summary>
    private bool SpinUntil(Func<bool> done) => LoopbackHttpServer.StepUntil(done, Runner.Step);

    private void StartSdkOverHttp()
    {
        TarnwickConfig.init();
        Assert.True(SpinUntil(() => Tarnwick.initialized), "the SDK did not finish starting");
    }

    private static string Tuning(int delay, int woodAmount = 200) => ConfigDocument(d => d["game_config"] = new JObject
    {
        ["ad_interstitial_delay"] = delay,
        ["ad_resource_pack_wood_amount"] = woodAmount,
        ["ad_resource_level_requirement"] = 0,
    });

    [Fact]
    public void TheFetchedTuningIsAppliedCachedAndUsedByTheGame()
    {
        var body = Tuning(delay: 7, woodAmount: 77);
        Serve(ctx => LoopbackHttpServer.Reply(ctx, 200, body));
        StartSdkOverHttp();

        Assert.Equal(7, Tarnwick.remoteConfig.ad_interstitial_delay);
        Assert.Equal(body, File.ReadAllText(ConfigFilePath));
        // Single also proves that the start-up asked for the configuration exactly once.
        var config = _server!.Requests.Single(r => r.Path.StartsWith("/mobile/configs/", StringComparison.Ordinal));
        Assert.Equal("/mobile/configs/" + GAME_ID + "/1.0.0", config.Path);
        Assert.Equal("Bearer " + TOKEN, config.Authorization);

        var time = Tarnwick.GetServerTime();
        // MoveNext both advances the request and tells whether it is still pending; Result is read
        // only after it returns false.
        Assert.True(SpinUntil(() => !time.MoveNext()));
        Assert.Equal(SERVER_TIME, time.Result);
        Assert.Equal("Bearer " + TOKEN, _server.Requests.Single(r => r.Path == "/mobile/info").Authorization);

        // The island's wood pack offers what the server said.
        LoadGame();
        var wood = The.WorldController!.ResourcePacks.Single(p => p.lootType == LootElement.Type.Wood);
        Assert.Equal(77, wood.CurrentReward.amount);
        Assert.StartsWith("+77", wood.Button!.text!.Text, StringComparison.Ordinal);
    }

    public static TheoryData<string> BadAnswers => ["late", "error status", "bad json", "no answer"];

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABadAnswerKeepsTheStoredCopyWithOneLogLine(string answer)
    {
        // The stored copy says 4 and the late and cut-off answers say 9, so the delay alone shows
        // which document won. It must be on disk before the SDK starts, as start-up reads it.
        var stored = Tuning(delay: 4);
        File.WriteAllText(ConfigFilePath, stored);
        // The late answer waits 1.5 seconds against a timeout of 0.3, so the request gives up
        // first. The bad JSON is cut off after a delay of 9, which must not be applied in part.
        Serve(answer switch
        {
            "late" => async ctx =>
            {
                await Task.Delay(1500);
                await LoopbackHttpServer.Reply(ctx, 200, Tuning(delay: 9));
            },
            "error status" => ctx => LoopbackHttpServer.Reply(ctx, 500, "{\"error\":\"busy\"}"),
            "bad json" => ctx => LoopbackHttpServer.Reply(ctx, 200, "{\"game_config\": {\"ad_interstitial_delay\": 9"),
            _ => ctx =>
            {
                ctx.Response.Abort(); // the connection drops without a word
                return Task.CompletedTask;
            },
        }, timeoutSeconds: 0.3f);
        StartSdkOverHttp();

        Assert.Equal(4, Tarnwick.remoteConfig.ad_interstitial_delay);
        Assert.Equal(stored, File.ReadAllText(ConfigFilePath));
        // A failed request is not repeated during start-up.
        Assert.Single(_server!.Requests, r => r.Path.StartsWith("/mobile/configs/", StringComparison.Ordinal));
        // The first letter is left out so that both "Remote configuration" and "remote
        // configuration" match the case-sensitive search.
        var lines = Logged.Where(l => l.Message.Contains("emote configuration", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.DoesNotContain(TOKEN, lines[0].Message, StringComparison.Ordinal);
    }

    public override void Dispose()
    {
        // The server stops first, then the base class ends the game and deletes the folder, and
        // the transport goes last because the game may use it until then.
        _server?.Dispose();
        base.Dispose();
        _http.Dispose();
    }
}
