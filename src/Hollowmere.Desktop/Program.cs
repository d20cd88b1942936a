using System.Globalization;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Storage;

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

        var dataDir = options.DataDir ?? DataPaths.DefaultDataFolder();
        FilePreferenceStore store;
        try
        {
            Directory.CreateDirectory(dataDir);
            store = FilePreferenceStore.InFolder(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Hollowmere: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }

        try
        {
            GameContent.LoadDefault();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("Hollowmere: the game data is wrong: " + e.Message);
            return 1;
        }

        if (!options.Headless)
            Console.Error.WriteLine("Hollowmere: the game window is not built yet; running the headless simulation instead.");
        return RunHeadless(options.Seconds ?? 10f, store);
    }

    private static int RunHeadless(float seconds, IPreferenceStore store)
    {
        using var runner = new HeadlessRunner(preferences: store);
        GameScenes.Register(runner.World);
        runner.World.Scenes.Load(GameScenes.GAME);
        runner.Run(seconds);
        // Leaving is a loss of focus first, as on a phone: that is when the game stores its progress.
        runner.World.SetFocus(false);
        runner.World.Quit();
        var t = runner.World.Time;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Simulated {t.UnscaledTime:F1} s: {t.FrameCount} frames, {t.FixedStepCount} physics ticks, {runner.World.Scenes.ActiveScene.RootObjects.Count} root objects in '{runner.World.Scenes.ActiveScene.Name}'."));
        return 0;
    }
}
