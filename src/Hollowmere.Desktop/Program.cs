using System.Globalization;
using Hollowmere.Content.Followers;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Replay;
using Hollowmere.Replay;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Storage;
using Hollowmere.Platform;
using Hollowmere.Publisher;

namespace Hollowmere.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimes.MainEntered();
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Hollowmere: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.USAGE);
            return 0;
        }
        if (options.ImportFollowerVariants != null) return ImportFollowerVariants(options.ImportFollowerVariants);

        // A replay never runs in the player's folder: it starts from the recording's own saves.
        var dataDir = options.DataDir ?? (options.Replay != null ? Directory.CreateTempSubdirectory("hollowmere-replay-").FullName : DataPaths.DefaultDataFolder());
        var scene = options.BenchScene switch
        {
            "late" => LateGameScene.LATE,
            "overview" => LateGameScene.OVERVIEW,
            // The window starts on the loading screen, which hands over to the game. A headless run
            // simulates its clock, so it starts in the game itself rather than wait on the loading
            // screen's sound synthesis, which takes real time; the autoplay demo starts there too.
            _ => options.Scene ?? (options.Headless || options.Autoplay ? GameScenes.GAME : GameScenes.FIRST),
        };
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Hollowmere: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }

        // From here on every log line, the store's own warnings included, also goes to the file.
        using var logFile = LogFile.Open(dataDir, SecretVariables.Select(Environment.GetEnvironmentVariable));
        Log.Sink = logFile.Write;
        try
        {
            return Run(options, dataDir, scene, logFile);
        }
        finally
        {
            Log.ResetSink();
        }
    }

    /// <summary>The variables whose values are masked in the log from the first line on.</summary>
    private static readonly string[] SecretVariables = [new PublisherSettings().analytics_token_variable, new PublisherSettings().mediation_sdk_key_variable];

    private static int Run(LaunchOptions options, string dataDir, string scene, LogFile logFile)
    {
        Hollowmere.DevTools.DevMenu.InGame = options.Dev;
        if (options.Record != null || options.Replay != null) return RunRecorded(options, dataDir, options.Scene ?? GameScenes.GAME, logFile);
        IPreferenceStore store;
        try
        {
            // The late-game island writes its own save; it must never replace the player's.
            store = scene is LateGameScene.LATE or LateGameScene.OVERVIEW ? new MemoryPreferenceStore() : FilePreferenceStore.InFolder(dataDir);
            if (options.Quality != null) store.SetInt(Quality.GameQuality.QUALITY_KEY, options.Quality == "low" ? 0 : 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Hollowmere: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }

        QuitSignal.Listen();
        if (options.Headless)
        {
            if (!CheckContent(options)) return 1;
            UsePublisherServices(dataDir, options.PublisherHost, logFile);
            try { return RunHeadless(options, store, scene); }
            finally { StopPublisherServices(); }
        }

        if (!DisplayCheck.TryFind(out var problem))
        {
            Console.Error.WriteLine("Hollowmere: " + problem);
            return 3;
        }
        // The designer files are read and checked, and the icons painted, on workers while the
        // window opens; the first scene waits for them. A wrong file still stops the start with its message.
        var contentChecked = Task.Run(() => CheckContent(options));
        FontCache.ReadFileAhead();
        // Compiles methods ahead on a worker, those the loading screen runs first.
        JitWarmUp.Start();
        var iconsPainted = Task.Run(Hollowmere.Content.Icons.IconAtlases.Paint);
        // Not waited for: an icon atlas uploaded before its chain is ready works its chain out itself.
        iconsPainted.ContinueWith(_ => RaylibUiRenderer.PrepareMipmaps(Hollowmere.Content.Icons.IconAtlases.Pictures), TaskContinuationOptions.OnlyOnRanToCompletion);
        var hooks = new GameWindow.RecordingHooks(
            ResetProcess: () =>
            {
                StopPublisherServices();
                GameProcess.ResetStatics();
                Hollowmere.DevTools.DevMenu.InGame = options.Dev;
                StartupCheck.Run();
                ChooseBalance(options);
                UsePublisherServices(dataDir, options.PublisherHost, logFile);
            },
            OpenStore: () => FilePreferenceStore.InFolder(dataDir),
            // F9 goes from play to a recorded game: it starts in the game scene, past the loading screen.
            Record: (file, clock, touch, keys, pad) => RecordedRun.Record(file, ContentLoader.LocateRoot(), dataDir, () => FilePreferenceStore.InFolder(dataDir),
                clock, touch, keys, pad, PlatformServices.Web, StartWorld, scene == GameScenes.FIRST ? GameScenes.GAME : scene, options.Seed));
        bool servicesStarted = false;
        int? AfterWindowOpens()
        {
            iconsPainted.Wait();
            return null;
        }
        int? BeforeServices()
        {
            if (!contentChecked.Result) return 1;
            UsePublisherServices(dataDir, options.PublisherHost, logFile);
            servicesStarted = true;
            return null;
        }
        if (options.WindowSeed is { } seed) Hollowmere.Util.GameRandom.Reseed(seed);
        try { return new GameWindow(options, store, scene, dataDir) { Recordings = hooks, AfterWindowOpens = AfterWindowOpens, BeforeServices = BeforeServices }.Run(GameScenes.Register, _ => TarnwickConfig.init()); }
        finally
        {
            // The window may close (its driver failing) before the workers are done: they end first.
            Task.WaitAll(contentChecked, iconsPainted);
            if (servicesStarted) StopPublisherServices();
        }
    }

    /// <summary>Reads and checks the designer files and the chosen balance; false (with the message printed) when they are wrong.</summary>
    private static bool CheckContent(LaunchOptions options)
    {
        try
        {
            StartupCheck.Run();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("Hollowmere: the game data is wrong: " + e.Message);
            return false;
        }
        return ChooseBalance(options);
    }

    /// <summary>
    /// A recorded or replayed run. The content is checked first; a recording reads the stored
    /// documents before the store opens them; a replay puts its own documents into an empty folder.
    /// Both end by printing the hash of the stored documents, which a replay must reproduce.
    /// </summary>
    private static int RunRecorded(LaunchOptions options, string dataDir, string scene, LogFile logFile)
    {
        string contentRoot;
        try
        {
            StartupCheck.Run();
            contentRoot = ContentLoader.LocateRoot();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("Hollowmere: the game data is wrong: " + e.Message);
            return 1;
        }
        if (!ChooseBalance(options)) return 1;

        InputPlayer? player;
        try { player = options.Replay != null ? RecordedRun.OpenReplay(options.Replay, contentRoot) : null; }
        catch (RecordingException e)
        {
            Console.Error.WriteLine("Hollowmere: " + e.Message);
            return 1;
        }

        if (!options.Headless && !DisplayCheck.TryFind(out var problem))
        {
            player?.Dispose();
            Console.Error.WriteLine("Hollowmere: " + problem);
            return 3;
        }
        // Ctrl+C ends a recording between two frames, with its end mark, so it still replays.
        QuitSignal.Listen();
        UsePublisherServices(dataDir, options.PublisherHost, logFile);
        try
        {
            GameWindow.StartRun start = player != null
                ? (_, _, _, _) => RecordedRun.Replay(player, dataDir, () => FilePreferenceStore.InFolder(dataDir), StartWorld)
                : (clock, touch, keys, pad) => RecordedRun.Record(options.Record!, contentRoot, dataDir, () => FilePreferenceStore.InFolder(dataDir),
                    clock, touch, keys, pad, PlatformServices.Web, StartWorld, scene, options.RunSeed);
            if (!options.Headless) return new GameWindow(options, null!, scene, dataDir).RunRecorded(start);
            var clock = new SimulatedTimeSource();
            if (options.Autoplay) return RecordBot(options, dataDir, start, clock);
            using var run = start(clock, new ScriptedTouchSource(), new ScriptedKeySource(), new ScriptedGamepadSource { IsConnected = false });
            int frames = player != null ? int.MaxValue : (int)MathF.Ceiling((options.Seconds ?? 10f) * 60f - 1e-3f);
            for (int i = 0; i < frames && !QuitSignal.Requested; i++)
            {
                clock.Advance(HEADLESS_FRAME);
                if (!run.Frame(HEADLESS_FRAME)) break;
            }
            ReportRecorded(run, options, dataDir);
            return 0;
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine("Hollowmere: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Hollowmere: the recording '{options.Record ?? options.Replay}' cannot be written or read: {e.Message}");
            return 1;
        }
        finally
        {
            player?.Dispose();
            StopPublisherServices();
        }
    }

    private const float HEADLESS_FRAME = 1f / 60f;

    /// <summary>
    /// --headless --autoplay --record: the bot's fingers are the recorded run's live touch, so the
    /// recording holds them as a player's and the replay plays them back without a bot. It prints
    /// the bot's lines, then the recording's, and writes the balance report when asked.
    /// </summary>
    private static int RecordBot(LaunchOptions options, string dataDir, GameWindow.StartRun start, SimulatedTimeSource clock)
    {
        var fingers = Hollowmere.Autoplay.HeadlessAutoplay.NewFingers();
        using var run = start(clock, fingers, new ScriptedKeySource(), new ScriptedGamepadSource { IsConnected = false });
        const float FRAME = Hollowmere.Autoplay.HeadlessAutoplay.FRAME_TIME;
        var report = options.Report != null ? new Hollowmere.Autoplay.BalanceReport() : null;
        var played = Hollowmere.Autoplay.HeadlessAutoplay.Play(fingers, options.Seconds ?? 10f, !options.NoAds, Console.WriteLine, () =>
        {
            clock.Advance(FRAME);
            return run.Frame(FRAME);
        }, static () => QuitSignal.Requested, report);
        Console.WriteLine(played.Summary);
        ReportRecorded(run, options, dataDir);
        if (report != null && !WriteReport(report, options.Report!)) return 1;
        if (played.Stuck == null) return 0;
        Console.Error.WriteLine("Hollowmere: autoplay stopped: " + played.Stuck);
        return 4;
    }

    /// <summary>--balance: checked against the content's balances, then used instead of the remote setting.</summary>
    private static bool ChooseBalance(LaunchOptions options)
    {
        if (options.Balance is not { } id) return true;
        var problem = BuildingRequirementBalance.CheckChoice(id, GameContent.Current!.database.balances);
        if (problem != null)
        {
            Console.Error.WriteLine("Hollowmere: --balance: " + problem + ".");
            return false;
        }
        BuildingRequirementBalance.ChosenId = id;
        return true;
    }

    /// <summary>Ends a recorded run and prints what it did and the stored documents' hash.</summary>
    internal static void ReportRecorded(RecordedRun run, LaunchOptions options, string dataDir)
    {
        var hash = run.Finish();
        var t = run.World.Time;
        var what = run.IsReplay ? $"Replayed {run.FrameCount} frames of {options.Replay}" : $"Recorded {run.FrameCount} frames into {options.Record}";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} ({t.UnscaledTime:F1} s simulated); the saves are in {dataDir}."));
        if (run.CutShort) Console.WriteLine("The recording ends without its end mark (the recording program stopped early); its frames up to there were played.");
        Console.WriteLine("Stored documents hash: " + hash);
    }

    /// <summary>
    /// The SDK keeps its files beside the saves, and the native stand-in writes the analytics
    /// events it would have uploaded to "analytics.jsonl" there. Requests go over HTTPS when the
    /// endpoints name real hosts; the built-in ".invalid" ones keep the game offline.
    /// </summary>
    private static void UsePublisherServices(string dataDir, string? publisherHost, LogFile logFile)
    {
        logFile.AddSecrets([PublisherSettings.Current.AnalyticsToken, PublisherSettings.Current.MediationSdkKey]);
        PlatformServices.PersistentDataPath = dataDir;
        PublisherPlatform.Native = new DesktopNativePlugin(Path.Combine(dataDir, "analytics.jsonl"));
        var settings = PublisherSettings.Current;
        if (publisherHost != null) settings.TryUseHost(publisherHost);
        // The requests run on the thread pool; the game polls them from its routines.
        if (settings.HasRealEndpoints) PlatformServices.Web = new HttpWebTransport();
    }

    /// <summary>Closes the event file and the HTTP client.</summary>
    private static void StopPublisherServices()
    {
        (PublisherPlatform.Native as IDisposable)?.Dispose();
        (PlatformServices.Web as IDisposable)?.Dispose();
    }

    /// <summary>Registers the scenes and runs the publisher SDK's load hook, before the first scene loads.</summary>
    private static void StartWorld(World world)
    {
        GameScenes.Register(world);
        TarnwickConfig.init();
    }

    private static int ImportFollowerVariants(string contentDir)
    {
        try
        {
            FollowerVariantCommand.Run(contentDir, Console.Out);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException or Newtonsoft.Json.JsonException or FormatException)
        {
            Console.Error.WriteLine($"Hollowmere: the follower import failed for '{contentDir}': {e.Message}");
            return 1;
        }
    }

    /// <summary>--report: the bot's balance table and chart, or a message naming the folder that would not take them.</summary>
    internal static bool WriteReport(Hollowmere.Autoplay.BalanceReport report, string folder)
    {
        try
        {
            report.Write(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Hollowmere: cannot write the balance report into '{folder}': {e.Message}");
            return false;
        }
    }

    private static int RunHeadless(LaunchOptions options, IPreferenceStore store, string scene)
    {
        float seconds = options.Seconds ?? 10f;
        using var runner = new HeadlessRunner(preferences: store);
        if (options.RunSeed is { } seed) Hollowmere.Util.GameRandom.Reseed(seed);
        StartWorld(runner.World);
        if (!runner.World.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Hollowmere: there is no scene named '{scene}'.");
            return 2;
        }
        runner.World.Scenes.Load(scene);
        Hollowmere.Autoplay.HeadlessAutoplay.Result? played = null;
        var report = options.Report != null ? new Hollowmere.Autoplay.BalanceReport() : null;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        if (options.Autoplay) played = Hollowmere.Autoplay.HeadlessAutoplay.Run(runner, seconds, !options.NoAds, Console.WriteLine, static () => QuitSignal.Requested, report);
        else
        {
            int frames = (int)MathF.Ceiling(seconds / runner.FrameTime - 1e-4f);
            for (int i = 0; i < frames && !QuitSignal.Requested; i++) runner.Step();
        }
        double wall = watch.Elapsed.TotalSeconds;
        // Leaving is a loss of focus first, as on a phone: that is when the game stores its progress.
        runner.World.SetFocus(false);
        runner.World.Quit();
        if (played != null)
        {
            Console.WriteLine(played.Summary);
            if (report != null && !WriteReport(report, options.Report!)) return 1;
            if (played.Stuck == null) return 0;
            Console.Error.WriteLine("Hollowmere: autoplay stopped: " + played.Stuck);
            return 4;
        }
        var t = runner.World.Time;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Simulated {t.UnscaledTime:F1} s: {t.FrameCount} frames, {t.FixedStepCount} physics ticks, {runner.World.Scenes.ActiveScene.RootObjects.Count} root objects in '{runner.World.Scenes.ActiveScene.Name}', wall {wall:F1} s ({t.UnscaledTime / Math.Max(wall, 1e-3):F0} simulated s per wall s)."));
        return 0;
    }
}
