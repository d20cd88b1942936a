namespace Hollowmere.Desktop.Tests;

/// <summary>The program's headless autoplay as a player of the command line sees it: its lines and its exit status.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "hollowmere-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void AHeadlessAutoplayRunPrintsLevelUpsFirstUsesAndOneSummaryLine()
    {
        var run = GameProcess.Run(["--headless", "--autoplay", "--no-ads", "--seconds", "60", "--data-dir", _data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.All(lines, l => Assert.Matches(@"^(level-up: \w+ \d+ at \d+\.\d s|first-use: [\w ]+ at \d+\.\d s|summary: cauldron level \d+, simulated \d+\.\d s, wall \d+\.\d s, followers \d+, trades \d+)$", l));
        Assert.Contains(lines, l => l.StartsWith("level-up: Cauldron 1 at ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("first-use: Wood at ", StringComparison.Ordinal));
        var summary = Assert.Single(lines, l => l.StartsWith("summary: ", StringComparison.Ordinal));
        Assert.Same(summary, lines[^1]);
        // The run lasts exactly the simulated time asked for, and the progress is stored for the next start.
        Assert.Contains(", simulated 60.0 s,", summary);
        Assert.True(File.Exists(Path.Combine(_data, "preferences.json")));
    }
}
