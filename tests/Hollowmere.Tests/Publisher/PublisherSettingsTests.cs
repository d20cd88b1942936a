/*
 * Checks how PublisherSettings turns a JSON text and a lookup of environment variables into
 * settings. Each test hands Load its text and a lookup function, then reads the resulting object
 * and, for refused or missing input, the lines gathered in Logged. Bad input is expected to end in
 * a log line plus a usable default, not in an exception, so the tests check both halves. The last
 * two theories go on to the endpoints: which hosts count as real, and how a testing host replaces
 * them.
 */
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Platform;
using Hollowmere.Publisher;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Publisher;

public sealed class PublisherSettingsTests : GameTest
{
    /// <summary>
    /// Answers null for any name, so a result cannot depend on variables set on the machine that
    /// runs the tests.
    /// </summary>
    private static string? NoEnvironment(string _) => null;

    [Fact]
    public void ThePackagedSettingsAreValidAndHoldNoSecret()
    {
        var text = PlatformServices.ReadPackagedText(PublisherSettings.FILE);
        Assert.NotNull(text);
        var settings = PublisherSettings.Load(text, NoEnvironment);
        // A refused value logs an error and a missing file a warning, so a log holding only Info
        // lines shows that every packaged value was accepted as written.
        Assert.DoesNotContain(Logged, l => l.Level != LogLevel.Info);
        Assert.Matches("^[0-9a-f]{32}$", settings.game_id);
        Assert.StartsWith("https://", settings.config_endpoint, StringComparison.Ordinal);
        Assert.Equal("", settings.AnalyticsToken);
        // Only the names of the variables that carry the secrets are in the file.
        Assert.DoesNotContain("\"analytics_token\"", text, StringComparison.Ordinal);
        Assert.DoesNotContain("\"mediation_sdk_key\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void SecretsComeFromTheNamedVariables()
    {
        // The JSON gives the names of the variables and the lookup gives their values, so a secret
        // reaches the settings in two steps: analytics_token_variable yields MY_TOKEN, which
        // yields t.o.k.
        var settings = PublisherSettings.Load("{\"analytics_token_variable\":\"MY_TOKEN\",\"mediation_sdk_key_variable\":\"MY_KEY\"}",
            name => name switch { "MY_TOKEN" => "t.o.k", "MY_KEY" => "key-1", _ => null });
        Assert.Equal("t.o.k", settings.AnalyticsToken);
        Assert.Equal("key-1", settings.MediationSdkKey);
        // The token must stay out of the serialised form, or writing the settings anywhere would
        // copy it along.
        Assert.DoesNotContain("t.o.k", TarnwickJson.Serialize(settings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"game_id\":\"../../etc/x\"}", "game_id")]
    [InlineData("{\"game_id\":\"0123456789ABCDEF0123456789ABCDEF\"}", "game_id")]
    [InlineData("{\"app_version\":\"1.0/../../x\"}", "app_version")]
    [InlineData("{\"config_endpoint\":\"file:///etc\"}", "config_endpoint")]
    [InlineData("{\"gdpr_privacy_policy_link\":\"javascript:alert(1)\"}", "gdpr_privacy_policy_link")]
    [InlineData("{\"config_endpoint\":\"http://config.example.org\"}", "config_endpoint")] // the token would travel in clear
    [InlineData("{\"request_timeout_seconds\":0}", "request_timeout_seconds")]
    [InlineData("{\"server_time_timeout_seconds\":600}", "server_time_timeout_seconds")]
    [InlineData("{\"game_id\":5", "not valid")]
    public void AValueThatDoesNotFitIsNamedAndTheDefaultKept(string text, string named)
    {
        // One body serves all rows: the field named in the row must have fallen back, and the
        // others were absent, so each check holds for defaults too. A timeout of 0 or 600 must end
        // between MIN_TIMEOUT and MAX_TIMEOUT. The last row is cut-off JSON, where no single field
        // can be blamed, so the message says "not valid" instead.
        var settings = PublisherSettings.Load(text, NoEnvironment);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Message.Contains(named, StringComparison.Ordinal));
        Assert.Matches("^[0-9a-f]{32}$", settings.game_id);
        Assert.Matches("^[0-9A-Za-z._-]+$", settings.app_version);
        Assert.DoesNotContain("file:", settings.config_endpoint, StringComparison.Ordinal);
        Assert.DoesNotContain("http:", settings.config_endpoint, StringComparison.Ordinal);
        Assert.InRange(settings.request_timeout_seconds, PublisherSettings.MIN_TIMEOUT, PublisherSettings.MAX_TIMEOUT);
        Assert.InRange(settings.server_time_timeout_seconds, PublisherSettings.MIN_TIMEOUT, PublisherSettings.MAX_TIMEOUT);
        Assert.Equal("", settings.gdpr_privacy_policy_link);
    }

    [Fact]
    public void AMissingFileLeavesTheDefaultsWithAWarning()
    {
        var settings = PublisherSettings.Load(null, NoEnvironment);
        Assert.Equal(PublisherSettings.FALLBACK_GAME_ID, settings.game_id);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Message.Contains(PublisherSettings.FILE, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://config.publisher.invalid", "https://info.publisher.invalid", false)]
    [InlineData("", "", false)]
    [InlineData("https://config.example.org", "https://info.publisher.invalid", true)]
    [InlineData("http://127.0.0.1:8123", "", true)]
    public void OnlyRealHostsTakeTheGameOnline(string config, string info, bool online)
    {
        // One real host is enough: the third row keeps an .invalid info endpoint and still expects
        // true. Plain http is accepted for the loopback address, unlike for config.example.org
        // above.
        var settings = PublisherSettings.Load($$"""{"config_endpoint":"{{config}}","info_endpoint":"{{info}}"}""", NoEnvironment);
        Assert.Equal(online, settings.HasRealEndpoints);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8123/", true, "http://127.0.0.1:8123")]
    [InlineData("https://staging.example.org", true, "https://staging.example.org")]
    [InlineData("http://staging.example.org", false, "https://config.publisher.invalid")]
    [InlineData("ftp://127.0.0.1", false, "https://config.publisher.invalid")]
    public void AHostForTestingSetsBothEndpoints(string host, bool taken, string endpoint)
    {
        // Both endpoints start from known .invalid hosts, so a refused host can be told from a
        // taken one. The first row also shows that a trailing slash is dropped before the host is
        // stored.
        var settings = PublisherSettings.Load("""{"config_endpoint":"https://config.publisher.invalid","info_endpoint":"https://info.publisher.invalid"}""", NoEnvironment);
        Assert.Equal(taken, settings.TryUseHost(host));
        Assert.Equal(endpoint, settings.config_endpoint);
        // A refusal must leave this endpoint as loaded too; changing just one of the two would
        // split the game between servers.
        Assert.Equal(taken ? endpoint : "https://info.publisher.invalid", settings.info_endpoint);
    }
}
