using System.Diagnostics;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Engine.Platform;

/// <summary>Opens a web address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or could not be opened.</summary>
    bool Open(string url);
}

/// <summary>
/// Hands https addresses to the desktop's opener (xdg-open, open, or the shell on Windows) as a
/// single argument, never through a shell line, so an address cannot smuggle in a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>
    /// An https address, or a plain http one to this machine (a local test server): anything that
    /// leaves the machine goes encrypted, so tokens in its headers never travel in clear.
    /// </summary>
    public static bool IsSafe(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        && !string.IsNullOrEmpty(uri.Host)
        && url.IndexOfAny(['\0', '\n', '\r']) < 0;

    public bool Open(string url)
    {
        if (!IsSafe(url))
        {
            Log.Warning($"[Platform] Refused to open '{url}': only https addresses are opened.");
            return false;
        }
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(url);
            }
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"[Platform] Could not open '{url}': {e.Message}");
            return false;
        }
    }
}

/// <summary>Records addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!SystemUrlOpener.IsSafe(url)) return false;
        Opened.Add(url);
        return true;
    }
}
