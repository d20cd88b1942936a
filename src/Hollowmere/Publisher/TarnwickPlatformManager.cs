using Hollowmere.Platform;

namespace Hollowmere.Publisher;

/// <summary>
/// The calls into the publisher's native plugin: its bridge class and its cloud-messaging wrapper
/// class. What the native side does with them is its own affair.
/// </summary>
public static class TarnwickPlatformManager
{
    public const string BRIDGE_CLASS = "com.Tarnwick.TarnwickJava";

    private static readonly object[] NoArgs = [];

    private static INativePlugin Native => PublisherPlatform.Native;
    private static string MessagingClass => PublisherSettings.Current.messaging_class;

    public static void Init(string appToken, string gameId) => Native.CallStatic(BRIDGE_CLASS, "Init", appToken, gameId);

    public static void initializeFB() => Native.CallStatic(BRIDGE_CLASS, "initializeFB", NoArgs);

    public static void showRatePopup() => Native.CallStatic(BRIDGE_CLASS, "showRatePopup", NoArgs);

    public static void SetUpNotifications() => Native.CallStatic(MessagingClass, "firebaseNotifications", NoArgs);

    public static string PushToken() => Native.CallStatic<string>(MessagingClass, "getFcmTokeForTarnwickAnalytic", NoArgs) ?? "";

    public static void LevelEnd(int level) => Native.CallStatic(MessagingClass, "firebaseLevelEnd", level);

    public static void AdRevenue(string network, double revenue) => Native.CallStatic(MessagingClass, "firebaseAdRevenue", network, revenue);

    // ---- the advertising-id exchange ----------------------------------------------------------

    public static void DetermineAdvertisingInfo() => Native.CallStatic(BRIDGE_CLASS, "determineAdvertisingInfo", NoArgs);

    public static bool CheckIdfa() => Native.GetStatic<bool>(BRIDGE_CLASS, "CheckIdfa");

    public static string Idfa() => Native.GetStatic<string>(BRIDGE_CLASS, "IDFA") ?? "";

    // ---- events -------------------------------------------------------------------------------

    // One record and one text buffer serve every event: all run on the main thread, one at a time.
    private static readonly TarnwickSendEventJson Record = new();
    private static readonly TarnwickEventWriter Writer = new();

    /// <summary>
    /// Builds the event record from the arguments and the SDK's identity and hands it to the
    /// native side with its name. Events raised before the SDK is initialised are dropped.
    /// </summary>
    public static void SendEvent(string eventName, int level, int stage, string? context, string? fps, string? placement,
        string? networkName, string? networkPlacementID, double revenue, bool batchMode) =>
        SendEvent(eventName, level, stage, context, (fps ?? "").AsSpan(), placement, networkName, networkPlacementID, revenue, batchMode);

    /// <summary>As above with the frame-rate samples as characters; nothing is allocated on the way to the plugin.</summary>
    public static void SendEvent(string eventName, int level, int stage, string? context, ReadOnlySpan<char> fps, string? placement,
        string? networkName, string? networkPlacementID, double revenue, bool batchMode)
    {
        if (!Tarnwick.initialized) return;
        var record = Record;
        record.level = level;
        record.stage = stage;
        record.context = context ?? "";
        record.app_ver = Tarnwick.appVersion ?? "";
        record.device = Tarnwick.device ?? "";
        record.device_id = Tarnwick.deviceId ?? "";
        record.device_idfa = Tarnwick.deviceIDFA ?? "";
        record.device_os = Tarnwick.deviceOS ?? "";
        record.source = Tarnwick.source ?? "";
        record.campaign = Tarnwick.campaign ?? "";
        record.creative = Tarnwick.creative ?? "";
        record.tracker = Tarnwick.tracker ?? "";
        record.external_device_id = Tarnwick.externalDeviceId ?? "";
        record.source_app_id = Tarnwick.sourceAppId ?? "";
        record.placement = placement ?? "";
        record.ad_network = networkName ?? "";
        record.network_placement_id = networkPlacementID ?? "";
        record.revenue = revenue > -1 ? revenue : 0;
        record.batch_mode = batchMode;
        Native.SendEventRecord(BRIDGE_CLASS, eventName, Writer.Write(record), fps);
    }
}
