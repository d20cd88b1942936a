/*
 * Checks the normal life of a FilePreferenceStore: typed values going to disk and back, when the
 * file is written, and what is left after a failed write or a bad file. Changes stay in memory and
 * mark the store dirty until Save is called or a HeadlessRunner flushes it with the frame. A write
 * goes to a ".tmp" file beside the store first and then takes its place, so several tests put
 * something at that path to imitate a crash or force a failure. Results are mostly read through a
 * second store on the same path, which sees only what reached the disk.
 */
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Storage;

namespace Hollowmere.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly IDisposable _capture;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hm-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _logged = new();

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        // Keeps the message and drops the level, as these tests look only for text.
        _capture = Log.CaptureOnThisThread((_, m) => _logged.Add(m));
    }

    public void Dispose()
    {
        _capture.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string StorePath => Path.Combine(_dir, FilePreferenceStore.FILE_NAME);

    [Fact]
    public void ValuesRoundTripThroughTheFileWithTheirKinds()
    {
        var store = new FilePreferenceStore(StorePath);
        // A non-ASCII letter, a quote and a backslash, all of which must survive being escaped
        // inside the file's own JSON.
        store.SetString("SAVE_DATA", "{\"a\":\"ü \\\" quote\"}");
        store.SetInt("QUALITY_SETTINGS", -3);
        store.SetFloat("VOLUME", 0.1f);
        // JSON has no number for NaN, so this value needs another form in the file to come back.
        store.SetFloat("ODD", float.NaN);
        store.SetString("EMPTY", "");
        store.Save();

        var back = new FilePreferenceStore(StorePath);
        Assert.Equal("{\"a\":\"ü \\\" quote\"}", back.GetString("SAVE_DATA"));
        Assert.Equal(-3, back.GetInt("QUALITY_SETTINGS"));
        // Compared without tolerance, so the float must be written with enough digits to return
        // exactly.
        Assert.Equal(0.1f, back.GetFloat("VOLUME"));
        Assert.True(float.IsNaN(back.GetFloat("ODD")));
        // An empty string is a stored value, not a missing key, so the default on the next line
        // must not be used.
        Assert.True(back.HasKey("EMPTY"));
        Assert.Equal("", back.GetString("EMPTY", "default"));
        // A key holds one kind: reading it as another gives the default.
        Assert.Equal(7, back.GetInt("SAVE_DATA", 7));
        Assert.Equal("none", back.GetString("MISSING", "none"));

        back.DeleteKey("VOLUME");
        back.Save();
        // Deleting a key counts as a change that Save writes; otherwise the new store would still
        // find it.
        Assert.False(new FilePreferenceStore(StorePath).HasKey("VOLUME"));
    }

    [Fact]
    public void ManySetsInOneFrameCostOneWriteAndAnUnchangedFrameCostsNone()
    {
        var store = new FilePreferenceStore(StorePath);
        using var runner = new HeadlessRunner(preferences: store);
        for (int i = 0; i < 100; i++) store.SetInt("COUNT", i);
        store.SetString("DOC", "x");
        // Setting a value touches only memory; the single write comes with the step below.
        Assert.Equal(0, store.WriteCount);
        runner.Step();
        Assert.Equal(1, store.WriteCount);
        runner.Step(5);
        Assert.Equal(1, store.WriteCount);
        store.SetInt("COUNT", 99); // the same value again does not dirty the store
        runner.Step();
        Assert.Equal(1, store.WriteCount);

        store.SetInt("COUNT", 5);
        runner.World.SetFocus(false); // focus loss writes at once
        Assert.Equal(2, store.WriteCount);
        store.SetInt("COUNT", 6);
        // Quitting must write as well, without another step, or the last change would be lost.
        // This is the third write, after the first frame and the focus loss.
        runner.World.Quit();
        Assert.Equal(3, store.WriteCount);
        Assert.Equal(6, new FilePreferenceStore(StorePath).GetInt("COUNT"));
    }

    [Fact]
    public void AWriteThatDiesBeforeTheRenameLeavesTheOldFileWhole()
    {
        var store = new FilePreferenceStore(StorePath);
        store.SetString("DOC", "old");
        store.Save();
        var oldText = File.ReadAllText(StorePath);

        // What a crash mid-write leaves behind: a torn temporary file beside the real one.
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"entries\":{\"DOC\":{\"type\":\"str");
        Assert.Equal(oldText, File.ReadAllText(StorePath));
        // The torn file is ignored on opening; the values come from the store file alone.
        var reopened = new FilePreferenceStore(StorePath);
        Assert.Equal("old", reopened.GetString("DOC"));

        reopened.SetString("DOC", "new");
        reopened.Save();
        Assert.Equal("new", new FilePreferenceStore(StorePath).GetString("DOC"));
        // The next save replaced the leftover and moved it into place, so nothing remains at the
        // temporary path.
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void AFailedWriteKeepsTheChangesDirtyAndTheOldFile()
    {
        var store = new FilePreferenceStore(StorePath);
        store.SetString("DOC", "old");
        store.Save();
        // A folder where the temporary file should go makes the write fail.
        Directory.CreateDirectory(StorePath + ".tmp");
        store.SetString("DOC", "new");
        store.Save();
        // Staying dirty is what lets the later Save try again; a store marked clean would skip the
        // write and lose "new".
        Assert.True(store.IsDirty);
        Assert.Contains(_logged, m => m.Contains("Could not write", StringComparison.Ordinal));
        // Save did not throw, and the file on disk still holds the value from before the failure.
        Assert.Equal("old", new FilePreferenceStore(StorePath).GetString("DOC"));

        Directory.Delete(StorePath + ".tmp");
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal("new", new FilePreferenceStore(StorePath).GetString("DOC"));
    }

    /// <summary>
    /// The cases go from text that is not JSON, through an empty file and a wrong root, to valid
    /// JSON with version 2, a value that does not fit its type, and a cut-off entry. The last two
    /// contain K, so its absence shows that nothing is taken from a bad file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":2,\"entries\":{}}")]
    [InlineData("{\"version\":1,\"entries\":{\"K\":{\"type\":\"int\",\"value\":\"seven\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"K\":{\"type\":\"int\",\"value\":1")]
    public void AnUnreadableFileIsMovedAsideNeverOverwrittenAndTheStoreStartsEmpty(string text)
    {
        File.WriteAllText(StorePath, text);
        var store = new FilePreferenceStore(StorePath);
        Assert.False(store.HasKey("K"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(text, File.ReadAllText(store.MovedAsidePath!));
        // Moved, not copied: the path is free again for the next save.
        Assert.False(File.Exists(StorePath));
        Assert.Contains(_logged, m => m.Contains(store.MovedAsidePath!, StringComparison.Ordinal));

        // A second bad file in the same second gets a name of its own.
        File.WriteAllText(StorePath, "second bad file");
        // The second move must not land on the first file, so the checks below read both copies
        // and expect each text unchanged.
        var again = new FilePreferenceStore(StorePath);
        Assert.NotEqual(store.MovedAsidePath, again.MovedAsidePath);
        Assert.Equal(text, File.ReadAllText(store.MovedAsidePath!));
        Assert.Equal("second bad file", File.ReadAllText(again.MovedAsidePath!));
    }
}
