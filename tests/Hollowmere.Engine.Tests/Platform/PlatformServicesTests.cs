/*
 * Exercises the platform layer: locale names, opening of web addresses, packaged text and web
 * requests. The web tests put a transport into PlatformServices.Web, start requests through
 * PlatformServices.Get and watch IsDone, stepping frames where real network traffic is involved.
 * One transport talks to a loopback server, the other answers from a table in memory. The
 * transport and the package path are static, so they have to be set before use and are reset after
 * each test.
 */
using System.Collections;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Routines;
using Hollowmere.Tests.Support;

namespace Hollowmere.Engine.Tests.Platform;

public sealed class PlatformServicesTests : EngineTestBase
{
    /// <summary>
    /// xUnit calls this after each test, failed ones included, so the static services are reset
    /// even when an assertion threw.
    /// </summary>
    public override void Dispose()
    {
        PlatformServices.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("en_US", SystemLanguage.English)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_Hant_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("pl_PL@euro", SystemLanguage.Polish)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void LocaleNamesMapToLanguages(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromLocale(locale));

    /// <summary>
    /// Each address goes through an opener and through the static check, and both must give the
    /// same verdict. Plain http passes only for the loopback hosts in this table, and an https
    /// address is still refused when it contains a line break.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/rate", true)]
    [InlineData("http://example.org", false)]     // plain http would leave the machine in clear
    [InlineData("http://127.0.0.1:8080/info", true)]
    [InlineData("http://localhost/info", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/\n--evil", false)]
    [InlineData("not a url; rm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyPlainWebAddressesAreOpened(string url, bool opened)
    {
        var opener = new RecordingUrlOpener();
        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened, SystemUrlOpener.IsSafe(url));
    }

    [Fact]
    public void PackagedTextCannotReachOutsideThePackage()
    {
        var dir = Directory.CreateTempSubdirectory("hm-pack").FullName;
        File.WriteAllText(Path.Combine(dir, "config.json"), "{}");
        PlatformServices.PackagedDataPath = dir;
        Assert.Equal("{}", PlatformServices.ReadPackagedText("config.json"));
        // A file that is not there reads as null, not as an exception.
        Assert.Null(PlatformServices.ReadPackagedText("missing.json"));
        // Climbs out to a sibling directory whose name begins with the package's own: for
        // "hm-packAB" the path is "../hm-packABx/secret". A bare prefix comparison of full paths
        // would take that for a place inside the package.
        Assert.Null(PlatformServices.ReadPackagedText("../" + Path.GetFileName(dir) + "x/secret"));
        Directory.Delete(dir, recursive: true);
    }

    private sealed class Poller : Component
    {
        public WebGetRequest? Request;
        public int FramesWaited;
        /// <summary>
        /// Each yield of null gives control back until the next frame, so one pass of the loop is
        /// one frame waited. A request that is already done ends the routine without any wait.
        /// </summary>
        public IEnumerator Poll(WebGetRequest request)
        {
            Request = request;
            while (!request.IsDone)
            {
                FramesWaited++;
                yield return null;
            }
        }
    }

    [Fact]
    public void AGetSendsItsHeadersAndIsPolledToCompletionWithoutBlockingFrames()
    {
        using var server = new LoopbackHttpServer(ctx => LoopbackHttpServer.Reply(ctx, 200, "{\"ts_int\":1767225600}"));
        using var http = new HttpWebTransport();
        PlatformServices.Web = http;
        var poller = new GameObject("poller").AddComponent<Poller>();
        var headers = new Dictionary<string, string> { ["Authorization"] = "Bearer token-123" };
        var routine = poller.StartRoutine(poller.Poll(PlatformServices.Get(server.Prefix + "/mobile/info", headers, TimeSpan.FromSeconds(5))));
        // Real network I/O finishes on its own time; the frames keep running meanwhile.
        Assert.True(SpinFramesUntil(() => routine.IsDone));
        Assert.True(poller.Request!.Succeeded);
        Assert.Equal(200, poller.Request.StatusCode);
        Assert.Equal("{\"ts_int\":1767225600}", poller.Request.Text);
        // Comparing the whole list also proves that exactly one request reached the server.
        Assert.Equal(["Bearer token-123"], server.Requests.Select(r => r.Authorization));
    }

    [Fact]
    public void ErrorsTimeOutsAndRefusalsEndAsFailedRequests()
    {
        using var server = new LoopbackHttpServer(async ctx =>
        {
            // Waits five times as long as the 200 ms limit given to the slow request below, so the
            // timeout comes first.
            if (ctx.Request.Url!.AbsolutePath == "/slow") await Task.Delay(1000);
            await LoopbackHttpServer.Reply(ctx, 404, "missing");
        });
        using var http = new HttpWebTransport();
        PlatformServices.Web = http;

        var notFound = PlatformServices.Get(server.Prefix + "/nothing", null, TimeSpan.FromSeconds(5));
        var slow = PlatformServices.Get(server.Prefix + "/slow", null, TimeSpan.FromMilliseconds(200));
        var badScheme = PlatformServices.Get("ftp://127.0.0.1/file", null, TimeSpan.FromSeconds(1));
        var inClear = PlatformServices.Get("http://example.org/mobile/info", null, TimeSpan.FromSeconds(1));
        Assert.True(SpinFramesUntil(() => notFound.IsDone && slow.IsDone && badScheme.IsDone && inClear.IsDone));

        // A 404 is still an answer: the status is filled in and Succeeded is false, but Error
        // stays null. Error text is for requests that got no answer, such as the timed-out one,
        // whose status stays 0.
        Assert.Equal((404, false, (string?)null), (notFound.StatusCode, notFound.Succeeded, notFound.Error));
        Assert.Equal(0, slow.StatusCode);
        Assert.Contains("timed out", slow.Error);
        Assert.Contains("not an http(s) address", badScheme.Error);
        Assert.Contains("not an http(s) address", inClear.Error);
    }

    [Fact]
    public void TheOfflineStandInAnswersItsTableAndFailsTheRest()
    {
        // The registered address works as a prefix: the request for ".../configs/abc/1.0" below
        // gets this answer though only ".../configs/" was entered.
        var offline = new OfflineWebTransport().Answer("https://config.local/mobile/configs/", 200, "{}");
        PlatformServices.Web = offline;
        var hit = PlatformServices.Get("https://config.local/mobile/configs/abc/1.0", null, TimeSpan.FromSeconds(5));
        var miss = PlatformServices.Get("https://elsewhere.local/", null, TimeSpan.FromSeconds(5));
        // No frame is stepped before this check, so the offline transport has to finish its
        // requests within the Get call itself.
        Assert.True(hit.IsDone && hit.Succeeded);
        Assert.True(miss.IsDone && !miss.Succeeded);
        Assert.Equal("no network", miss.Error);
        // Misses are recorded as well as hits.
        Assert.Equal(2, offline.RequestedUrls.Count);
    }

    /// <summary>
    /// Callers assert the result, so a condition that is not met stops the test before it reads an
    /// unfinished request.
    /// </summary>
    private bool SpinFramesUntil(Func<bool> done) => LoopbackHttpServer.StepUntil(done, Runner.Step);
}
