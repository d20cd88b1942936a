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

    /// <summary>
    /// Builds the event record from the arguments and the SDK's identity and hands it to the
    /// native side with its name. Events raised before the SDK is initialised are dropped.
    /// </summary>
    public static void SendEvent(string eventName, int level, int stage, string? context, string? fps, string? placement,
        string? networkName, string? networkPlacementID, double revenue, bool batchMode)
    {
        if (!Tarnwick.initialized) return;
        var record = new TarnwickSendEventJson
        {
            level = level,
            stage = stage,
            context = context ?? "",
            app_ver = Tarnwick.appVersion ?? "",
            device = Tarnwick.device ?? "",
            device_id = Tarnwick.deviceId ?? "",
            device_idfa = Tarnwick.deviceIDFA ?? "",
            device_os = Tarnwick.deviceOS ?? "",
            source = Tarnwick.source ?? "",
            campaign = Tarnwick.campaign ?? "",
            creative = Tarnwick.creative ?? "",
            tracker = Tarnwick.tracker ?? "",
            external_device_id = Tarnwick.externalDeviceId ?? "",
            source_app_id = Tarnwick.sourceAppId ?? "",
            placement = placement ?? "",
            ad_network = networkName ?? "",
            network_placement_id = networkPlacementID ?? "",
            revenue = revenue > -1 ? revenue : 0,
            batch_mode = batchMode,
        };
        Native.CallStatic(BRIDGE_CLASS, "SendEvent", eventName, TarnwickJson.Serialize(record), fps ?? "");
    }
}
