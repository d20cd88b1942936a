/*
 * Runs the real program against a small web server on this machine and checks that it fetches the
 * configuration, caches it and sends its token only where it belongs. The server must be listening
 * before the program starts, because its address goes onto the command line, and its list of
 * requests is examined after the program has ended.
 */
using Hollowmere.Tests.Support;

namespace Hollowmere.Desktop.Tests;

/// <summary>The program talking to a publisher server on this machine, as it would to the real one.</summary>
public sealed class PublisherHostTests : IDisposable
{
    private const string TOKEN = "token.for.tests";
    private readonly string _dir = Directory.CreateTempSubdirectory("hm-publisher-host").FullName;

    [Fact]
    public void TheProgramFetchesAndCachesTheConfigurationFromTheGivenHost()
    {
        // The packaged document with one value changed, so the cached copy is told apart.
        var packaged = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content/publisher/GameConfig_7615bbf1f1e94bb65104c3639d7f6361_1.0.0.json"));
        var served = packaged.Replace("\"ad_interstitial_delay\": 3", "\"ad_interstitial_delay\": 6", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing, and then the cached copy could
        // not be told from the packaged one.
        Assert.NotEqual(packaged, served);
        using var server = new LoopbackHttpServer(ctx => ctx.Request.Url!.AbsolutePath == "/mobile/info"
            ? LoopbackHttpServer.Reply(ctx, 200, "{\"ts_int\":1767225600}")
            : LoopbackHttpServer.Reply(ctx, 200, served));

        var run = GameProcess.Run(["--headless", "--seconds", "2", "--data-dir", _dir, "--publisher-host", server.Prefix],
            new Dictionary<string, string?> { ["HOLLOWMERE_ANALYTICS_TOKEN"] = TOKEN });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // The cache must hold exactly the served text, under the packaged name without its .json
        // ending.
        Assert.Equal(served, File.ReadAllText(Path.Combine(_dir, "GameConfig_7615bbf1f1e94bb65104c3639d7f6361_1.0.0")));
        // Single also fails if the configuration was requested twice or not at all.
        var config = server.Requests.Single(r => r.Path.StartsWith("/mobile/configs/", StringComparison.Ordinal));
        Assert.Equal("Bearer " + TOKEN, config.Authorization);
        Assert.DoesNotContain(TOKEN, run.Output + run.Errors, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
