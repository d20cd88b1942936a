/*
 * Carries one event's values from TarnwickPlatformManager.SendEvent to TarnwickEventWriter.
 * SendEvent refills one shared instance, so a field added here must be set there too, or it keeps
 * the previous event's value.
 */
namespace Hollowmere.Publisher;

/// <summary>One analytics event as handed to the native plugin; members in wire order.</summary>
public sealed class TarnwickSendEventJson
{
    public int level;
    public int stage;
    public string context = "";
    public string app_ver = "";
    public string device = "";
    public string device_id = "";
    public string device_idfa = "";
    public string device_os = "";
    public string source = "";
    public string campaign = "";
    public string creative = "";
    public string tracker = "";
    public string external_device_id = "";
    public string source_app_id = "";
    public string placement = "";
    public string ad_network = "";
    public string network_placement_id = "";
    /// <summary>
    /// SendEvent stores 0 for values of -1 or lower.
    /// </summary>
    public double revenue;
    public bool batch_mode;
}
