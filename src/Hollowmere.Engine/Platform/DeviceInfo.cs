using System.Net.NetworkInformation;

namespace Hollowmere.Engine.Platform;

public enum InternetReachability { NotReachable, ViaCarrierDataNetwork, ViaLocalAreaNetwork }

/// <summary>
/// What the game may ask about the machine. The values are read once and can be overridden
/// (the renderer sets the graphics device; tests set what they need).
/// </summary>
public sealed class DeviceInfo
{
    public SystemLanguage Language { get; set; } = ReadLanguage();
    public int SystemMemoryMB { get; set; } = ReadSystemMemory();
    public int GraphicsMemoryMB { get; set; } = 1024;
    public string GraphicsDeviceName { get; set; } = "unknown";
    public string DeviceModel { get; set; } = Environment.MachineName;
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>When set, replaces the live network check (tests, and the offline stand-ins).</summary>
    public InternetReachability? ReachabilityOverride { get; set; }

    public InternetReachability Reachability =>
        ReachabilityOverride ?? (SafeNetworkAvailable() ? InternetReachability.ViaLocalAreaNetwork : InternetReachability.NotReachable);

    private static bool SafeNetworkAvailable()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    private static SystemLanguage ReadLanguage()
    {
        // The process runs with invariant globalisation, so the locale comes from the environment.
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value)) continue;
            var lang = SystemLanguages.FromLocale(value);
            if (lang != SystemLanguage.Unknown) return lang;
        }
        return SystemLanguage.English;
    }

    private static int ReadSystemMemory()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes <= 0 ? 4096 : (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }
}
