namespace Hollowmere.Publisher;

/// <summary>The SDK's settings file "/TarnwickSettings.json" in the persistent data folder; members in file order.</summary>
public sealed class TarnwickSavedSettings
{
    public string deviceId = "";
    public string source = "";
    public string campaign = "";
    public string creative = "";
    public string tracker = "";
    public string externalDeviceId = "";
    public string sourceAppId = "";
    /// <summary>Seconds accumulated while no server was reachable, not yet reported.</summary>
    public float offlineTime;
    /// <summary>Last analytics level started.</summary>
    public int level;
    /// <summary>Last analytics stage started.</summary>
    public int stage;
    /// <summary>Carried for the native side; the game does not change it.</summary>
    public bool trackingPopupShown;
    /// <summary>Carried for the native side; the game does not change it.</summary>
    public bool registeredSKAD;

    /// <summary>A hand-edited file may hold nulls; they read as the defaults.</summary>
    internal void FillNulls()
    {
        deviceId ??= "";
        source ??= "";
        campaign ??= "";
        creative ??= "";
        tracker ??= "";
        externalDeviceId ??= "";
        sourceAppId ??= "";
    }
}
