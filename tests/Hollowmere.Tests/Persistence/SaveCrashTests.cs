/*
 * Kills a separate writer process at varying moments and checks that its folder still holds
 * complete documents. Each run starts the writer, waits for a number of reported saves, kills it
 * and then loads the folder through SaveController as a relaunch would. The four runs share one
 * folder, so a later writer starts from whatever the previous kill left.
 */
using System.Globalization;
using Hollowmere.Core;
using Hollowmere.Engine.Storage;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Persistence;

public class SaveCrashTests : GameTest
{
    [Fact]
    public void AProcessKilledWhileSavingLeavesTheLastOrTheNextDocumentNeverATornOne()
    {
        var folder = Directory.CreateTempSubdirectory("hollowmere-crash-");
        try
        {
            // The fixed seed repeats the same sequence of 2 to 24 awaited saves. Where exactly the
            // kill lands within a save still depends on process timing.
            var random = new Random(6);
            for (int run = 0; run < 4; run++)
            {
                int lastReported = KillWriterAfter(folder.FullName, writes: random.Next(2, 25));

                var store = FilePreferenceStore.InFolder(folder.FullName);
                Assert.Null(store.MovedAsidePath);
                Relaunch(store);
                SaveController.Initialize();
                Assert.DoesNotContain(Logged, l => l.Message.Contains("could not be read", StringComparison.Ordinal));
                // The writer reports a level after saving it, so the kill can fall between a
                // finished save and its report. With 12 as the last report, both 12 and 13 are
                // valid.
                Assert.InRange(SaveController.data.corruptionLevel, lastReported, lastReported + 1);
                // A world document replaced by defaults would have an empty list, so the full
                // count shows that this document survived as well.
                Assert.Equal(4000, SaveController.Level.buildingSaves.Count);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Runs the writer until it has reported <paramref name="writes"/> saves, kills it, and returns the last level it reported as written.</summary>
    private static int KillWriterAfter(string folder, int writes)
    {
        using var process = ChildProgram.Start("Hollowmere.SaveWriter", folder);
        var errors = new System.Text.StringBuilder();
        // The handler runs on another thread while the main one may be building the failure
        // message, so both take the lock.
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        int last = -1;
        for (int seen = 0; seen < writes; seen++)
        {
            var line = process.StandardOutput.ReadLine();
            if (line == null)
            {
                process.WaitForExit();
                lock (errors) Assert.Fail("the writer stopped early: " + errors);
            }
            last = int.Parse(line!, CultureInfo.InvariantCulture);
        }
        process.Kill(entireProcessTree: true);
        // Lines the writer printed before it died may still wait in the pipe: the last of them is the last finished save.
        foreach (var rest in process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int level)) last = level;
        process.WaitForExit();
        return last;
    }
}
