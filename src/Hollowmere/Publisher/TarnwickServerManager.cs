using Hollowmere.Engine.Platform;

namespace Hollowmere.Publisher;

/// <summary>Asks the publisher's info endpoint for the server time.</summary>
public static class TarnwickServerManager
{
    public const string INFO_PATH = "/mobile/info";

    /// <summary>
    /// Starts the question; yield the answer from a routine and read its result. Waiting inside a
    /// routine keeps the frame loop running where a blocking wait would freeze the game for up to
    /// the whole time-out.
    /// </summary>
    public static ServerTimeRequest GetServerTime()
    {
        var endpoint = PublisherSettings.Current.info_endpoint;
        if (string.IsNullOrEmpty(endpoint)) return new ServerTimeRequest(null);
        return new ServerTimeRequest(PlatformServices.Get(endpoint + INFO_PATH, TarnwickRemoteConfig.AuthorizationHeader(), PublisherSettings.Current.ServerTimeTimeout));
    }
}
