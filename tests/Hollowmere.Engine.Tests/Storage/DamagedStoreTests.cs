/*
 * Puts broken, unreadable or unwritable files where a FilePreferenceStore keeps its data and
 * checks what the store does on opening and saving. A store that reads a good file keeps a
 * last-good copy; when a later open finds damage, the file is moved aside and the values come from
 * that copy, or start empty if there is none. Other tests cover a file without read permission,
 * the backup folder and the retries after failed writes. Each test works in a temporary folder of
 * its own and collects the log, since several outcomes show only as messages.
 */
using System.Text;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Storage;

namespace Hollowmere.Engine.Tests.Storage;

/// <summary>Damaged, foreign and unwritable store files: the game always starts, and progress is not lost.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// Held for the length of the test and disposed with it, so the log capture does not outlast it
    /// on this thread.
    /// </summary>
    private readonly IDisposable _capture;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hm-damaged-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Message)> _logged = new();

    public DamagedStoreTests()
    {
        Directory.CreateDirectory(_dir);
        _capture = Log.CaptureOnThisThread((l, m) => _logged.Add((l, m)));
    }

    public void Dispose()
    {
        _capture.Dispose();
        // A folder that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string StorePath => Path.Combine(_dir, FilePreferenceStore.FILE_NAME);

    /// <summary>
    /// The saved value is itself JSON inside a JSON string, hence the double escaping. GetString
    /// returns it unwrapped, as {"corruptionLevel":4}.
    /// </summary>
    private const string GOOD = "{\"version\":1,\"entries\":{\"SAVE_DATA\":{\"type\":\"string\",\"value\":\"{\\\"corruptionLevel\\\":4}\"}}}";

    /// <summary>
    /// Each name must match a case in Damage, which throws ArgumentException for an unknown one.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "version not a whole number", "type not a string", "invalid UTF-8 in a key", "invalid UTF-8 in a value",
        "lone surrogate in a value", "cut short", "random bytes", "empty", "over the size cap", "a folder", "a pipe", "a link to a pipe",
    };

    private void Damage(string damage)
    {
        byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);
        // Splices one raw byte between two encoded texts, because encoding a C# string cannot
        // produce invalid UTF-8.
        byte[] WithByte(string before, byte b, string after) => [.. Bytes(before), b, .. Bytes(after)];
        // The path must be free before a folder, a pipe or a link can be made there.
        File.Delete(StorePath);
        switch (damage)
        {
            case "version not a whole number": File.WriteAllText(StorePath, "{\"version\":1.5,\"entries\":{}}"); break;
            case "type not a string": File.WriteAllText(StorePath, "{\"version\":1,\"entries\":{\"K\":{\"type\":7,\"value\":1}}}"); break;
            // The byte 0xFF occurs nowhere in valid UTF-8.
            case "invalid UTF-8 in a key": File.WriteAllBytes(StorePath, WithByte("{\"version\":1,\"entries\":{\"K", 0xFF, "\":{\"type\":\"string\",\"value\":\"x\"}}}")); break;
            // 0xC3 opens a two-byte character, but a quote follows instead of the second byte.
            case "invalid UTF-8 in a value": File.WriteAllBytes(StorePath, WithByte("{\"version\":1,\"entries\":{\"K\":{\"type\":\"string\",\"value\":\"", 0xC3, "\"}}}")); break;
            // The bytes are plain ASCII here; only the escape is wrong, as it names half of a
            // surrogate pair.
            case "lone surrogate in a value": File.WriteAllText(StorePath, "{\"version\":1,\"entries\":{\"K\":{\"type\":\"string\",\"value\":\"\\ud800\"}}}"); break;
            // The first 40 characters end in {"ty, in the middle of the name "type".
            case "cut short": File.WriteAllText(StorePath, GOOD[..40]); break;
            // Looks random but is the same on each run: 11, 48, 85 and so on, wrapped to a byte.
            case "random bytes": File.WriteAllBytes(StorePath, [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11))]); break;
            case "empty": File.WriteAllBytes(StorePath, []); break;
            case "over the size cap":
                using (var f = File.Create(StorePath)) f.SetLength(FilePreferenceStore.MAX_FILE_BYTES + 1); // sparse: no disk is filled
                break;
            // The folder is given a child, so a plain delete of an empty folder could not clear it
            // away.
            case "a folder": Directory.CreateDirectory(Path.Combine(StorePath, "inside")); break;
            case "a pipe":
                // Named pipes are made with mkfifo, so other systems run the empty-file case
                // instead. Opening a pipe for reading blocks while it has no writer, so a store
                // that simply opened the path would hang here.
                if (!OperatingSystem.IsLinux()) goto case "empty";
                using (var mk = System.Diagnostics.Process.Start("mkfifo", StorePath)) mk.WaitForExit();
                Assert.True(File.Exists(StorePath));
                break;
            case "a link to a pipe":
                if (!OperatingSystem.IsLinux()) goto case "empty";
                var pipe = Path.Combine(_dir, "pipe");
                using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe)) mk.WaitForExit();
                // The path is now a link, so the store meets the pipe only by following it.
                File.CreateSymbolicLink(StorePath, pipe);
                break;
            default: throw new ArgumentException(damage);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsMovedAsideAndTheProgressComesBackFromTheLastGoodCopy(string damage)
    {
        File.WriteAllText(StorePath, GOOD);
        var firstRun = new FilePreferenceStore(StorePath); // the first good read keeps a last-good copy
        Assert.Equal(GOOD, File.ReadAllText(firstRun.LastGoodPath));

        Damage(damage);
        // Picks the cases whose bytes can be compared later. A folder fails File.Exists, a link
        // has a target, an empty file and a pipe have length 0, and the oversized file is over
        // 1000 bytes. Reading the pipe here would block the test.
        bool isFile = File.Exists(StorePath) && new FileInfo(StorePath).LinkTarget == null && new FileInfo(StorePath).Length is > 0 and < 1000;
        var damagedBytes = isFile ? File.ReadAllBytes(StorePath) : null;

        var store = new FilePreferenceStore(StorePath);

        Assert.NotNull(store.MovedAsidePath);
        Assert.True(store.RestoredFromLastGood);
        Assert.Equal("{\"corruptionLevel\":4}", store.GetString("SAVE_DATA"));
        if (damagedBytes != null) Assert.Equal(damagedBytes, File.ReadAllBytes(store.MovedAsidePath!));
        // One message must carry both facts, so a player's log tells where the damaged file went.
        Assert.Contains(_logged, l => l.Message.Contains("restored from the last good copy", StringComparison.Ordinal) && l.Message.Contains(store.MovedAsidePath!, StringComparison.Ordinal));
        Assert.Null(store.SaveProblem);

        // The restored progress is written back as the store file on the next flush.
        store.Save();
        // Opened anew, so the value must come from disk and not from the first store's memory.
        Assert.Equal("{\"corruptionLevel\":4}", new FilePreferenceStore(StorePath).GetString("SAVE_DATA"));
    }

    [Fact]
    public void ADamagedFileWithNoLastGoodCopyStartsEmptyAndTheLastGoodCopyIsNotTakenFromIt()
    {
        // Cut off after "entries":, and no good file was opened before it, so there is nothing to
        // restore.
        File.WriteAllText(StorePath, "{\"version\":1,\"entries\":");
        var store = new FilePreferenceStore(StorePath);
        Assert.False(store.RestoredFromLastGood);
        Assert.Empty(store.Keys);
        Assert.False(File.Exists(store.LastGoodPath));
        Assert.Contains(_logged, l => l.Message.Contains("starts from empty preferences", StringComparison.Ordinal));
    }

    [Fact]
    public void AByteOrderMarkIsNotDamage()
    {
        // EF BB BF is the UTF-8 byte order mark, which some editors put in front of a text file.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(GOOD)]);
        var store = new FilePreferenceStore(StorePath);
        Assert.Null(store.MovedAsidePath);
        Assert.Equal("{\"corruptionLevel\":4}", store.GetString("SAVE_DATA"));
        Assert.Empty(_logged);
    }

    [NotRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileTheGameMayNotReadIsReportedAndNeverOverwritten()
    {
        File.WriteAllText(StorePath, GOOD);
        // Takes away the owner's read permission too, so the open fails although the content is
        // good.
        File.SetUnixFileMode(StorePath, UnixFileMode.None);
        try
        {
            var store = new FilePreferenceStore(StorePath);
            // Being unable to read is not treated as damage: the file stays where it is and only
            // saving is given up.
            Assert.Null(store.MovedAsidePath);
            Assert.NotNull(store.SaveProblem);
            Assert.Contains(_logged, l => l.Level == LogLevel.Error && l.Message.Contains("runs without saving", StringComparison.Ordinal));

            store.SetString("SAVE_DATA", "{}");
            store.Save();
            // The changed value stays in memory; Save returns without writing and without
            // throwing.
            Assert.Equal(0, store.WriteCount);
        }
        finally
        {
            // Done in finally so the mode comes back even if a check fails, and needed before the
            // last line can read the file.
            File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(GOOD, File.ReadAllText(StorePath));
    }

    [Fact]
    public void BackupsAreFilesBesideTheStoreWrittenOnceEachAndTheNewestThreeKept()
    {
        var store = new FilePreferenceStore(StorePath);
        var first = store.KeepBackup("SAVE_DATA", "first damaged text");
        var again = store.KeepBackup("SAVE_DATA", "first damaged text"); // the same text is not kept twice
        Assert.Equal(first, again);
        var second = store.KeepBackup("SAVE_DATA", "second damaged text");
        Assert.NotEqual(first, second);
        Assert.Equal("first damaged text", File.ReadAllText(first!));
        Assert.Equal("second damaged text", File.ReadAllText(second!));
        Assert.StartsWith(store.BackupFolder, first);

        // With the two above, five different texts exist for this key, so the two oldest must go.
        for (int i = 3; i <= 5; i++) store.KeepBackup("SAVE_DATA", $"damaged text {i}");
        store.KeepBackup("world", "another document");
        // Sorted by content, because Directory.GetFiles promises no order.
        var kept = Directory.GetFiles(store.BackupFolder, "SAVE_DATA-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["damaged text 3", "damaged text 4", "damaged text 5"], kept);
        // The limit counts per key: a backup of another document does not push out one of
        // SAVE_DATA.
        Assert.Single(Directory.GetFiles(store.BackupFolder, "world-*"));
        // Backups never enter the store, which every flush rewrites.
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void AStoreThatCannotWriteWarnsOnceAndRetriesWithBackOffUntilItCan()
    {
        var store = new FilePreferenceStore(StorePath);
        using var runner = new HeadlessRunner(preferences: store);
        Directory.CreateDirectory(StorePath + ".tmp"); // where the write must go: every write fails
        store.SetString("SAVE_DATA", "{\"corruptionLevel\":2}");

        runner.Run(10f);
        Assert.NotNull(store.SaveProblem);
        Assert.True(store.IsDirty);
        // 600 frames; the retries come after 1, 2 and 4 more seconds, not every frame.
        Assert.InRange(store.FailedWriteCount, 3, 5);
        Assert.Single(_logged, l => l.Message.Contains("Could not write", StringComparison.Ordinal));

        Directory.Delete(StorePath + ".tmp");
        // The test does not call Save itself, so the next retry has to fall within these ten
        // seconds and clear the problem.
        runner.Run(10f);
        Assert.Null(store.SaveProblem);
        Assert.False(store.IsDirty);
        Assert.Equal("{\"corruptionLevel\":2}", new FilePreferenceStore(StorePath).GetString("SAVE_DATA"));
        Assert.Contains(_logged, l => l.Message.Contains("written again", StringComparison.Ordinal));
    }
}

/// <summary>A test of file permissions, which the superuser does not meet.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a fact as skipped when Skip is set. Root can read a file whatever its mode, so
    /// the test would fail there for no fault of the store.
    /// </summary>
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root") Skip = "file permissions do not bind the superuser";
    }
}
