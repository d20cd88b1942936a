/*
 * Records runs of the program to a file, replays them in a second process and compares the hash of
 * the stored documents that each prints. Equal hashes mean the replay ended with the same saved
 * state. HashOf reads that line from a finished run, and each run is pointed at its own folder
 * below _dir wherever its saves matter.
 */
using System.Text.RegularExpressions;

namespace Hollowmere.Desktop.Tests;

/// <summary>The program recording and replaying runs, each in a process of its own as a player runs it.</summary>
public sealed partial class RecordingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hollowmere-recording-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [GeneratedRegex("Stored documents hash: ([0-9a-f]{64})")]
    private static partial Regex HashLine();

    /// <summary>
    /// Checks the exit code first, so a failed run shows its own error output and not just a
    /// missing hash.
    /// </summary>
    private static string HashOf(GameProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var m = HashLine().Match(run.Output);
        Assert.True(m.Success, "no hash in: " + run.Output);
        return m.Groups[1].Value;
    }

    [Fact]
    public void AHeadlessRecordingReplaysToItsHashAndAReplayNeverTouchesSaves()
    {
        var file = Path.Combine(_dir, "run.hmrec");
        var recorded = HashOf(GameProcess.Run(["--headless", "--record", file, "--seconds", "20", "--data-dir", Path.Combine(_dir, "data")]));
        // The replay gets a fresh folder because one that already holds saves is refused, as the
        // later run into "data" shows.
        var replayed = GameProcess.Run(["--headless", "--replay", file, "--data-dir", Path.Combine(_dir, "replay")]);
        Assert.Equal(recorded, HashOf(replayed));
        // 20 seconds were recorded at 60 frames a second, giving 1200.
        Assert.Contains("Replayed 1200 frames", replayed.Output);
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(_dir, "data", "preferences.json")),
            File.ReadAllBytes(Path.Combine(_dir, "replay", "preferences.json")));

        // Into the folder of the recorded run (someone's saves) it refuses, and says why.
        var refused = GameProcess.Run(["--headless", "--replay", file, "--data-dir", Path.Combine(_dir, "data")]);
        // Exit code 1 marks a run whose options parsed but which could not go ahead; a combination
        // the parser refuses gives 2, as in the bot test.
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("needs a data folder without saves", refused.Errors);

        var noBalance = GameProcess.Run(["--headless", "--balance", "9", "--data-dir", Path.Combine(_dir, "other")]);
        Assert.Equal(1, noBalance.ExitCode);
        Assert.Contains("--balance: there is no balance 9", noBalance.Errors);

        File.WriteAllText(Path.Combine(_dir, "junk.hmrec"), "not a recording");
        var junk = GameProcess.Run(["--headless", "--replay", Path.Combine(_dir, "junk.hmrec")]);
        Assert.Equal(1, junk.ExitCode);
        Assert.Contains("junk.hmrec is not a recording of this game", junk.Errors);
    }

    [Fact]
    public void ARecordedBotRunPrintsItsLinesAndReportAndReplaysWithoutTheBotToItsHash()
    {
        var file = Path.Combine(_dir, "bot.hmrec");
        var report = Path.Combine(_dir, "report");
        var run = GameProcess.Run(["--headless", "--autoplay", "--no-ads", "--seconds", "90", "--record", file, "--report", report, "--data-dir", Path.Combine(_dir, "bot")]);
        var recorded = HashOf(run);
        var levelUps = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("level-up: ", StringComparison.Ordinal)).ToList();
        Assert.Contains("level-up: Cauldron 2 at ", string.Join('\n', levelUps));
        // The bot's headless run advances 30 frames a second, 90 * 30 = 2700, where the run
        // without the bot makes 60.
        Assert.Contains("Recorded 2700 frames into " + file, run.Output);
        // The report is the bot's, whether or not the run is recorded.
        var rows = File.ReadAllLines(Path.Combine(report, "balance.csv")).Skip(1).Select(l => l.Split(','));
        // With the header skipped, the first three columns are the name, the level and the time in
        // seconds. Rebuilding the printed line from them shows that report and output agree in
        // content and order.
        Assert.Equal(levelUps, rows.Select(r => $"level-up: {r[0]} {r[1]} at {r[2]} s"));

        var replayed = GameProcess.Run(["--headless", "--replay", file]);
        Assert.Equal(recorded, HashOf(replayed));
        // A replay takes its input from the file and runs no bot, so the bot's lines must be
        // missing even though the result is the same.
        Assert.DoesNotContain("level-up:", replayed.Output);

        var refused = GameProcess.Run(["--headless", "--autoplay", "--replay", file]);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("it needs no --autoplay", refused.Errors);
    }

    [WindowFact]
    public void ABotRunRecordedInTheWindowReplaysHeadlessToTheSameHash()
    {
        var file = Path.Combine(_dir, "window-bot.hmrec");
        var recorded = HashOf(GameProcess.Run(["--autoplay", "--record", file, "--seconds", "15", "--data-dir", Path.Combine(_dir, "window-bot")]));
        // For the run in the window the level-up line is looked for in the log file, where it
        // carries the [Autoplay] tag.
        Assert.Contains("[Autoplay] level-up: Cauldron 1 at ", File.ReadAllText(Path.Combine(_dir, "window-bot", "hollowmere.log")));
        Assert.Equal(recorded, HashOf(GameProcess.Run(["--headless", "--replay", file])));
    }

    [WindowFact]
    public void ARecordingMadeInTheWindowReplaysHeadlessToTheSameHash()
    {
        var file = Path.Combine(_dir, "window.hmrec");
        var recorded = HashOf(GameProcess.Run(["--record", file, "--seconds", "4", "--scene", "Game", "--data-dir", Path.Combine(_dir, "window")]));
        // The replay is given neither the scene nor the length, only the file, and must still
        // reach the same hash.
        var replayed = GameProcess.Run(["--headless", "--replay", file]);
        Assert.Equal(recorded, HashOf(replayed));
    }
}
