/*
 * Runs the real desktop program twice on one temporary data folder and compares the stored
 * documents after each run. RunAndRead waits for the process to end before it opens the folder's
 * store, so it reads what the finished run left behind.
 */
using Hollowmere.Engine.Storage;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Persistence;

public class ProgramRestartTests
{
    [Fact]
    public void TwoRunsOfTheProgramOnOneDataFolderKeepTheSameDocuments()
    {
        var folder = Directory.CreateTempSubdirectory("hollowmere-runs-");
        try
        {
            var first = RunAndRead(folder.FullName);
            var second = RunAndRead(folder.FullName);

            Assert.Equal("""{"TradesData":{},"acquiredTools":[1]}""", first[SaveController.INVENTORY_DATA]);
            Assert.Equal(first, second);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static Dictionary<string, string> RunAndRead(string folder)
    {
        using var process = ChildProgram.Start("Hollowmere.Desktop", "--headless", "--seconds", "1", "--data-dir", folder);
        // Standard error is read in the background while standard output is drained. Reading them
        // one after the other could leave the child blocked on a full pipe.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "the program failed: " + errors.Result);

        var store = FilePreferenceStore.InFolder(folder);
        return store.Keys.ToDictionary(k => k, k => store.GetString(k, "(not a string)"));
    }
}
