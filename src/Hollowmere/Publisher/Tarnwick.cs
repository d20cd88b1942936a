using Hollowmere.Data;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Publisher;

/// <summary>
/// Stand-in for the publisher SDK facade: the remote configuration with its defaults, and a rating
/// dialog that is only a log line. The SDK facade replaces it.
/// </summary>
public static class Tarnwick
{
    private static RemoteGameConfig? _remoteConfig;

    /// <summary>The build's version as the publisher knows it.</summary>
    public static string appVersion = "0.1.0";

    public static RemoteGameConfig remoteConfig
    {
        get => _remoteConfig ??= new RemoteGameConfig();
        set => _remoteConfig = value;
    }

    public static int RatePopupCount { get; private set; }

    public static void showRatePopup()
    {
        RatePopupCount++;
        Log.Info("[Tarnwick] Rate popup requested.");
    }

    internal static void ResetStandIn()
    {
        _remoteConfig = null;
        RatePopupCount = 0;
    }
}
