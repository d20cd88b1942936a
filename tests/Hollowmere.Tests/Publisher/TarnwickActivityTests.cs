/*
 * Checks what the SDK reports by itself while simulated time passes: batches of frame-rate
 * samples, stretches spent offline and uncaught exceptions. A test starts the SDK, moves the clock
 * on with Runner.Run and then reads the recorded native calls or the saved settings. The run
 * lengths within a test add up, so changing one shifts every later check in it. Config changes
 * have to be in place before StartSdk.
 */
using Hollowmere.Publisher;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Tests.Publisher;

/// <summary>The once-a-second ping, offline-time accounting and exception reports.</summary>
public sealed class TarnwickActivityTests : PublisherTest
{
    /// <summary>
    /// Picks the pings out of the recorded native calls, in call order. The second argument is the
    /// JSON record with level and stage; the third is the text of a JSON array holding the samples.
    /// </summary>
    private List<(int Level, int Stage, int[] Samples)> Pings() =>
        Native.Calls.Where(c => c.Method == "SendEvent" && (string)c.Args[0] == "ping")
            .Select(c =>
            {
                var record = JObject.Parse((string)c.Args[1]);
                return (record.Value<int>("level"), record.Value<int>("stage"), JArray.Parse((string)c.Args[2]).Select(t => (int)t).ToArray());
            })
            .ToList();

    [Fact]
    public void PingsBatchTheFrameRateOfTwentySeconds()
    {
        StartSdk();
        // The extra half second lets the ping of second 40 go out before the count is taken: 19 +
        // 20 samples in two pings.
        Runner.Run(40.5f);
        var pings = Pings();
        Assert.Equal(2, pings.Count);
        Assert.Equal(19, pings[0].Samples.Length); // the routine's first second has no sample yet
        Assert.Equal(20, pings[1].Samples.Length);
        Assert.All(pings.SelectMany(p => p.Samples), fps => Assert.InRange(fps, 58, 61));
        Assert.All(pings, p => Assert.Equal((0, 0), (p.Level, p.Stage)));
        // Looks at the raw text, because parsing it would hide spaces or decimals: the samples
        // must be whole numbers separated by bare commas.
        Assert.Matches(@"^\[\d+(,\d+)*\]$", (string)Native.Calls.First(c => c.Args.Length == 3 && (object)c.Args[0] is "ping").Args[2]);
        Assert.Equal("", EventRecord("ping").Value<string>("context"));
    }

    [Fact]
    public void APingOnALevelChangeCarriesThePreviousStateAndDropsTheChangingSample()
    {
        StartSdk();
        Runner.Run(5.5f);
        Tarnwick.LevelStart(4, "");
        Runner.Run(5f);                   // tick 6 reports the samples of seconds 1-5, with no level
        Tarnwick.LevelComplete(4, "");
        Runner.Run(1f);                   // tick 11 reports seconds 7-10, inside level 4
        var pings = Pings();
        Assert.Equal(2, pings.Count);
        Assert.Equal((0, 0, 5), (pings[0].Level, pings[0].Stage, pings[0].Samples.Length));
        // Ticks 7, 8, 9 and 10 give the four samples; the one from tick 6, where the level
        // changed, is in neither ping.
        Assert.Equal((4, 0, 4), (pings[1].Level, pings[1].Stage, pings[1].Samples.Length));
    }

    /// <summary>
    /// The throws come at about 3, 6, 9 and 11.5 s. The last is only 2.5 s after the refused one
    /// but 5.5 s after "first", so a refused report must not move the timestamp.
    /// </summary>
    [Fact]
    public void UncaughtExceptionsAreReportedAtMostOncePerFiveSeconds()
    {
        StartSdk();
        void Throw(string message) => Runner.World.ReportException(null, new InvalidOperationException(message));

        Runner.Run(3f);
        Throw("early");                   // within the first 5 s: the timestamp starts at 0
        Runner.Run(3f);
        Throw("first");
        Runner.Run(3f);
        Throw("too soon");
        Runner.Run(2.5f);
        Throw("second");

        // The context is itself JSON text inside the JSON record, hence the two parses.
        var reports = Native.Calls.Where(c => c.Method == "SendEvent" && (string)c.Args[0] == "unhandled_exception")
            .Select(c => JObject.Parse(JObject.Parse((string)c.Args[1]).Value<string>("context")!)).ToList();
        Assert.Equal(["InvalidOperationException: first", "InvalidOperationException: second"], reports.Select(r => r.Value<string>("exception")));
        Assert.Equal(Runner.World.Scenes.ActiveScene.Name, reports[0].Value<string>("scene"));
        Assert.Equal(["scene", "exception", "stackTrace"], reports[0].Properties().Select(p => p.Name));
        Assert.Contains(Logged, l => l.Message.Contains("first", StringComparison.Ordinal)); // still logged as before
    }

    private void EnableOfflineTime() =>
        AnswerConfig(ConfigDocument(d => d["internals"] = new JObject { ["offline_time_enabled"] = true }));

    [Fact]
    public void OfflineStretchesShorterThanTenSecondsAreNotCounted()
    {
        EnableOfflineTime();
        StartSdk();
        Runner.Run(9.5f);
        Assert.Equal(0f, Tarnwick.tarnwickSavedSettings.offlineTime);
        Runner.Run(2f);
        // At 11.5 s the total is 10 and not 11.5: time is added in whole stretches of ten seconds.
        Assert.Equal(10f, Tarnwick.tarnwickSavedSettings.offlineTime, 2);
        Assert.Contains("\"offlineTime\":10", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void OfflineTimeIsReportedRoundedOnceAServerAnswers()
    {
        EnableOfflineTime();
        StartSdk();
        Runner.Run(11.5f);
        Assert.DoesNotContain("offline_time", Events);
        // An answer from the info address counts as being online again, which sends the collected
        // time and clears both the saved total and the start of the current stretch.
        Web.Answer(INFO_HOST + "/mobile/info", 200, "{\"ts_int\":1767225600}");
        Runner.Run(1f);
        Assert.Equal("10", EventRecord("offline_time").Value<string>("context"));
        Assert.Equal(0f, Tarnwick.tarnwickSavedSettings.offlineTime);
        Assert.Equal(0f, Tarnwick.offStartTime);
        Runner.Run(3f);
        Assert.Single(Events, e => e == "offline_time");
    }

    [Fact]
    public void OfflineTimeIsNotTrackedWhenSwitchedOff()
    {
        StartSdk();
        Runner.Run(30f);
        Assert.Equal(0f, Tarnwick.tarnwickSavedSettings.offlineTime);
        // With the switch off, not even the request that looks for a connection is made.
        Assert.DoesNotContain(Web.RequestedUrls, u => u.Contains("/mobile/info", StringComparison.Ordinal));
    }
}
