using System.Collections;
using System.Globalization;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Storage;
using Newtonsoft.Json;

namespace Hollowmere.Publisher;

/// <summary>
/// The remote configuration: at start the last good copy (or the packaged one) is applied, then a
/// fresh document is asked for; a good answer replaces every section and is kept for the next
/// start. A bad answer, or none, leaves what was applied. <see cref="initialized"/> turns true when
/// the request has finished, whatever its outcome, so start-up always goes on.
/// </summary>
public static class TarnwickRemoteConfig
{
    public const string CONFIG_PATH = "/mobile/configs/";
    public const string PACKAGED_FOLDER = "content/publisher/";

    public static TarnwickRemoteJSONConfig remoteJsonConfig = new();
    public static TarnwickGameSettings gameSettings = new();
    public static TarnwickGameInternals gameInternalSettings = new();
    public static TarnwickAdsConfig adsConfig = new();
    public static TarnwickAdsInternals adsInternalSettings = new();
    public static TarnwickAdsPlacments[]? adsPlacmentSettings;
    public static string version = "";
    public static bool initialized;

    public static string LocalFileName(string gameId, string appVersion) => "GameConfig_" + gameId + "_" + appVersion;

    public static IEnumerator RemoteConfigRoutine()
    {
        var gameId = TarnwickConfig.gameId;
        var appVersion = PublisherSettings.Current.app_version;
        LoadLocalGameConfig(gameId, appVersion);

        var endpoint = PublisherSettings.Current.config_endpoint;
        var url = endpoint + CONFIG_PATH + gameId + "/" + appVersion
            + "?request_id=" + Random.Shared.Next(100000000, 900000000).ToString(CultureInfo.InvariantCulture)
            // The ids come from files a user can edit, so they are escaped to stay values of the query.
            + "&device_idfa=" + Uri.EscapeDataString(Tarnwick.deviceIDFA ?? "")
            + "&device_id=" + Uri.EscapeDataString(Tarnwick.deviceId ?? "");
        var request = PlatformServices.Get(url, AuthorizationHeader(), PublisherSettings.Current.RequestTimeout);
        while (!request.IsDone) yield return null;

        if (request.Error != null) Log.Info("[Tarnwick] Remote configuration not fetched. Error: " + request.Error);
        else if (request.StatusCode != 200) Log.Info($"[Tarnwick] Remote configuration answered {request.StatusCode}; the local copy stays.");
        else if (TryApply(request.Text, "the remote configuration answer")) EmbedConfig(request.Text, gameId);
        initialized = true;
    }

    /// <summary>"Bearer " + the analytics token; the token itself never reaches the log.</summary>
    public static IReadOnlyDictionary<string, string> AuthorizationHeader() =>
        new Dictionary<string, string> { ["Authorization"] = "Bearer " + Tarnwick.appToken };

    private static void LoadLocalGameConfig(string gameId, string appVersion)
    {
        var name = LocalFileName(gameId, appVersion);
        var path = PlatformServices.PersistentDataPath + "/" + name;
        string text = "";
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Tarnwick] LoadLocalGameConfig exception: " + e.Message);
        }

        var what = "the stored copy " + path;
        if (string.IsNullOrEmpty(text))
        {
            text = PlatformServices.ReadPackagedText(PACKAGED_FOLDER + name + ".json") ?? "";
            what = "the packaged copy " + PACKAGED_FOLDER + name + ".json";
        }
        if (!string.IsNullOrEmpty(text) && !TryApply(text, what) && what.StartsWith("the stored", StringComparison.Ordinal))
        {
            // A damaged stored copy should not leave the packaged one unused.
            var packaged = PlatformServices.ReadPackagedText(PACKAGED_FOLDER + name + ".json");
            if (!string.IsNullOrEmpty(packaged)) TryApply(packaged, "the packaged copy " + PACKAGED_FOLDER + name + ".json");
        }
    }

    /// <summary>Parses and applies a whole document; a bad one is logged with what was wrong and changes nothing.</summary>
    public static bool TryApply(string text, string what)
    {
        TarnwickRemoteJSONConfig document;
        try
        {
            document = TarnwickJson.Deserialize<TarnwickRemoteJSONConfig>(text);
        }
        catch (JsonException e)
        {
            Log.Error($"[Tarnwick] LoadLocalGameConfig Resources exception: {what} is not a configuration document: {e.Message} What was applied stays.");
            return false;
        }
        var problem = document.FindProblem();
        if (problem != null)
        {
            Log.Error($"[Tarnwick] {what} is not a whole configuration document: {problem}. What was applied stays.");
            return false;
        }
        Apply(document);
        return true;
    }

    private static void Apply(TarnwickRemoteJSONConfig document)
    {
        remoteJsonConfig = document;
        TarnwickLocalization.Setup(document.localization!);
        Tarnwick.remoteConfig = document.game_config!;
        gameSettings = document.game_settings!;
        gameInternalSettings = document.internals!;
        adsConfig = document.ad_config!;
        adsInternalSettings = document.ad_internals!;
        adsPlacmentSettings = document.ads_placements;
        version = document.version ?? "";
    }

    private static void EmbedConfig(string text, string gameId)
    {
        var path = PlatformServices.PersistentDataPath + "/" + LocalFileName(gameId, PublisherSettings.Current.app_version);
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("[Tarnwick] Save exception: " + e.Message);
        }
    }

    internal static void Reset()
    {
        remoteJsonConfig = new TarnwickRemoteJSONConfig();
        gameSettings = new TarnwickGameSettings();
        gameInternalSettings = new TarnwickGameInternals();
        adsConfig = new TarnwickAdsConfig();
        adsInternalSettings = new TarnwickAdsInternals();
        adsPlacmentSettings = null;
        version = "";
        initialized = false;
    }
}
