using System.Text.Json;

namespace Hollowmere.Desktop.Tests;

/// <summary>
/// The game window at other sizes: the heads-up display scales from its 1280×720 layout and its
/// corner pieces stay in their corners, inside the window; the size and the fullscreen state
/// come back on the next launch.
/// </summary>
public sealed class WindowSizeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hollowmere-size-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_dir, "data");

    public WindowSizeTests()
    {
        Directory.CreateDirectory(Data);
        // Some wood and stone, so the inventory column at the top left has lines to show.
        File.WriteAllText(Path.Combine(Data, "preferences.json"), """
            { "version": 1, "entries": { "INVENTORY_DATA": { "type": "string", "value": "{\"wood\":50,\"stone\":12,\"acquiredTools\":[1]}" } } }
            """);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private PngImage Shoot(string name, params string[] extra)
    {
        var png = Path.Combine(_dir, name + ".png");
        var run = GameProcess.Run(["--scene", "Game", "--dev", "--screenshot", png, "--frames", "30", "--data-dir", Data, .. extra]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return PngImage.Read(png);
    }

    /// <summary>The share of pixels in a rectangle (image pixels, y down) that pass a test.</summary>
    private static float Share(PngImage image, float x0, float y0, float x1, float y1, Func<byte, byte, byte, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = (int)y0; y < (int)y1; y++)
            for (int x = (int)x0; x < (int)x1; x++)
            {
                Assert.InRange(x, 0, image.Width - 1);
                Assert.InRange(y, 0, image.Height - 1);
                var (r, g, b) = image[x, y];
                all++;
                if (test(r, g, b)) hits++;
            }
        return (float)hits / all;
    }

    private static bool White(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;

    private static void AssertHudFits(PngImage image, int width, int height)
    {
        Assert.Equal((width, height), (image.Width, image.Height));
        // The canvas's scale: the geometric mean of the width and height ratios to 1280×720.
        float s = MathF.Sqrt(width / 1280f * (height / 720f));
        float w = width, h = height;

        // Settings button, top right: a white card 84 units wide, 70 in from the right edge and 62 down; grass beyond it.
        float card = Share(image, w - 70 * s - 30 * s, 62 * s - 30 * s, w - 70 * s + 30 * s, 62 * s + 30 * s, White);
        Assert.True(card > 0.5f, $"settings button at {width}x{height}: {card:P0} white");
        float beyond = Share(image, w - 20 * s, 40 * s, w, 84 * s, White);
        Assert.True(beyond < 0.05f, $"right of the settings button at {width}x{height}: {beyond:P0} white");

        // Inventory, top left: white numbers.
        float numbers = Share(image, 0, 0, 300 * s, 170 * s, White);
        Assert.True(numbers > 0.02f, $"inventory numbers at {width}x{height}: {numbers:P1} white");

        // Developer button, bottom left: a dark teal pill 76 by 36 units, 46 in and 26 up.
        float pill = Share(image, 46 * s - 28 * s, h - 26 * s - 10 * s, 46 * s + 28 * s, h - 26 * s + 10 * s, (r, g, b) => r < 90 && b > r + 15 || White(r, g, b));
        Assert.True(pill > 0.8f, $"developer button at {width}x{height}: {pill:P0} of its pixels");
    }

    [WindowFact]
    public void AtLargeAndSmallSizesTheHudCornersStayInsideTheWindowAndTheSizeIsRemembered()
    {
        AssertHudFits(Shoot("large", "--window-size", "1600x900"), 1600, 900);

        // No size given: the last one comes back.
        var again = Shoot("relaunch");
        Assert.Equal((1600, 900), (again.Width, again.Height));

        AssertHudFits(Shoot("small", "--window-size", "960x540"), 960, 540);
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "window.json")));
        Assert.Equal(960, stored.RootElement.GetProperty("width").GetInt32());
    }

    [WindowFact]
    public void AWindowLeftFullscreenOpensFullscreenAndKeepsItsWindowedSize()
    {
        File.WriteAllText(Path.Combine(Data, "window.json"), """{"width":1000,"height":600,"fullscreen":true}""");

        var image = Shoot("fullscreen");

        Assert.True(image.Width > 1000 && image.Height > 600, $"fullscreen frame is {image.Width}x{image.Height}");
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "window.json")));
        Assert.True(stored.RootElement.GetProperty("fullscreen").GetBoolean());
        Assert.Equal((1000, 600), (stored.RootElement.GetProperty("width").GetInt32(), stored.RootElement.GetProperty("height").GetInt32()));
    }
}
