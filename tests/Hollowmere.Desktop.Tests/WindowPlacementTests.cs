/*
 * Saves a window placement and expects Load to return an equal one, and expects the default when
 * the file is missing or unusable. xUnit makes a new instance for each case, so the folder and the
 * warning list start empty. The constructor points the static log sink at that list, and Dispose
 * has to reset it so that later tests do not log into it.
 */
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hollowmere-placement-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();

    public WindowPlacementTests()
    {
        Directory.CreateDirectory(_dir);
        Log.Sink = (level, message) => { if (level != LogLevel.Info) _warnings.Add(message); };
    }

    public void Dispose()
    {
        Log.ResetSink();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(1600, 900, false)]
    [InlineData(960, 540, true)]
    public void TheSizeAndFullscreenStateSurviveAWriteAndARead(int width, int height, bool fullscreen)
    {
        new WindowPlacement { Width = width, Height = height, Fullscreen = fullscreen }.Save(_dir);

        Assert.Equal(new WindowPlacement { Width = width, Height = height, Fullscreen = fullscreen }, WindowPlacement.Load(_dir));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// With null no file is written, and Load must stay silent. A cut-off text, a 100 by 50 size, a
    /// missing size and an array each give the default with one warning.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"width\":1600,", true)]
    [InlineData("{\"width\":100,\"height\":50,\"fullscreen\":true}", true)]
    [InlineData("{\"fullscreen\":true}", true)]
    [InlineData("[1, 2]", true)]
    public void AMissingOrBrokenFileOpensTheDefaultWindowAndABrokenOneSaysWhy(string? text, bool warns)
    {
        if (text != null) File.WriteAllText(Path.Combine(_dir, WindowPlacement.FILE_NAME), text);

        Assert.Equal(WindowPlacement.Default, WindowPlacement.Load(_dir));
        Assert.Equal(warns, _warnings.Count == 1);
        if (warns) Assert.Contains(WindowPlacement.FILE_NAME, _warnings[0]);
    }
}
