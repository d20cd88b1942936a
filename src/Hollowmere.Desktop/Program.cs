using System.Globalization;
using Hollowmere.Content.Followers;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Storage;
using Hollowmere.Platform;
using Hollowmere.Publisher;

namespace Hollowmere.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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

        var dataDir = options.DataDir ?? DataPaths.DefaultDataFolder();
        var scene = options.BenchScene switch
        {
            "late" => LateGameScene.LATE,
            "overview" => LateGameScene.OVERVIEW,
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

        try
        {
            StartupCheck.Run();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("Hollowmere: the game data is wrong: " + e.Message);
            return 1;
        }

        // Headless runs simulate the game itself; the window shows the demo island until the
        // game scene has its looks.
        Hollowmere.DevTools.DevMenu.InGame = options.Dev;
        if (options.Headless)
        {
            UsePublisherServices(dataDir, options.PublisherHost, logFile);
            try { return RunHeadless(options, store, scene); }
            finally { StopPublisherServices(); }
        }

        if (!DisplayCheck.TryFind(out var problem))
        {
            Console.Error.WriteLine("Hollowmere: " + problem);
            return 3;
        }
        UsePublisherServices(dataDir, options.PublisherHost, logFile);
        try { return new GameWindow(options, store, scene, dataDir).Run(StartWorld); }
        finally { StopPublisherServices(); }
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

    private static int RunHeadless(LaunchOptions options, IPreferenceStore store, string scene)
    {
        float seconds = options.Seconds ?? 10f;
        using var runner = new HeadlessRunner(preferences: store);
        StartWorld(runner.World);
        if (!runner.World.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Hollowmere: there is no scene named '{scene}'.");
            return 2;
        }
        runner.World.Scenes.Load(scene);
        Hollowmere.Autoplay.HeadlessAutoplay.Result? played = null;
        if (options.Autoplay) played = Hollowmere.Autoplay.HeadlessAutoplay.Run(runner, seconds, !options.NoAds, Console.WriteLine);
        else runner.Run(seconds);
        // Leaving is a loss of focus first, as on a phone: that is when the game stores its progress.
        runner.World.SetFocus(false);
        runner.World.Quit();
        if (played != null)
        {
            Console.WriteLine(played.Summary);
            if (played.Stuck == null) return 0;
            Console.Error.WriteLine("Hollowmere: autoplay stopped: " + played.Stuck);
            return 4;
        }
        var t = runner.World.Time;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Simulated {t.UnscaledTime:F1} s: {t.FrameCount} frames, {t.FixedStepCount} physics ticks, {runner.World.Scenes.ActiveScene.RootObjects.Count} root objects in '{runner.World.Scenes.ActiveScene.Name}'."));
        return 0;
    }
}
