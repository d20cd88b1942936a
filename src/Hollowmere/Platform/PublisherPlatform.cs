namespace Hollowmere.Platform;

/// <summary>
/// The outside SDKs the publisher layer talks to. On the desktop every one is a local stand-in;
/// the program may give the native plugin a file to write analytics to. <see cref="Reset"/> puts
/// fresh stand-ins back between games in one process.
/// </summary>
public static class PublisherPlatform
{
    public static INativePlugin Native { get; set; } = new DesktopNativePlugin();
    public static IAttributionSdk Attribution { get; set; } = new LocalAttributionSdk();
    public static IAdMediation Mediation { get; set; } = new LocalAdMediation();

    public static void Reset()
    {
        Native = new DesktopNativePlugin();
        Attribution = new LocalAttributionSdk();
        Mediation = new LocalAdMediation();
    }
}
