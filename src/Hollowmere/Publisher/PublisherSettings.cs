using System.Text.RegularExpressions;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Platform;
using Newtonsoft.Json;

namespace Hollowmere.Publisher;

/// <summary>
/// The build settings of the publisher layer, read from the packaged "content/publisher/publisher.json".
/// Secrets (the analytics token, the mediation SDK key) are not kept in the file: it names the
/// environment variables that carry them, and they are never logged. A value that does not fit
/// is reported with its name and the default kept.
/// </summary>
public sealed partial class PublisherSettings
{
    public const string FILE = "content/publisher/publisher.json";
    public const string FALLBACK_GAME_ID = "00000000000000000000000000000000";

    public string config_endpoint = "";
    public string info_endpoint = "";
    public string game_id = FALLBACK_GAME_ID;
    public string app_version = "1.0.0";
    public string analytics_token_variable = "HOLLOWMERE_ANALYTICS_TOKEN";
    public string mediation_sdk_key_variable = "HOLLOWMERE_MEDIATION_SDK_KEY";
    public string messaging_class = "com.Tarnwick.TarnwickMessaging";
    public string attribution_receiver = "[Attribution]";
    public string exception_event = "unhandled_exception";
    public string gdpr_term_of_use_link = "";
    public string gdpr_privacy_policy_link = "";
    /// <summary>How long the configuration request may take before the stored copy is kept.</summary>
    public float request_timeout_seconds = 5f;
    /// <summary>How long the server-time question may take before it counts as no answer.</summary>
    public float server_time_timeout_seconds = 3f;

    /// <summary>The suffix of host names that are never real (RFC 2606): such endpoints keep the game offline.</summary>
    public const string OFFLINE_HOST_SUFFIX = ".invalid";
    public const float MIN_TIMEOUT = 0.05f;
    public const float MAX_TIMEOUT = 60f;

    [JsonIgnore] public TimeSpan RequestTimeout => TimeSpan.FromSeconds(request_timeout_seconds);
    [JsonIgnore] public TimeSpan ServerTimeTimeout => TimeSpan.FromSeconds(server_time_timeout_seconds);

    /// <summary>True when some endpoint names a real host, so the game should talk over the network.</summary>
    [JsonIgnore] public bool HasRealEndpoints => IsRealHost(config_endpoint) || IsRealHost(info_endpoint);

