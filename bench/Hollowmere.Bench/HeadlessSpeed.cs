using System.Diagnostics;
using System.Globalization;
using Hollowmere.Autoplay;
using Hollowmere.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Storage;
using Hollowmere.Publisher;
using Hollowmere.Util;

namespace Hollowmere.Bench;

/// <summary>
/// The headless game's speed goal, measured whole: the bot playing a fresh island (the same seed
/// as the program's headless autoplay, so the run repeats) and the late-game island standing
/// still, each for a fixed simulated span, stepped as the program's <c>--headless</c> runs step
/// them (the bot at its own frame time, the late island at the runner's), with saves written to
/// a folder as the program writes them. Prints simulated seconds per wall second (the goal is 300
/// or more) and the bytes allocated per frame. Run it with
/// <c>dotnet run -c Release --project bench/Hollowmere.Bench -- headless [--seconds N] [--late-seconds N]</c>.
/// </summary>
public static class HeadlessSpeed
{
    public const double GOAL = 300;

    public static int Run(string[] args)
    {
        double autoplaySeconds = Option(args, "--seconds", 5400);
        double lateSeconds = Option(args, "--late-seconds", 600);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"machine: {Environment.ProcessorCount} cores, load {LoadAverage()}"));
        // The game's own log lines would swamp the figures.
        Log.Sink = static (_, _) => { };
        var folder = Directory.CreateTempSubdirectory("hollowmere-bench-");
        try
        {
            bool ok = Autoplay(autoplaySeconds, Path.Combine(folder.FullName, "autoplay")) & Late(lateSeconds);
            return ok ? 0 : 1;
        }
        finally
        {
            Log.ResetSink();
            folder.Delete(recursive: true);
        }
    }

    private static HeadlessRunner Start(IPreferenceStore store, string scene)
    {
        GameProcess.ResetStatics();
        StartupCheck.Run();
        GameRandom.Reseed(1);
        var runner = new HeadlessRunner(preferences: store);
        GameScenes.Register(runner.World);
        TarnwickConfig.init();
        runner.World.Scenes.Load(scene);
        return runner;
    }

    private static bool Autoplay(double seconds, string folder)
    {
        Directory.CreateDirectory(folder);
        using var runner = Start(FilePreferenceStore.InFolder(folder), GameScenes.GAME);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long frames = runner.World.Time.FrameCount;
        double cpu = ThreadCpuSeconds();
        var watch = Stopwatch.StartNew();
        var result = HeadlessAutoplay.Run(runner, seconds, ads: false, _ => { });
        double wall = watch.Elapsed.TotalSeconds;
        double simulated = runner.World.Time.UnscaledTime;
        Console.WriteLine(result.Summary);
        return Report("autoplay", simulated, wall, ThreadCpuSeconds() - cpu, runner.World.Time.FrameCount - frames, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private static bool Late(double seconds)
    {
        using var runner = Start(new MemoryPreferenceStore(), LateGameScene.LATE);
        runner.Step(300); // the scene's set-up, reveals and first saves are not what is measured
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double start = runner.World.Time.UnscaledTime;
        int frames = (int)Math.Ceiling(seconds / runner.FrameTime);
        double cpu = ThreadCpuSeconds();
        var watch = Stopwatch.StartNew();
        runner.Step(frames);
        double wall = watch.Elapsed.TotalSeconds;
        return Report("late island", runner.World.Time.UnscaledTime - start, wall, ThreadCpuSeconds() - cpu, frames, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private static bool Report(string what, double simulated, double wall, double cpu, long frames, long bytes)
    {
        double speed = simulated / Math.Max(wall, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: {what}, simulated {simulated:F1} s, wall {wall:F2} s (game thread on a core {cpu:F2} s), {speed:F0} simulated s per wall s (goal {GOAL:F0}), {frames} frames, {bytes / Math.Max(frames, 1)} bytes/frame"));
        return speed >= GOAL;
    }

    /// <summary>
    /// Seconds this thread has run on a core (Linux's scheduler count), or NaN elsewhere. On a
    /// shared machine it moves far less than the wall time with the other processes' load.
    /// </summary>
    private static double ThreadCpuSeconds()
    {
        try { return long.Parse(File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0], CultureInfo.InvariantCulture) / 1e9; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return double.NaN; }
    }

    private static double Option(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
