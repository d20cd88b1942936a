using Hollowmere.Autoplay;
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Autoplay;

/// <summary>The balance report beside a real bot run on the game scene, to the Cauldron's second level.</summary>
public sealed class BalanceReportTests : GameTest
{
    private readonly List<string> _lines = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hollowmere-balance-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    private static bool AtLevelTwo() => The.Cauldron is { Level: >= 2, IsLevellingUp: false };

    [Fact]
    public void TheReportKeepsTheLoggedLevelUpsAndEverythingThatCameIn()
    {
        LoadGame();
        var start = BalanceReport.Stored.Select(t => SaveController.inventoryData.GetResourceCount(t)).ToArray();
        var report = new BalanceReport();
        var result = HeadlessAutoplay.Run(Runner, 300, ads: false, _lines.Add, AtLevelTwo, report);
        Assert.Null(result.Stuck);

        // One source for both: every row is a printed level-up line, in order, and nothing else is.
        Assert.Equal(_lines.Where(l => l.StartsWith("level-up: ", StringComparison.Ordinal)), report.Rows.Select(r => r.LevelUp.Line));
        Assert.Equal(["Cauldron 1", "Cauldron 2"], report.Rows.Where(r => r.LevelUp.Building == "Cauldron").Select(r => $"{r.LevelUp.Building} {r.LevelUp.Level}"));

        // What came in is at least what the inventory grew by, and the Cauldron's first ten wood came on top.
        int[] totals = new int[BalanceReport.Stored.Length];
        foreach (var minute in report.GatheredPerMinute)
            for (int i = 0; i < totals.Length; i++) totals[i] += minute[i];
        for (int i = 0; i < totals.Length; i++)
        {
            int grown = SaveController.inventoryData.GetResourceCount(BalanceReport.Stored[i]) - start[i];
            Assert.True(totals[i] >= grown, $"{BalanceReport.Stored[i]}: {totals[i]} came in, the inventory grew by {grown}");
        }
        int wood = Array.IndexOf(BalanceReport.Stored, Type.Wood);
        Assert.InRange(totals[wood], 10 + SaveController.inventoryData.wood - start[wood], int.MaxValue);
        // The first wood is cut within the first minute; the buckets end at the minute the run ended in.
        Assert.True(report.GatheredPerMinute[0][wood] > 0);
        Assert.InRange(report.GatheredPerMinute.Count, 1, (int)(report.EndedAt / 60) + 1);

        report.Write(_folder);
        Assert.Equal(report.Csv(), File.ReadAllText(Path.Combine(_folder, BalanceReport.CSV_FILE)));
        var chart = BalanceChart.Draw(report);
        Assert.Equal((BalanceChart.WIDTH, BalanceChart.HEIGHT), (chart.Width, chart.Height));
        Assert.False(chart.IsUniform());
        Assert.Equal(Hollowmere.Engine.Imaging.PngWriter.Encode(chart), File.ReadAllBytes(Path.Combine(_folder, BalanceReport.CHART_FILE)));
    }
}
