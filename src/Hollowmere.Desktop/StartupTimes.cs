using System.Diagnostics;
using System.Globalization;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Desktop;

/// <summary>
/// How long the start took, measured from the moment the operating system launched the process
/// (so the runtime's own start-up counts): to <c>Main</c>, to the open window, to the loading
/// screen's first frame on screen, to the game scene built and held, to the hand-over and to the
/// game's first frame. The figures go to the log as "[Startup]" lines; the window tests read them.
/// </summary>
internal static class StartupTimes
{
    public const string TAG = "[Startup]";

    private static readonly Stopwatch SinceMain = new();
    private static double _mainAt;
    private static double _windowAt;
    private static double _handOverAt = -1;
    private static bool _firstFrameShown;

    /// <summary>Milliseconds from the launch of the process to now.</summary>
    public static double Now => _mainAt + SinceMain.Elapsed.TotalMilliseconds;

    /// <summary>The first thing <c>Main</c> does: takes the process's launch time from the system.</summary>
    public static void MainEntered()
    {
        if (SinceMain.IsRunning) return;
        SinceMain.Start();
        try
        {
            using var self = Process.GetCurrentProcess();
            _mainAt = Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _mainAt = 0; // without the launch time the figures count from Main
        }
    }

    public static void WindowOpened() => _windowAt = Now;

    /// <summary>The first frame of the process; the window's later runs (after a recording, say) are no start.</summary>
    public static void FirstFrameShown(string scene)
    {
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        Write($"launch to Main {_mainAt:F0} ms, to the open window {_windowAt:F0} ms, to the first frame on screen ({scene}) {Now:F0} ms");
    }

    public static void SceneHeld(string scene, int frames) =>
        Write($"the {scene} scene is built and held at {Now:F0} ms, over {frames} loading frames");

    public static void HandedOver(string to, int frame)
    {
        _handOverAt = Now;
        Write($"the loading screen hands over to the {to} scene at {_handOverAt:F0} ms, in frame {frame}");
    }

    /// <summary>Whether the next frame drawn is the new scene's first after a hand-over, which <see cref="FrameAfterHandOver"/> reports.</summary>
    public static bool AwaitsFrameAfterHandOver => _handOverAt >= 0;

    /// <summary>After the hand-over, the first frame of the new scene on screen (it has run its starts and first updates).</summary>
    public static void FrameAfterHandOver()
    {
        if (_handOverAt < 0) return;
        Write($"the game's first frame is on screen {Now - _handOverAt:F0} ms after the hand-over");
        _handOverAt = -1;
    }

    private static void Write(FormattableString line) => Log.Info(TAG + " " + line.ToString(CultureInfo.InvariantCulture) + ".");
}
