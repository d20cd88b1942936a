/*
 * Exercises LogFile directly, in a temporary folder: the form of its lines, how old runs are
 * rotated, how secrets are blanked and what happens when the folder is unusable. A StringWriter
 * takes the place of the console so its text can be inspected. The test runner builds a new
 * instance for each case, so each has a folder of its own, made in the constructor and removed in
 * Dispose.
 */
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    private const string TOKEN = "tok-4f9a1c2e-analytics";
    private const string SDK_KEY = "sdk-7b3e-mediation-key";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hollowmere-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string Read(string name) => File.ReadAllText(Path.Combine(_dir, name));

    [Fact]
    public void EveryLineGoesToTheFileWithItsTimeAndOnlyWarningsAndErrorsToTheConsole()
    {
        var console = new StringWriter();
        // The fixed clock makes the stamps exact, with 89 milliseconds written as .089. The block
        // closes the log before the file is read.
        using (var log = LogFile.Open(_dir, [], console, () => new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc)))
        {
            log.Write(LogLevel.Info, "[Tarnwick] started");
            log.Write(LogLevel.Warning, "[Window] odd size");
            log.Write(LogLevel.Error, "[Save] broken");
        }

        Assert.Equal(
            ["2026-03-04 05:06:07.089 [Tarnwick] started", "2026-03-04 05:06:07.089 warning: [Window] odd size", "2026-03-04 05:06:07.089 error: [Save] broken"],
            Read(LogFile.FILE_NAME).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["warning: [Window] odd size", "error: [Save] broken"], console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void TheLastRunsAreKeptAndOlderOnesDropped()
    {
        // Two runs more than are kept, so that at least two have to be dropped.
        for (int run = 1; run <= LogFile.KEPT_RUNS + 2; run++)
            using (var log = LogFile.Open(_dir, [], TextWriter.Null)) log.Write(LogLevel.Info, "run " + run);

        int last = LogFile.KEPT_RUNS + 2;
        Assert.Contains("run " + last, Read("hollowmere.log"));
        // The newest run has no number and the older ones count up with age, so ages 1 to
        // KEPT_RUNS - 1 plus hollowmere.log make KEPT_RUNS files.
        for (int age = 1; age < LogFile.KEPT_RUNS; age++) Assert.Contains("run " + (last - age), Read($"hollowmere.{age}.log"));
        Assert.Equal(LogFile.KEPT_RUNS, Directory.GetFiles(_dir, "hollowmere*.log").Length);
    }

    /// <summary>
    /// The last row sets both secrets side by side, so blanking one must not leave the other
    /// behind.
    /// </summary>
    [Theory]
    [InlineData("token " + TOKEN + " sent")]
    [InlineData("key=" + SDK_KEY)]
    [InlineData(TOKEN + SDK_KEY)]
    public void ASecretNeverReachesTheFileOrTheConsole(string message)
    {
        var console = new StringWriter();
        // Null and empty entries must be accepted in the list of secrets.
        using (var log = LogFile.Open(_dir, [TOKEN, null, ""], console))
        {
            // Secrets may also arrive after opening; they apply to lines written from then on.
            log.AddSecrets([SDK_KEY]);
            log.Write(LogLevel.Warning, message);
        }

        var written = Read(LogFile.FILE_NAME) + console;
        Assert.DoesNotContain(TOKEN, written);
        Assert.DoesNotContain(SDK_KEY, written);
        Assert.Contains(LogFile.REDACTED, written);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenLeavesTheConsoleWithAWarning()
    {
        // A plain file sits where the folder should be, so no log can be created beneath it.
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        var console = new StringWriter();

        using var log = LogFile.Open(file, [], console);
        log.Write(LogLevel.Error, "still heard");

        Assert.Contains("cannot be written", console.ToString());
        Assert.Contains("still heard", console.ToString());
    }
}