    private static bool IsRealHost(string endpoint) =>
        Uri.TryCreate(endpoint, UriKind.Absolute, out var uri)
        && !uri.Host.EndsWith(OFFLINE_HOST_SUFFIX, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Points both endpoints at <paramref name="host"/> (a test server); false, with the settings
    /// unchanged, when it is not an https address (or http to this machine).
    /// </summary>
    public bool TryUseHost(string host)
    {
        if (!SystemUrlOpener.IsSafe(host)) return false;
        config_endpoint = info_endpoint = host.TrimEnd('/');
        return true;
    }

    [JsonIgnore] public string AnalyticsToken { get; set; } = "";
    [JsonIgnore] public string MediationSdkKey { get; set; } = "";

    private static PublisherSettings? _current;

    /// <summary>The settings of this build, read on first use.</summary>
    public static PublisherSettings Current
    {
        get => _current ??= Load(PlatformServices.ReadPackagedText(FILE), Environment.GetEnvironmentVariable);
        set => _current = value;
    }

    internal static void Reset() => _current = null;

    /// <summary>Reads the settings text; secrets come from <paramref name="environment"/> by the variable names it gives.</summary>
    public static PublisherSettings Load(string? text, Func<string, string?> environment)
    {
        var settings = new PublisherSettings();
        if (text == null) Log.Warning($"[Tarnwick] {FILE} is missing; the publisher services run with their defaults and no servers.");
        else
        {
            try { settings = TarnwickJson.Deserialize<PublisherSettings>(text); }
            catch (JsonException e) { Log.Error($"[Tarnwick] {FILE} is not valid: {e.Message} The defaults stay."); }
        }
        settings.Check();
        settings.AnalyticsToken = ReadSecret(environment, settings.analytics_token_variable);
        settings.MediationSdkKey = ReadSecret(environment, settings.mediation_sdk_key_variable);
        return settings;
    }

    /// <summary>
    /// Reads the packaged file as the start-up check reads every designer file: an unknown
    /// member, a wrong type or a value out of its form stops the start with the file, the JSON
    /// path and the problem, instead of running with defaults nobody asked for.
    /// </summary>
    public static PublisherSettings ReadContent(string contentRoot, Func<string, string?> environment)
    {
        const string relative = "publisher/publisher.json";
        var settings = Data.ContentLoader.Read<PublisherSettings>(contentRoot, relative);
        if (settings.FindProblem() is { } p) throw new Data.ContentException(Data.ContentLoader.Relative(relative), "$." + p.Member, p.Problem);
        settings.Check();
        settings.AnalyticsToken = ReadSecret(environment, settings.analytics_token_variable);
        settings.MediationSdkKey = ReadSecret(environment, settings.mediation_sdk_key_variable);
        return settings;
    }

    private (string Member, string Problem)? FindProblem()
    {
        if (!GameIdForm().IsMatch(game_id)) return (nameof(game_id), "must be 32 lowercase hexadecimal digits");
        if (!VersionForm().IsMatch(app_version)) return (nameof(app_version), "must be 1 to 32 letters, digits, dots, hyphens or underscores");
        foreach (var (name, value) in new[] { (nameof(config_endpoint), config_endpoint), (nameof(info_endpoint), info_endpoint),
                     (nameof(gdpr_term_of_use_link), gdpr_term_of_use_link), (nameof(gdpr_privacy_policy_link), gdpr_privacy_policy_link) })
            if (value.Length > 0 && !SystemUrlOpener.IsSafe(value)) return (name, "is not an http(s) address");
        return null;
    }

    private void Check()
    {
        // The id and version become part of a file name and a request path, so they are held to their forms.
        if (game_id == null || !GameIdForm().IsMatch(game_id))
        {
            Log.Error($"[Tarnwick] {FILE}: game_id must be 32 lowercase hexadecimal digits; using {FALLBACK_GAME_ID}.");
            game_id = FALLBACK_GAME_ID;
        }
        if (app_version == null || !VersionForm().IsMatch(app_version))
        {
            Log.Error($"[Tarnwick] {FILE}: app_version must be 1 to 32 letters, digits, dots, hyphens or underscores; using 1.0.0.");
            app_version = "1.0.0";
        }
        config_endpoint = CheckAddress(nameof(config_endpoint), config_endpoint);
        info_endpoint = CheckAddress(nameof(info_endpoint), info_endpoint);
        gdpr_term_of_use_link = CheckAddress(nameof(gdpr_term_of_use_link), gdpr_term_of_use_link);
        gdpr_privacy_policy_link = CheckAddress(nameof(gdpr_privacy_policy_link), gdpr_privacy_policy_link);
        messaging_class ??= "";
        attribution_receiver ??= "";
        exception_event = string.IsNullOrEmpty(exception_event) ? "unhandled_exception" : exception_event;
        request_timeout_seconds = CheckTimeout(nameof(request_timeout_seconds), request_timeout_seconds, 5f);
        server_time_timeout_seconds = CheckTimeout(nameof(server_time_timeout_seconds), server_time_timeout_seconds, 3f);
        analytics_token_variable ??= "";
        mediation_sdk_key_variable ??= "";
    }

    private static string CheckAddress(string name, string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (SystemUrlOpener.IsSafe(value)) return value.TrimEnd('/');
        Log.Error($"[Tarnwick] {FILE}: {name} is not an https address (plain http only to this machine); it is left empty.");
        return "";
    }

    private static float CheckTimeout(string name, float value, float fallback)
    {
        if (value is >= MIN_TIMEOUT and <= MAX_TIMEOUT) return value;
        Log.Error($"[Tarnwick] {FILE}: {name} must be between {MIN_TIMEOUT} and {MAX_TIMEOUT} seconds; using {fallback}.");
        return fallback;
    }

    private static string ReadSecret(Func<string, string?> environment, string variable) =>
        string.IsNullOrEmpty(variable) ? "" : environment(variable) ?? "";

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex GameIdForm();

    [GeneratedRegex("^[0-9A-Za-z._-]{1,32}$")]
    private static partial Regex VersionForm();
}
