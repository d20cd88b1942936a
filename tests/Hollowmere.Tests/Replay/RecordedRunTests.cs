/*
 * Plays whole game sessions through RecordedRun and compares how they end. Recording feeds
 * scripted fingers and a simulated clock into the game and writes a file; replaying opens that
 * file over another data folder and runs it until no frame is left. Both sides return a result
 * string from Finish, which must match, and several tests compare the stored documents as well.
 * Runs first go through FreshProcess, because the game keeps state in statics that would leak from
 * one run to the next. The remaining tests cover recordings and replays that must be refused.
 */
using System.Numerics;
using Hollowmere.Autoplay;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Replay;
using Hollowmere.Engine.Storage;
using Hollowmere.Publisher;
using Hollowmere.Replay;

namespace Hollowmere.Tests.Replay;

/// <summary>
/// Recorded runs of the real game scene, each in a fresh process state, over data folders on disk:
/// a finger works the joystick through the touch input while the run is recorded, and replays of
/// the file must end with the same stored documents.
/// </summary>
public sealed class RecordedRunTests : IDisposable
{
    /// <summary>
    /// Used both to advance the clock and as the length of a frame, so the two stay in step.
    /// </summary>
    private const float DT = 1f / 60f;
    /// <summary>
    /// The test framework creates a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hollowmere-replay-test-").FullName;

    /// <summary>
    /// The log sink is static; Dispose has to restore it for the tests that follow.
    /// </summary>
    public RecordedRunTests() => Log.Sink = (_, _) => { };

    public void Dispose()
    {
        GameProcess.ResetStatics();
        Log.ResetSink();
        Directory.Delete(_dir, recursive: true);
    }

    private static string ContentRoot => ContentLoader.LocateRoot();

    /// <summary>As the program starts a world: the scenes, then the SDK's load hook.</summary>
    private static void StartWorld(World world)
    {
        // Recording and replay are both handed this method, so the two worlds are set up alike.
        GameScenes.Register(world);
        TarnwickConfig.init();
    }

    /// <summary>Starts as a new process does, with the data folder as the SDK's folder.</summary>
    private static void FreshProcess(string dataDir, string? contentRoot = null)
    {
        // The reset comes first so that it cannot undo the start-up check or the data path set
        // after it.
        GameProcess.ResetStatics();
        StartupCheck.Run(contentRoot);
        PlatformServices.PersistentDataPath = dataDir;
    }

