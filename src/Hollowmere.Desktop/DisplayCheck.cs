using System.Runtime.InteropServices;

namespace Hollowmere.Desktop;

/// <summary>
/// Opening a window on a display that cannot be opened kills the process inside the native
/// library (a segmentation fault after "Failed to initialize GLFW"), so look for one first, try
/// to open it, and explain what to do instead.
/// </summary>
internal static partial class DisplayCheck
{
    public const string HINT = "Run with --headless to simulate without a window, or start a virtual screen: Xvfb :99 -screen 0 1280x720x24 & export DISPLAY=:99";

    public static bool TryFind(out string problem)
    {
        bool needsX11 = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!TryFind(display, Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), needsX11, File.Exists, out problem)) return false;
        return !needsX11 || TryOpen(display!, out problem);
    }

    private static readonly object XlibGate = new();
    private static (string Display, bool Opened, string Problem)? _lastOpen;

    /// <summary>
    /// Opens and closes a connection to the X display, as the window library would. Xlib is not
    /// safe to call from two threads at once without its own thread set-up, so calls take turns,
    /// and a display once opened is not asked again.
    /// </summary>
    internal static bool TryOpen(string display, out string problem)
    {
        lock (XlibGate)
        {
            if (_lastOpen is { } last && last.Display == display && last.Opened)
            {
                problem = "";
                return true;
            }
            bool opened = TryOpenOnce(display, out problem);
            _lastOpen = (display, opened, problem);
            return opened;
        }
    }

    private static bool TryOpenOnce(string display, out string problem)
    {
        problem = "";
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                problem = $"the X display DISPLAY={display} cannot be opened (no server there, or it refused the connection). " + HINT;
                return false;
            }
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 library (libX11.so.6) is not installed, so no window can open on DISPLAY={display}. " + HINT;
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    internal static bool TryFind(string? display, string? wayland, bool needsX11, Func<string, bool> socketExists, out string problem)
    {
        problem = "";
        if (!needsX11) return true;
        const string hint = HINT;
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
