using System.Globalization;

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

    [Fact]
    public void TheBalanceReportHasARowForEachLevelUpLineAndAChartOfItsSize()
    {
        var reportDir = Path.Combine(_data, "report");
        var run = GameProcess.Run(["--headless", "--autoplay", "--no-ads", "--seconds", "90", "--data-dir", _data, "--report", reportDir]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var levelUps = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("level-up: ", StringComparison.Ordinal)).ToList();
        Assert.Contains("level-up: Cauldron 2 at ", string.Join('\n', levelUps));

        var csv = File.ReadAllLines(Path.Combine(reportDir, "balance.csv"));
        Assert.Equal("building,level,simulated_s,since_previous_s,wood,stone,mushroom,pumpkin,corrupted_wood,corrupted_stone,corrupted_mushroom,corrupted_pumpkin,fish,followers_converted,trades", csv[0]);
        var rows = csv.Skip(1).Select(l => l.Split(',')).ToList();
        // The table and the printed lines come from the same level-ups, in the same order.
        Assert.Equal(levelUps, rows.Select(r => $"level-up: {r[0]} {r[1]} at {r[2]} s"));
        Assert.All(rows, r => Assert.Equal(15, r.Length));
        // Each gap is the time from the row before (the first from the start of the run).
        for (int i = 1; i < rows.Count; i++)
            Assert.Equal(double.Parse(rows[i][2], CultureInfo.InvariantCulture) - double.Parse(rows[i - 1][2], CultureInfo.InvariantCulture),
                double.Parse(rows[i][3], CultureInfo.InvariantCulture), 0.11);
        Assert.All(rows, r => Assert.All(r.Skip(4), n => Assert.InRange(int.Parse(n, CultureInfo.InvariantCulture), 0, int.MaxValue)));

        var chart = PngImage.Read(Path.Combine(reportDir, "balance.png"));
        Assert.Equal((1280, 800), (chart.Width, chart.Height));
    }

    [Fact]
    public void AReportFolderThatCannotBeMadeIsNamedAndTheRunFails()
    {
        Directory.CreateDirectory(_data);
        var blocker = Path.Combine(_data, "not-a-folder");
        File.WriteAllText(blocker, "");

        var run = GameProcess.Run(["--headless", "--autoplay", "--no-ads", "--seconds", "5", "--data-dir", _data, "--report", blocker]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"Hollowmere: cannot write the balance report into '{blocker}'", run.Errors);
        // The run itself still ends as usual, with its summary.
        Assert.Contains("summary: cauldron level ", run.Output);
    }
}