    /// <summary>
    /// A thumb on the lower half of the screen: down, a slow sweep of three seconds in one
    /// direction, up, a second's rest; the direction turns each time.
    /// </summary>
    private static void Thumb(int frame, ScriptedTouchSource touch)
    {
        // At 60 frames a second the period is four seconds: 180 frames down and 60 up. Frame 250
        // is phase 10 of stroke 1, which gives an angle of 2.4 radians and a reach of 40.
        const int PERIOD = 240;
        int phase = frame % PERIOD, stroke = frame / PERIOD;
        if (phase >= 180)
        {
            touch.LiftTouch(1);
            return;
        }
        float angle = stroke * 2.4f;
        // The thumb moves out by 4 a frame and stays at 80 from phase 20 on.
        float reach = MathF.Min(phase, 20) * 4f;
        touch.SetTouch(1, new Vector2(640f, 540f) + reach * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }

    /// <summary>
    /// The scripted player doing rounds of the island: to each building in turn, a pause there,
    /// and now and then an animal picked up on the way. It plays through the touch source only,
    /// so the recording holds every finger it made and the replay needs no bot.
    /// </summary>
    private static Action<int, ScriptedTouchSource> Rounds()
    {
        // Both variables are captured by the returned delegate, so each call of Rounds gives a
        // player with its own tour, starting at the first building.
        ScriptedPlayer? bot = null;
        int next = 0;
        return (_, touch) =>
        {
            // Created on the first frame, because the touch source is only known once Record
            // passes it in.
            bot ??= new ScriptedPlayer(touch);
            if (bot.IsIdle)
            {
                var buildings = The.WorldController!.Buildings;
                // The remainder wraps the tour round to the first building again. The list must
                // not be empty, as a count of zero would make the division throw.
                var building = buildings[next % buildings.Count];
                // True for the third, sixth and ninth legs (next = 2, 5, 8). The animal is queued
                // ahead of the walk, so it is fetched on the way.
                if (next % 3 == 2) bot.PickUpAnimal(20f);
                bot.WalkTo(building.interactionArea!.Transform.Position, 0.6f, 40f).Wait(2f);
                next++;
            }
            // Runs on idle frames too, so a newly queued leg begins in the frame that queued it.
            bot.Update(DT);
        };
    }

    /// <summary>
    /// Records the given number of seconds and returns the result string. A null script means that
    /// nobody touches the screen, and a null content root means the game's own content.
    /// </summary>
    private string Record(string file, string dataDir, float seconds, Action<int, ScriptedTouchSource>? script, string? contentRoot = null)
    {
        FreshProcess(dataDir, contentRoot);
        var clock = new SimulatedTimeSource();
        var touch = new ScriptedTouchSource();
        using var run = RecordedRun.Record(file, contentRoot ?? ContentRoot, dataDir, () => FilePreferenceStore.InFolder(dataDir),
            clock, touch, new ScriptedKeySource(), null, PlatformServices.Web, StartWorld, GameScenes.GAME);
        // Dividing by a float sixtieth may land just beside a whole number; rounding keeps 600
        // seconds at 36000 frames where a plain cast could lose one.
        int frames = (int)MathF.Round(seconds / DT);
        for (int i = 0; i < frames; i++)
        {
            // The script moves the finger before the frame runs, so the frame plays and records
            // the touch meant for it.
            script?.Invoke(i, touch);
            clock.Advance(DT);
            Assert.True(run.Frame(DT));
        }
        return run.Finish();
    }

    /// <summary>
    /// The counterpart of Record: the same fresh start and world set-up, but touch and time are not
    /// supplied by the test.
    /// </summary>
    private static string Replay(string file, string dataDir, string? contentRoot = null)
    {
        FreshProcess(dataDir, contentRoot);
        // Opening already compares version, header and content, so a refused file throws here
        // before a world exists.
        var player = RecordedRun.OpenReplay(file, contentRoot ?? ContentRoot);
        using var run = RecordedRun.Replay(player, dataDir, () => FilePreferenceStore.InFolder(dataDir), StartWorld);
        while (run.Frame()) { }
        // The loop also ends when a replay stops early, so this makes sure that it ran to the
        // recording's end.
        Assert.False(run.CutShort);
        return run.Finish();
    }

    /// <summary>
    /// Base64 turns the bytes into strings, which compare by content, and ordinal sorting makes the
    /// order independent of the culture.
    /// </summary>
    private static SortedDictionary<string, string> Documents(string dataDir) =>
        new(StoredDocuments.Read(dataDir).ToDictionary(d => d.Key, d => Convert.ToBase64String(d.Value)), StringComparer.Ordinal);

    [Fact]
    public void TenMinutesOfPlayReplayToTheSameStoredDocumentsEveryTime()
    {
        var file = Path.Combine(_dir, "play.hmrec");
        var recorded = Record(file, Path.Combine(_dir, "recorded"), 600f, Rounds());
        var documents = Documents(Path.Combine(_dir, "recorded"));
        // Guards the comparison below: two folders lacking the main documents could match without
        // proving anything.
        Assert.Contains(FilePreferenceStore.FILE_NAME, documents.Keys);
        Assert.Contains("TarnwickSettings.json", documents.Keys);

        for (int i = 0; i < 3; i++)
        {
            // Each replay needs a folder of its own, since a folder that holds saves is refused.
            var folder = Path.Combine(_dir, "replay" + i);
            Assert.Equal(recorded, Replay(file, folder));
            Assert.Equal(documents, Documents(folder));
        }

        // The bot's play is in those documents: the same ten minutes without it end elsewhere.
        var idle = Record(Path.Combine(_dir, "idle.hmrec"), Path.Combine(_dir, "idle"), 600f, null);
        Assert.NotEqual(recorded, idle);
    }

    /// <summary>
    /// The autoplay bot playing a recorded run: its fingers are the run's live touch, so the
    /// recording holds them as a player's, and the replays play them back with no bot at all.
    /// </summary>
    private string RecordBot(string file, string dataDir, double seconds, List<string> lines)
    {
        FreshProcess(dataDir);
        var clock = new SimulatedTimeSource();
        var fingers = HeadlessAutoplay.NewFingers();
        // The recorder and the bot must be given the same fingers object, or the bot's touches
        // would not reach the game or the file. The seed is fixed as well.
        using var run = RecordedRun.Record(file, ContentRoot, dataDir, () => FilePreferenceStore.InFolder(dataDir),
            clock, fingers, new ScriptedKeySource(), null, PlatformServices.Web, StartWorld, GameScenes.GAME, seed: 1);
        // Play owns the loop and calls back once for each frame. The callback advances the clock
        // and the game by the same step and hands back whether the run goes on.
        var played = HeadlessAutoplay.Play(fingers, seconds, ads: true, lines.Add, () =>
        {
            clock.Advance(HeadlessAutoplay.FRAME_TIME);
            return run.Frame(HeadlessAutoplay.FRAME_TIME);
        });
        // Stuck is null after a good run and otherwise serves as the failure message.
        Assert.True(played.Stuck == null, played.Stuck);
        return run.Finish();
    }

    [Fact]
    public void ARecordedTenMinuteBotRunReplaysToTheSameStoredDocumentsAndHashThreeTimes()
    {
        var file = Path.Combine(_dir, "bot.hmrec");
        var lines = new List<string>();
        var recorded = RecordBot(file, Path.Combine(_dir, "bot"), 600, lines);
        // The bot got somewhere: the replays have levels, followers and an ad's reward to repeat.
        Assert.Contains(lines, l => l.StartsWith("level-up: Cauldron 4 at ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("first-use: follower conversion at ", StringComparison.Ordinal));
        var documents = Documents(Path.Combine(_dir, "bot"));

        for (int i = 0; i < 3; i++)
        {
            var folder = Path.Combine(_dir, "bot-replay" + i);
            Assert.Equal(recorded, Replay(file, folder));
            Assert.Equal(documents, Documents(folder));
        }
    }

    /// <summary>The bot without a recording, from a fresh folder, with the game's random picks seeded.</summary>
    private static string PlayBot(string dataDir, int seed, double seconds)
    {
        FreshProcess(dataDir);
        using var runner = new Engine.Headless.HeadlessRunner(preferences: FilePreferenceStore.InFolder(dataDir));
        // Seeded before the world starts and the scene loads, so random picks made during loading
        // follow the seed too.
        Hollowmere.Util.GameRandom.Reseed(seed);
        StartWorld(runner.World);
        runner.World.Scenes.Load(GameScenes.GAME);
        var played = HeadlessAutoplay.Run(runner, seconds, ads: true, _ => { });
        Assert.True(played.Stuck == null, played.Stuck);
        // Losing focus and quitting come before the hash, so that whatever the game saves on those
        // events is included.
        runner.World.SetFocus(false);
        runner.World.Quit();
        return StoredDocuments.Hash(dataDir);
    }

    [Fact]
    public void TwoBotRunsWithOneSeedEndWithTheSameStoredDocumentsAndAnotherSeedElsewhere()
    {
        var first = PlayBot(Path.Combine(_dir, "seed1-a"), 1, 120);
        Assert.Equal(first, PlayBot(Path.Combine(_dir, "seed1-b"), 1, 120));
        Assert.Equal(Documents(Path.Combine(_dir, "seed1-a")), Documents(Path.Combine(_dir, "seed1-b")));
        // Shows that the seed matters: if all runs ended alike, the equality above would say
        // nothing about it.
        Assert.NotEqual(first, PlayBot(Path.Combine(_dir, "seed2"), 2, 120));
    }

    [Fact]
    public void ARecordingCannotStartOnTheLoadingScreen()
    {
        FreshProcess(Path.Combine(_dir, "loading"));
        var e = Assert.Throws<RecordingException>(() => RecordedRun.Record(Path.Combine(_dir, "loading.hmrec"), ContentRoot, Path.Combine(_dir, "loading"),
            () => FilePreferenceStore.InFolder(Path.Combine(_dir, "loading")), new SimulatedTimeSource(), new ScriptedTouchSource(), new ScriptedKeySource(), null,
            PlatformServices.Web, StartWorld, GameScenes.FIRST));
        Assert.Contains("not on the loading screen", e.Message);
        // A refused recording must not leave a file behind.
        Assert.False(File.Exists(Path.Combine(_dir, "loading.hmrec")));
    }

    [Fact]
    public void AReplayStartsFromTheRecordingsOwnDocumentsNotTheFolders()
    {
        // A second session: the recording begins from the saves the first one left.
        var data = Path.Combine(_dir, "player");
        Record(Path.Combine(_dir, "first.hmrec"), data, 30f, Thumb);
        var file = Path.Combine(_dir, "second.hmrec");
        // Uses the same data folder, so this session starts from the first one's saves. The shift
        // makes the thumb differ: frame 1000 is phase 40 of stroke 4, with the thumb already at
        // full reach.
        var recorded = Record(file, data, 30f, (f, t) => Thumb(f + 1000, t));

        // The replay folder starts without the first session's saves, so equal results mean that
        // the starting documents came from the file.
        Assert.Equal(recorded, Replay(file, Path.Combine(_dir, "replay")));
        var taken = Path.Combine(_dir, "taken");
        Directory.CreateDirectory(taken);
        File.WriteAllText(Path.Combine(taken, "preferences.json"), "someone's progress");
        var e = Assert.Throws<RecordingException>(() => Replay(file, taken));
        Assert.Contains("needs a data folder without saves", e.Message);
        // The refusal must also leave the existing save untouched.
        Assert.Equal("someone's progress", File.ReadAllText(Path.Combine(taken, "preferences.json")));
    }

    [Fact]
    public void AReplayPlaysWithTheBalanceItWasRecordedWith()
    {
        var file = Path.Combine(_dir, "halved.hmrec");
        var data = Path.Combine(_dir, "halved");
        // The balance is chosen inside the callback because RecordWith resets the statics first; a
        // choice made out here would be lost.
        var recorded = RecordWith(() => BuildingRequirementBalance.ChosenId = 1, file, data);

        FreshProcess(Path.Combine(_dir, "replay"));
        // Proves that the reset cleared the choice, so the 1 found after the replay was brought by
        // the recording.
        Assert.Null(BuildingRequirementBalance.ChosenId);
        // Written out instead of calling the Replay helper, because the world has to be inspected
        // before the run is finished.
        using var run = RecordedRun.Replay(RecordedRun.OpenReplay(file, ContentRoot), Path.Combine(_dir, "replay"), () => FilePreferenceStore.InFolder(Path.Combine(_dir, "replay")), StartWorld);
        while (run.Frame()) { }
        Assert.Equal(1, BuildingRequirementBalance.ChosenId);
        // Checks for the very same object, so the building uses the chosen balance's data and not
        // merely equal numbers.
        Assert.Same(GameContent.Current!.database.balances[1].datas.Single(d => d.Name == "Cauldron"), The.Cauldron!.data);
        Assert.Equal(recorded, run.Finish());
    }

    [Fact]
    public void TheRemoteConfigurationTheRecordingGotIsWhatTheReplayGetsWithoutANetwork()
    {
        var packaged = File.ReadAllText(Directory.GetFiles(Path.Combine(ContentRoot, "publisher"), "GameConfig_*.json").Single());
        var answer = packaged.Replace("\"ad_resource_pack_wood_amount\": 200", "\"ad_resource_pack_wood_amount\": 777");
        // Replace returns the text unchanged when it finds no match, and the test would then pass
        // without testing a changed configuration.
        Assert.NotEqual(packaged, answer);
        var file = Path.Combine(_dir, "online.hmrec");
        var web = new OfflineWebTransport();
        // One transport object serves as both the prepared answer and the recorder's network, so
        // the game's request meets that answer.
        var recorded = RecordWith(() => web.Answer(PublisherSettings.Current.config_endpoint + TarnwickRemoteConfig.CONFIG_PATH, 200, answer), file, Path.Combine(_dir, "online"), web);
        Assert.Single(web.RequestedUrls, u => u.Contains(TarnwickRemoteConfig.CONFIG_PATH));
        var cached = StoredDocuments.Read(Path.Combine(_dir, "online")).Single(d => d.Key.StartsWith("GameConfig_", StringComparison.Ordinal));
        // The new amount must have reached the cached document, or the comparison with the replay
        // would not cover it.
        Assert.Contains("777", System.Text.Encoding.UTF8.GetString(cached.Value));

        // The replay's transport never goes out: the answer comes from the recording, at the same frame.
        Assert.Equal(recorded, Replay(file, Path.Combine(_dir, "offline")));
        Assert.Equal(Documents(Path.Combine(_dir, "online")), Documents(Path.Combine(_dir, "offline")));
    }

    /// <summary>A second's recording after <paramref name="setUp"/> has changed the fresh process.</summary>
    private static string RecordWith(Action setUp, string file, string dataDir, IWebTransport? web = null)
    {
        FreshProcess(dataDir);
        // Runs between the reset and the recording: any earlier and the reset could undo it, any
        // later and the world would start without it.
        setUp();
        var clock = new SimulatedTimeSource();
        using var run = RecordedRun.Record(file, ContentRoot, dataDir, () => FilePreferenceStore.InFolder(dataDir),
            clock, new ScriptedTouchSource(), new ScriptedKeySource(), null, web ?? PlatformServices.Web, StartWorld, GameScenes.GAME);
        for (int i = 0; i < 60; i++)
        {
            clock.Advance(DT);
            run.Frame(DT);
        }
        return run.Finish();
    }

    public static TheoryData<string, string, string> Changes => new()
    {
        // what is changed, the file, the message part
        { "a building file", "buildings/Quarry.json", "buildings/Quarry.json differs" },
        { "a new balance file", "balances/1/Extra.json", "balances/1/Extra.json is new" },
        { "a removed file", "island.json", "island.json is gone" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AReplayWithOtherContentStopsAndNamesTheFile(string what, string file, string message)
    {
        var content = Path.Combine(_dir, "content");
        // The changes are made to a copy, so the content used by the other tests stays as it is.
        CopyFolder(ContentRoot, content);
        var recording = Path.Combine(_dir, "run.hmrec");
        Record(recording, Path.Combine(_dir, "data"), 1f, Thumb, content);

        var path = Path.Combine(content, file);
        // The expected message also picks the change: "is gone" deletes the file, an existing file
        // gets a line break, and a missing one is created. The line break leaves the JSON's
        // meaning alone, so the check must go by the file's content and not by its parsed values.
        if (message.EndsWith("is gone", StringComparison.Ordinal)) File.Delete(path);
        else if (File.Exists(path)) File.AppendAllText(path, "\n");
        else File.WriteAllText(path, "{}");

        var e = Assert.Throws<RecordingException>(() => RecordedRun.OpenReplay(recording, content));
        Assert.True(e.Message.Contains("recorded with other content") && e.Message.Contains(message), $"{what}: {e.Message}");
    }

    [Fact]
    public void AReplayByAnotherVersionOrWithADamagedHeaderStopsAndSaysWhich()
    {
        // A header that matches this program and its content; each case spoils one entry of a
        // copy, so its message can only come from that entry.
        var good = RecordingHeader.Build(ContentRoot, new SortedDictionary<string, byte[]>(), 5);
        var cases = new (string What, Action<Dictionary<string, string>> Change, string Message)[]
        {
            ("another build", h => h[RecordingHeader.VERSION] = "0.9.0 build 0000", "recorded by another version of the program (0.9.0 build 0000; this is " + RecordingHeader.ProgramVersion),
            ("no seed", h => h.Remove(RecordingHeader.SEED), "has no 'seed' in its header"),
            ("a damaged seed", h => h[RecordingHeader.SEED] = "x", "damaged seed 'x'"),
        };
        foreach (var (what, change, message) in cases)
        {
            var header = new Dictionary<string, string>(good);
            change(header);
            var file = Path.Combine(_dir, what + ".hmrec");
            // Disposing the recorder at once leaves a recording without frames, which is enough as
            // opening already fails. The block closes the stream before the file is opened again.
            using (var stream = File.Create(file))
                new InputRecorder(stream, header, new SimulatedTimeSource(), new ScriptedTouchSource(), new ScriptedKeySource(), null, null).Dispose();
            var e = Assert.Throws<RecordingException>(() => RecordedRun.OpenReplay(file, ContentRoot));
            Assert.True(e.Message.Contains(message), $"{what}: {e.Message}");
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made first, because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders; otherwise the folder exists already and the
        // call does nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
