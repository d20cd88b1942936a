/*
 * Runs DisplayCheck.TryFind on made-up display settings and checks its verdict and its problem
 * text, so no real X server is needed.
 */
namespace Hollowmere.Desktop.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":99", null, true, "/tmp/.X11-unix/X99", true, "")]
    [InlineData(":0.0", null, true, "/tmp/.X11-unix/X0", true, "")]
    [InlineData("otherhost:0", null, true, "", true, "")]
    [InlineData(null, null, false, "", true, "")] // Windows and macOS need no X server
    [InlineData(null, null, true, "", false, "DISPLAY is not set")]
    [InlineData("", "wayland-0", true, "", false, "only WAYLAND_DISPLAY is set")]
    [InlineData(":7", null, true, "/tmp/.X11-unix/X99", false, "no X server is listening on DISPLAY=:7")]
    [InlineData(":x", null, true, "", false, "not a display name")]
    public void TheWindowOpensOnlyWhereThereIsADisplay(string? display, string? wayland, bool needsX11, string socket, bool ok, string message)
    {
        // The lambda replaces the socket lookup: only the row's path exists, so :0.0 must resolve
        // to X0, without its screen number, and :7 fails while only X99 is there.
        bool found = DisplayCheck.TryFind(display, wayland, needsX11, path => path == socket, out var problem);

        Assert.Equal(ok, found);
        Assert.Contains(message, problem);
        if (!ok) Assert.Contains("--headless", problem);
    }
}
