using Xunit.Abstractions;

namespace Hollowmere.Desktop.Tests;

/// <summary>
/// How long the start takes, read from a real window run's log: launch to the loading screen's
/// first frame, the game scene built and held behind it, the hand-over and the game's first
/// frames. The figures are printed, not judged: the machine's load decides them.
/// </summary>
public sealed class StartupTimesTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hollowmere-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void TheLogSaysWhenTheFirstFrameCameAndThatTheGameSceneWasHeldBeforeTheHandOver()
    {
        var data = Path.Combine(_dir, "data");
        var run = GameProcess.Run(["--screenshot", Path.Combine(_dir, "shot.png"), "--frames", "150", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var lines = File.ReadAllLines(Path.Combine(data, LogFile.FILE_NAME)).Where(l => l.Contains(StartupTimes.TAG, StringComparison.Ordinal)).ToList();
        foreach (var line in lines) output.WriteLine(line);
        string[] expected =
        [
            @"launch to Main \d+ ms, to the open window \d+ ms, to the first frame on screen \(Loading\) \d+ ms\.",
            @"the Game scene is built and held at \d+ ms, over \d+ loading frames\.",
            @"the loading screen hands over to the Game scene at \d+ ms, in frame \d+\.",
            @"the game's first frame is on screen \d+ ms after the hand-over\.",
        ];
        // The worker compiling ahead reports when it is done, whenever that is: it is left out of the order.
        var milestones = lines.Where(l => !l.Contains("compiled ahead", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected.Length, milestones.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Matches(expected[i], milestones[i]);
    }

    [WindowFact]
    public void AWrongContentFileStillStopsTheWindowRunWithItsMessageThoughItIsCheckedWhileTheWindowOpens()
    {
        // A copy of the program whose game data is broken: the check runs on a worker beside the window.
        var program = Path.Combine(_dir, "program");
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(program, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.WriteAllText(Path.Combine(program, "content", "game_data.json"), "{ \"broken\": ");

        var run = GameProcess.RunFrom(program, ["--screenshot", Path.Combine(_dir, "shot.png"), "--frames", "5", "--data-dir", Path.Combine(_dir, "data")]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("the game data is wrong", run.Errors);
        Assert.Contains("game_data.json", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        Assert.False(File.Exists(Path.Combine(_dir, "shot.png")));
    }
}
