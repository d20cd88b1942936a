namespace Hollowmere.Desktop;

/// <summary>
/// Opening a window with no display kills the process inside the native library, so look for
/// one first and explain what to do instead.
/// </summary>
internal static class DisplayCheck
{
    public static bool TryFind(out string problem) =>
        TryFind(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), File.Exists, out problem);

    internal static bool TryFind(string? display, string? wayland, bool needsX11, Func<string, bool> socketExists, out string problem)
    {
        problem = "";
        if (!needsX11) return true;
        const string hint = "Run with --headless to simulate without a window, or start a virtual screen: Xvfb :99 -screen 0 1280x720x24 & export DISPLAY=:99";
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(wayland)
                ? "there is no display to open the window on (DISPLAY is not set). " + hint
                : "the window needs an X11 display (XWayland), but only WAYLAND_DISPLAY is set. " + hint;
            return false;
        }
        // A local display ":N" or ":N.S" is a socket we can look for; remote ones we trust.
        if (display[0] == ':')
        {
            var number = display.AsSpan(1);
            int dot = number.IndexOf('.');
            if (dot >= 0) number = number[..dot];
            if (number.Length == 0 || !int.TryParse(number, out _))
            {
                problem = $"DISPLAY='{display}' is not a display name like ':0'. " + hint;
                return false;
            }
            if (!socketExists("/tmp/.X11-unix/X" + number.ToString()))
            {
                problem = $"no X server is listening on DISPLAY={display}. " + hint;
                return false;
            }
        }
        return true;
    }
}
