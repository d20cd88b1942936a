using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Storage;

namespace Hollowmere.Publisher;

/// <summary>
/// The publisher SDK facade: one process-wide service, started before the first scene, through
/// which everything that leaves the device goes — the analytics events, the remote configuration,
/// ads, attribution, consent and the store's rating dialog. It owns the SDK's settings file and
/// the device identity sent with every event. Its routines run on the "[Tarnwick]" object, which
/// survives scene loads.
/// </summary>
public static partial class Tarnwick
{
    public const string OBJECT_NAME = "[Tarnwick]";
    public const string SETTINGS_FILE = "/TarnwickSettings.json";
    public const string tarnwickVersion = "02-08-2022 (4)";

    public static TarnwickComponent? instance;
    public static TarnwickSavedSettings tarnwickSavedSettings = new();
    public static bool initialized;
    public static bool initStarted;
    public static string trackingPopupStatus = "";
    public static string FCMTokenFromIos = "";
    public static int framesCountFPS;
    public static int timePause;

    public static string appVersion = "";
    public static string device = "";
    public static string deviceId = "";
    public static string deviceIDFA = "";
    public static string deviceOS = "";
    public static string tarnwickSavePath = "";

    public static bool _level_started;
    public static bool _stage_started;

    public static string source = "";
    public static string campaign = "";
    public static string creative = "";
    public static string tracker = "";
    public static string externalDeviceId = "";
    public static string sourceAppId = "";

    public static float offlineTime;
    public static float offStartTime;
    public static float offlineWaitForSeconds = 10f;

    private static RemoteGameConfig? _remoteConfig;

    /// <summary>
    /// The settings file is there but could not be read this run (locked, a disk hiccup): it is
    /// left untouched, so the device id in it survives, and read again at the next start.
    /// </summary>
    private static bool _settingsFileUnreadable;

    /// <summary>The remote game tuning; defaults until the remote configuration replaces it.</summary>
    public static RemoteGameConfig remoteConfig
    {
        get => _remoteConfig ??= new RemoteGameConfig();
        set => _remoteConfig = value;
    }

    /// <summary>The analytics bearer token, a build setting; it is never logged.</summary>
    public static string appToken => PublisherSettings.Current.AnalyticsToken;

    /// <summary>Starts the SDK once per process: settings file, identity, then the start-up routine.</summary>
    public static void Init()
    {
        if (initStarted) return;
        initStarted = true;
        tarnwickSavePath = PlatformServices.PersistentDataPath + SETTINGS_FILE;

        var holder = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(holder);
        instance = holder.AddComponent<TarnwickComponent>();

        tarnwickSavedSettings = new TarnwickSavedSettings();
        LoadSettings();
        var saved = tarnwickSavedSettings;
        source = saved.source;
        campaign = saved.campaign;
        creative = saved.creative;
        tracker = saved.tracker;
        externalDeviceId = saved.externalDeviceId;
        sourceAppId = saved.sourceAppId;
        offlineTime = saved.offlineTime;

        appVersion = PublisherSettings.Current.app_version;
        device = PlatformServices.Device.DeviceModel;
        if (string.IsNullOrEmpty(saved.deviceId))
        {
            // While the file could not be read this id lasts for this run only.
            saved.deviceId = NewDeviceId();
            SaveSettings();
        }
        deviceId = saved.deviceId;
        deviceOS = PlatformServices.Device.OperatingSystem;

        TarnwickPlatformManager.SetUpNotifications();
        instance.StartRoutine(StartupRoutine());
    }

    /// <summary>
    /// A random id kept in the settings file. The desktop has no stable hardware id the game should
    /// read, and a random one keeps the player's machine unidentifiable beyond this install. It is
    /// drawn from the game's generator so that a recorded first start replays to the same file.
    /// </summary>
    private static string NewDeviceId()
    {
        Span<byte> bytes = stackalloc byte[16];
        Util.GameRandom.Shared.NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }

    public static void LoadSettings()
    {
        _settingsFileUnreadable = false;
        string text;
        try
        {
            if (!File.Exists(tarnwickSavePath)) return;
            text = File.ReadAllText(tarnwickSavePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _settingsFileUnreadable = true;
            Log.Error($"[Tarnwick] Tarnwick save file could not be read ({tarnwickSavePath}: {e.Message}); it is kept as it is and read again at the next start.");
            return;
        }
        try
        {
            var loaded = TarnwickJson.Deserialize<TarnwickSavedSettings>(text);
            loaded.FillNulls();
            tarnwickSavedSettings = loaded;
        }
        catch (Exception e)
        {
            Log.Error($"[Tarnwick] Tarnwick save file was invalid! ({tarnwickSavePath}: {e.Message}) The defaults are used.");
        }
    }

    public static void SaveSettings()
    {
        // Before Init there is no file yet; what changed in memory is written with the next save.
        if (string.IsNullOrEmpty(tarnwickSavePath)) return;
        // Writing now would replace a file this run could not read, device id and all.
        if (_settingsFileUnreadable) return;
        try
        {
            AtomicFile.WriteAllText(tarnwickSavePath, TarnwickJson.Serialize(tarnwickSavedSettings));
        }
        catch (Exception e)
        {
            Log.Error("[Tarnwick] Setting save exception: " + e.Message);
        }
    }

    /// <summary>Forgets every process-wide value, as a fresh process starts.</summary>
    internal static void ResetForNewProcess()
    {
        instance = null;
        tarnwickSavedSettings = new TarnwickSavedSettings();
        initialized = initStarted = false;
        trackingPopupStatus = FCMTokenFromIos = "";
        framesCountFPS = timePause = 0;
        appVersion = device = deviceId = deviceIDFA = deviceOS = tarnwickSavePath = "";
        _level_started = _stage_started = false;
        source = campaign = creative = tracker = externalDeviceId = sourceAppId = "";
        offlineTime = offStartTime = 0f;
        offlineWaitForSeconds = 10f;
        _remoteConfig = null;
        _settingsFileUnreadable = false;
    }
}
