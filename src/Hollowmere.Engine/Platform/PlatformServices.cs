namespace Hollowmere.Engine.Platform;

/// <summary>
/// The machine-facing services of the process: device facts, web requests, haptics, opening
/// addresses, and the folders for files. Headless by default (offline, recording); the desktop
/// program installs the real ones. <see cref="Reset"/> puts the defaults back between tests.
/// </summary>
public static class PlatformServices
{
    public static DeviceInfo Device { get; set; } = new();
    public static IWebTransport Web { get; set; } = new OfflineWebTransport();
    public static IHaptics Haptics { get; set; } = new RecordingHaptics();
    public static IUrlOpener Urls { get; set; } = new RecordingUrlOpener();

    /// <summary>Where the game may keep files of its own (the preference store lives here too).</summary>
    public static string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "hollowmere-headless");

    /// <summary>Where text resources packaged with the build are read from.</summary>
    public static string PackagedDataPath { get; set; } = AppContext.BaseDirectory;

    public static WebGetRequest Get(string url, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout)
    {
        Task<WebResponse> task;
        try { task = Web.GetAsync(url, headers, timeout); }
        catch (Exception e) { task = Task.FromResult(new WebResponse(0, "", e.Message)); }
        return new WebGetRequest(url, task);
    }

    /// <summary>Reads a text resource packaged with the build, or null when it is not there.</summary>
    public static string? ReadPackagedText(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(PackagedDataPath, relativePath));
        var root = Path.GetFullPath(PackagedDataPath);
        if (!full.StartsWith(root, StringComparison.Ordinal)) return null; // no climbing out of the package
        try { return File.Exists(full) ? File.ReadAllText(full) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static void Reset()
    {
        Device = new DeviceInfo();
        Web = new OfflineWebTransport();
        Haptics = new RecordingHaptics();
        Urls = new RecordingUrlOpener();
        PersistentDataPath = Path.Combine(Path.GetTempPath(), "hollowmere-headless");
        PackagedDataPath = AppContext.BaseDirectory;
    }
}
