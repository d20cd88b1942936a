/*
 * Tests the desktop plugin that takes the game's native calls and analytics events. CallStatic and
 * SendEventRecord both feed one bounded history, read through Calls, CountOf and LastEventJson,
 * and events also go to a log file when a path is given. TarnwickEventWriter is tested beside it,
 * against the general serialiser. xUnit builds a new instance for each test case, so each case
 * gets its own temporary folder, which Dispose removes.
 */
using Hollowmere.Platform;
using Hollowmere.Publisher;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Tests.Publisher;

/// <summary>The desktop's native stand-in: its event records, its bounded history and its event file.</summary>
public sealed class DesktopNativePluginTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hm-native").FullName;

    /// <summary>
    /// Texts where two JSON writers could easily differ: the empty string, quotes, control
    /// characters, line separators and letters outside ASCII.
    /// </summary>
    public static TheoryData<string> AwkwardTexts =>
    [
        "",
        "plain",
        "quote \" and backslash \\",
        "lines\nand\rtabs\t\b\f",
        "control \u0001\u001f and separators \u0085\u2028\u2029",
        "ünïcödé ✓ and 'apostrophes' <tags> &",
    ];

    /// <summary>
    /// The writer must give the serialiser's output character for character, so a change to the
    /// record's fields has to reach both. The second comparison sets revenue and batch_mode to 0
    /// and false, to cover default values as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void TheRecordWriterMatchesTheSerialiser(string text)
    {
        var record = new TarnwickSendEventJson
        {
            level = -3, stage = int.MaxValue, context = text, app_ver = "1.0.0", device = text, device_id = "id",
            source = text, placement = "rew_resources_wood", revenue = 0.0025, batch_mode = true,
        };
        Assert.Equal(TarnwickJson.Serialize(record), new TarnwickEventWriter().Write(record).ToString());
        record.revenue = 0;
        record.batch_mode = false;
        Assert.Equal(TarnwickJson.Serialize(record), new TarnwickEventWriter().Write(record).ToString());
    }

    [Fact]
    public void TheHistoryKeepsTheNewestCallsOnly()
    {
        using var native = new DesktopNativePlugin();
        // Going 500 over the limit pushes out calls 0 to 499. The oldest one left is number 500,
        // an even number and so an Init call, and ev1 can no longer be found. The checks on the
        // last call and on the half share of events rely on MAX_RECORDED_CALLS being even.
        int total = DesktopNativePlugin.MAX_RECORDED_CALLS + 500;
        for (int i = 0; i < total; i++)
        {
            if (i % 2 == 0) native.CallStatic("bridge", "Init", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else native.SendEventRecord("bridge", "ev" + i, "{\"n\":" + i + "}", "[" + i + "]");
        }
        var calls = native.Calls;
        Assert.Equal(DesktopNativePlugin.MAX_RECORDED_CALLS, calls.Count);
        Assert.Equal("500", (string)calls[0].Args[0]);
        Assert.Equal(["ev" + (total - 1), "{\"n\":" + (total - 1) + "}", "[" + (total - 1) + "]"], calls[^1].Args.Cast<string>());
        Assert.Equal("{\"n\":" + (total - 1) + "}", native.LastEventJson("ev" + (total - 1)));
        Assert.Null(native.LastEventJson("ev1"));
        Assert.Equal(DesktopNativePlugin.MAX_RECORDED_CALLS / 2, native.CountOf("SendEvent"));
    }

    [Fact]
    public void EventsGoToTheFileOneLineEachAndTheFileMovesAsideAtItsSize()
    {
        var path = Path.Combine(_dir, "analytics.jsonl");
        // The plugin is disposed at the end of this block, before the files are read, so that
        // nothing is still held open or unwritten.
        using (var native = new DesktopNativePlugin(path, maxLogBytes: 1000))
        {
            for (int i = 0; i < 30; i++)
                native.SendEventRecord("bridge", "ping", "{\"level\":" + i + ",\"context\":\"a \\\"b\\\"\"}", "[60,59]");
            // An event sent through CallStatic has to reach the same file, with its arguments
            // taken as name, record and fps. It carries level 30, following on from 0 to 29 in the
            // loop.
            native.CallStatic("bridge", "SendEvent", "app_start", "{\"level\":30}", "");
        }
        var rotated = DesktopNativePlugin.RotatedPath(path);
        Assert.Equal(Path.Combine(_dir, "analytics.1.jsonl"), rotated);
        var current = File.ReadAllLines(path);
        var older = File.ReadAllLines(rotated);
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(rotated).Length, 1, 1000);
        // The newest lines survive whole and in order; each is a JSON record of its own.
        var levels = older.Concat(current).Select(l => JObject.Parse(l)["record"]!.Value<int>("level")).ToList();
        // Of levels 0 to 30 the survivors must be an unbroken run ending at 30. If 12 lines are
        // left, they have to be 19 to 30.
        Assert.Equal(Enumerable.Range(31 - levels.Count, levels.Count), levels);
        var last = JObject.Parse(current[^1]);
        Assert.Equal(("app_start", ""), (last.Value<string>("event"), last.Value<string>("fps")));
        Assert.Equal("[60,59]", JObject.Parse(current[0]).Value<string>("fps"));
    }

    [Fact]
    public void AFileThatCannotBeWrittenWarnsOnceAndTheGameGoesOn()
    {
        // A plain file stands where the log's folder would have to be, so the log cannot be
        // created on any platform.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var logged = new List<string>();
        Hollowmere.Engine.Diagnostics.Log.Sink = (_, m) => logged.Add(m);
        using var native = new DesktopNativePlugin(Path.Combine(blocker, "analytics.jsonl"));
        native.SendEventRecord("bridge", "ping", "{}", "[]");
        native.SendEventRecord("bridge", "ping", "{}", "[]");
        Assert.Single(logged, m => m.Contains("Could not write the analytics event", StringComparison.Ordinal));
        // Both events are still in the history, although neither could be written.
        Assert.Equal(2, native.CountOf("SendEvent"));
    }

    /// <summary>
    /// The log sink is shared by the whole process, so it is restored before the folder is touched.
    /// An IOException while deleting is ignored, because leftover temporary files should not fail a
    /// test.
    /// </summary>
    public void Dispose()
    {
        Hollowmere.Engine.Diagnostics.Log.ResetSink();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
