/*
 * Turns the program's arguments into one immutable set of choices, or into a message saying what
 * is wrong. Parse walks the arguments once, and each case copies the record with one more property
 * set. Options with a value fetch it through TryValue or TryCount, which move the shared index
 * past it. After the walk a row of checks refuses combinations that cannot work together, and the
 * first one that applies decides the message. A null result comes with a non-null error, and a
 * record comes with a null error.
 */
using System.Globalization;

namespace Hollowmere.Desktop;

/// <summary>The command line, parsed and checked. A bad option gives a message that names it.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given. The default is not filled in here, because the
    /// combination checks in Parse tell a given value from a missing one by comparing with null.
    /// </summary>
    public float? Seconds { get; init; }
    public string? DataDir { get; init; }
    public bool Help { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null when not given, so that Parse can refuse --frames without --screenshot; a reader that
    /// finds null has DEFAULT_SCREENSHOT_FRAMES to fall back on.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Valid alone or together with BenchScene, where it counts the frames of each pass; Parse
    /// refuses it beside --headless, --screenshot, --script, --record and --replay.
    /// </summary>
    public int? BenchFrames { get; init; }
    /// <summary>
    /// Parse takes any text here and does not compare it with known scene names; it only refuses
    /// the option beside --bench-scene.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>The bot plays the game (in the window as a demo, headless to the last level or the time limit).</summary>
    public bool Autoplay { get; init; }

    /// <summary>With --autoplay: the bot watches no rewarded ads, so the level curve shows on its own.</summary>
    public bool NoAds { get; init; }

    /// <summary>With --autoplay: the folder the run's balance report (table and chart) goes to when it ends.</summary>
    public string? Report { get; init; }

    /// <summary>Seeds the game's random picks, so two runs of one build play out alike.</summary>
    public int? Seed { get; init; }

    /// <summary>The seed of runs that repeat by default when none is given: a headless autoplay run, the scene benchmark.</summary>
    public const int REPEAT_SEED = 1;

    /// <summary>The seed a headless or recorded run starts from: the one given, else the bot's, else none (a fresh one).</summary>
    public int? RunSeed => Seed ?? (Autoplay ? REPEAT_SEED : null);

    /// <summary>
    /// The seed a window run starts from: the one given; the scene benchmark's island is seeded
    /// when none is, so that two runs (two builds) draw the same followers and loot.
    /// </summary>
    public int? WindowSeed => Seed ?? (BenchScene != null ? REPEAT_SEED : null);

    /// <summary>A scripted player's steps for a window run (see <see cref="PlayerScript"/>).</summary>
    public PlayerScript? Script { get; init; }

    /// <summary>Opens the developer menu (F1 or the corner button).</summary>
    public bool Dev { get; init; }

    /// <summary>The window's size in pixels for this run; it is remembered for the next ones.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>"low" or "high": stores that quality choice before the start, as the settings toggle would.</summary>
    public string? Quality { get; init; }

    /// <summary>A benchmark scene ("late" or "overview") measured against the reference pass.</summary>
    public string? BenchScene { get; init; }

    /// <summary>The benchmark scenes by their command-line names.</summary>
    public static readonly IReadOnlyList<string> BenchScenes = ["late", "overview"];

    /// <summary>Frames a scene benchmark renders when --bench-frames is not given.</summary>
    public const int DEFAULT_BENCH_SCENE_FRAMES = 900;

    /// <summary>A publisher server for testing: both the configuration and the info endpoint.</summary>
    public string? PublisherHost { get; init; }

    /// <summary>Where to record this run's frame times and input.</summary>
    public string? Record { get; init; }

    /// <summary>The building balance for this run, instead of the one the remote configuration names.</summary>
    public int? Balance { get; init; }

    /// <summary>A recording to play back instead of reading the player.</summary>
    public string? Replay { get; init; }

    /// <summary>A content folder whose follower looks the designer's import brings up to date.</summary>
    public string? ImportFollowerVariants { get; init; }

    /// <summary>Frames rendered before a screenshot when --frames is not given.</summary>
    public const int DEFAULT_SCREENSHOT_FRAMES = 30;

    /// <summary>
    /// The text is a plain literal, so its numbers are copies: the 30 frames, the 900 frames per
    /// pass, seed 1 and the scene names must be edited by hand when the constants or BenchScenes
    /// change. The indentation of the closing quotes is cut from each line.
    /// </summary>
    public const string USAGE = """
        Usage: Hollowmere [options]

          --headless          simulate without a window and print a summary
          --seconds N         with --headless: simulate N seconds of game time (default 10);
                              with --record in the window: stop recording after N seconds
          --autoplay          a bot plays the game (in the window, or with --headless until the
                              Cauldron's last level or --seconds, printing one line per level-up
                              and first use and a summary line)
          --no-ads            with --autoplay: the bot watches no rewarded ads
          --seed N            seed the game's random picks with N (1 to 2147483647), so runs
                              repeat; a headless autoplay run and the scene benchmark use
                              seed 1 unless given one
          --report DIR        with --autoplay: when the run ends, write DIR/balance.csv (a row
                              per level-up) and DIR/balance.png (the Cauldron's level against
                              simulated minutes and what was gathered each minute)
          --data-dir DIR      keep saves and settings in DIR instead of the user data folder
          --screenshot FILE   render some frames, save the last one as a PNG image and exit
          --frames N          with --screenshot: frames to render first (default 30)
          --bench-frames N    render N frames as fast as possible, then print the median and
                              99th-percentile frame time and the bytes allocated per frame
          --scene NAME        start in the named scene instead of the loading screen ("LateGame"
                              and "LateGameOverview" show the late-game island, with a save kept
                              in memory only)
          --script STEPS      play by script in the window: steps separated by ';', each
                              "walk X,Y FRAMES" (hold the movement keys), "wait FRAMES",
                              "key escape", "key q" or "close"
          --bench-scene S     render the late-game island ("late": the play camera on a fixed
                              walk; "overview": the level-up camera pulled back to the last
                              ring) at high and low quality and in a reference pass drawn the
                              plain Raylib way, interleaved, and print one line per pass
                              (with --bench-frames N: frames per pass, default 900)
          --quality Q         "low" or "high": choose the graphics quality, as the settings do
          --window-size WxH   open the window at W by H pixels (remembered for later runs)
          --dev               add the developer menu (F1 or the button at the bottom left)
          --publisher-host URL
                              fetch the remote configuration and server time from URL
                              (https, or http to this machine) instead of the built-in hosts
          --balance ID        play this run with building balance ID (0 is the designer data,
                              others are the folders of content/balances/) instead of the one
                              the remote configuration names, which is left as it is
          --record FILE       record every frame's time and input (with the content's hash,
                              the starting saves and the program's version) into FILE; with
                              --autoplay the bot's fingers are recorded as a player's
          --replay FILE       play a recording back through the same input path and print
                              the hash of the saves it ends with (headless or in the window;
                              the saves go to --data-dir, which must hold none, or a new
                              temporary folder)
          --import-follower-variants DIR
                              add the follower models' looks to DIR/game_data.json and exit
          --help              show this text
        """;

    /// <summary>Parses the arguments; on a problem returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // With no arguments the loop and the checks find nothing to refuse, so the result is a
        // record with everything at its default and no error.
        error = null;
        // The properties are init-only, so each option replaces this local with a changed copy. An
        // option given twice therefore keeps its last value: --seed 5 --seed 7 ends with 7.
        var o = new LaunchOptions();
        // The index is passed by reference to the value helpers, which step onto the value they
        // take; the loop's own increment then moves on to the next option.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                // Help is a flag like the others and does not end the parse: a bad option after it
                // still gives null and an error, so a caller sees Help only when the whole line is
                // valid.
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--no-ads":
                    o = o with { NoAds = true };
                    break;
                case "--report":
                    if (!TryValue(args, ref i, a, out var report, out error)) return null;
                    o = o with { Report = report };
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, a, out var seedText, out error)) return null;
                    // NumberStyles.None allows digits only, so a sign, a space or a separator
                    // fails. 2147483648 does not fit an int and fails in TryParse, while 0 parses
                    // and is stopped by the comparison.
                    if (!int.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out int seed) || seed <= 0)
                    {
                        error = $"--seed: '{seedText}' is not a whole number from 1 to 2147483647.";
                        return null;
                    }
                    o = o with { Seed = seed };
                    break;
                case "--seconds":
                    if (!TryValue(args, ref i, a, out var s, out error)) return null;
                    // The invariant culture makes the point the decimal mark on every machine: 2.5
                    // is accepted, 2,5 is not, and 1e3 means 1000. IsFinite is needed for NaN,
                    // which is neither <= 0 nor > 1000000 and would pass both comparisons. The
                    // upper limit itself is accepted.
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float secs) || !float.IsFinite(secs) || secs <= 0f || secs > 1_000_000f)
                    {
                        error = $"--seconds: '{s}' is not a number of seconds between 0 and 1000000.";
                        return null;
                    }
                    o = o with { Seconds = secs };
                    break;
                case "--import-follower-variants":
                    if (!TryValue(args, ref i, a, out var contentDir, out error)) return null;
                    o = o with { ImportFollowerVariants = contentDir };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, a, out var dir, out error)) return null;
                    // TryValue lets an empty argument through, so emptiness is tested here. A null
                    // character cannot be part of a path, and the file APIs would throw on it
                    // later.
                    if (dir.Length == 0 || dir.IndexOf('\0') >= 0)
                    {
                        error = "--data-dir: the folder name is empty or not valid.";
                        return null;
                    }
                    o = o with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, a, out var file, out error)) return null;
                    // Refuses what can only be a folder: a name ending in a slash, or one that
                    // exists as a directory. This looks at the disk, with relative names taken
                    // from the current directory. An existing file passes, and so does a path
                    // whose folder does not exist yet.
                    if (file.Length == 0 || file.IndexOf('\0') >= 0 || file.EndsWith('/') || Directory.Exists(file))
                    {
                        error = $"--screenshot: '{file}' is not a file name.";
                        return null;
                    }
                    o = o with { Screenshot = file };
                    break;
                case "--frames":
                    if (!TryCount(args, ref i, a, out int frames, out error)) return null;
                    o = o with { Frames = frames };
                    break;
                case "--bench-frames":
                    if (!TryCount(args, ref i, a, out int bench, out error)) return null;
                    o = o with { BenchFrames = bench };
                    break;
                case "--dev":
                    o = o with { Dev = true };
                    break;
                case "--window-size":
                    if (!TryValue(args, ref i, a, out var size, out error)) return null;
                    // The size limits live in WindowPlacement; both the test and the message read
                    // them from there, so changing them needs no edit here.
                    if (!TryParseSize(size, out var wh))
                    {
                        error = $"--window-size: '{size}' is not a size such as 1600x900 (from {WindowPlacement.MIN_WIDTH}x{WindowPlacement.MIN_HEIGHT} to {WindowPlacement.MAX_SIDE}x{WindowPlacement.MAX_SIDE}).";
                        return null;
                    }
                    o = o with { WindowSize = wh };
                    break;
                case "--bench-scene":
                    if (!TryValue(args, ref i, a, out var benchScene, out error)) return null;
                    // The comparison is exact, so "Late" is refused. The message is built from the
                    // same list, which means a name added to BenchScenes is accepted and shown in
                    // the error at once.
                    if (!BenchScenes.Contains(benchScene))
                    {
                        error = $"--bench-scene: '{benchScene}' is not one of {string.Join(", ", BenchScenes)}.";
                        return null;
                    }
                    o = o with { BenchScene = benchScene };
                    break;
                case "--quality":
                    if (!TryValue(args, ref i, a, out var quality, out error)) return null;
                    if (quality is not ("low" or "high"))
                    {
                        error = $"--quality: '{quality}' is not low or high.";
                        return null;
                    }
                    o = o with { Quality = quality };
                    break;
                case "--publisher-host":
                    if (!TryValue(args, ref i, a, out var host, out error)) return null;
                    // Which addresses pass is decided by the engine's URL check, not here; the
                    // message only puts that rule into words, so the two have to be kept in step.
                    if (!Hollowmere.Engine.Platform.SystemUrlOpener.IsSafe(host))
                    {
                        error = $"--publisher-host: '{host}' is not an https address (plain http only to this machine).";
                        return null;
                    }
                    o = o with { PublisherHost = host };
                    break;
                case "--balance":
                    if (!TryValue(args, ref i, a, out var balance, out error)) return null;
                    // Digits only, so a negative number already fails to parse and just the upper
                    // end needs a comparison: 0 and 10000 pass, 10001 does not. Whether a balance
                    // with that number exists is not looked at here.
                    if (!int.TryParse(balance, NumberStyles.None, CultureInfo.InvariantCulture, out int balanceId) || balanceId > 10_000)
                    {
                        error = $"--balance: '{balance}' is not a balance id (a whole number from 0).";
                        return null;
                    }
                    o = o with { Balance = balanceId };
                    break;
                // Both options take a file name under the same rules, so they share one body; the
                // option's own text in a names it in the message and then picks the property to
                // set.
                case "--record":
                case "--replay":
                    if (!TryValue(args, ref i, a, out var recording, out error)) return null;
                    if (recording.Length == 0 || recording.IndexOf('\0') >= 0 || recording.EndsWith('/') || Directory.Exists(recording))
                    {
                        error = $"{a}: '{recording}' is not a file name.";
                        return null;
                    }
                    o = a == "--record" ? o with { Record = recording } : o with { Replay = recording };
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, a, out var scene, out error)) return null;
                    o = o with { Scene = scene };
                    break;
                case "--script":
                    if (!TryValue(args, ref i, a, out var steps, out error)) return null;
                    // PlayerScript.Parse writes its own message into error, already naming
                    // --script and the step, so it is handed on unchanged. The script keeps its
                    // playing position inside itself, and the later copies of the record share
                    // that one object.
                    var script = PlayerScript.Parse(steps, out error);
                    if (script == null) return null;
                    o = o with { Script = script };
                    break;
                default:
                    error = $"Unknown option '{a}'. Try --help.";
                    return null;
            }
        }
        // The combination checks wait until all arguments are read, so the order on the command
        // line does not matter. --headless --seconds 60 and --record FILE --seconds 60 pass;
        // --autoplay --seconds 60 in the window is refused.
        if (o.Seconds != null && !o.Headless && o.Record == null)
        {
            error = "--seconds goes with --headless or --record.";
            return null;
        }
        if (o.NoAds && !o.Autoplay)
        {
            error = "--no-ads goes with --autoplay.";
            return null;
        }
        if (o.Report != null && !o.Autoplay)
        {
            error = "--report writes the bot's balance report; it goes with --autoplay.";
            return null;
        }
        // Because the two checks before this one tie --no-ads and --report to --autoplay, refusing
        // --autoplay here keeps both of them away from --replay as well.
        if (o.Autoplay && o.Replay != null)
        {
            error = "--replay plays back the recorded fingers, the bot's among them; it needs no --autoplay (nor --report or --no-ads).";
            return null;
        }
        if (o.Frames != null && o.Screenshot == null)
        {
            error = "--frames goes with --screenshot.";
            return null;
        }
        if (o.BenchScene != null && o.Scene != null)
        {
            error = "--bench-scene chooses its own scene; it does not go with --scene.";
            return null;
        }
        if (o.Record != null && o.Replay != null)
        {
            error = "--record and --replay cannot be used together.";
            return null;
        }
        // Compares with null rather than 0, since 0 is a real balance: --replay FILE --balance 0
        // is refused too.
        if (o.Replay != null && o.Balance != null)
        {
            error = "--replay plays with the balance it was recorded with; --balance does not go with it.";
            return null;
        }
        // The earlier --seconds check lets --headless --replay FILE --seconds 5 through, because
        // headless alone satisfies it; this check catches that case. Without --headless the
        // earlier one has already answered.
        if (o.Replay != null && o.Seconds != null)
        {
            error = "--replay plays the recording to its end; --seconds does not go with it.";
            return null;
        }
        // Recording and playback are each kept apart from all three measuring or picture modes, so
        // a new mode of that sort needs adding to the second bracket here.
        if ((o.Record != null || o.Replay != null) && (o.Screenshot != null || o.BenchFrames != null || o.BenchScene != null))
        {
            error = "--record and --replay do not go with --screenshot, --bench-frames or --bench-scene.";
            return null;
        }
        // These four options depend on a window being open, which a headless run does not have.
        // --scene, --quality and --dev are not tested and pass with --headless.
        if (o.Headless && (o.Screenshot != null || o.BenchFrames != null || o.BenchScene != null || o.WindowSize != null))
        {
            error = "--screenshot, --bench-frames, --bench-scene and --window-size need the window; they do not go with --headless.";
            return null;
        }
        if (o.Headless && o.Script != null)
        {
            error = "--script plays in the window; it does not go with --headless.";
            return null;
        }
        if (o.Script != null && (o.BenchFrames != null || o.BenchScene != null))
        {
            error = "--script and --bench-frames cannot be used together.";
            return null;
        }
        // --bench-frames together with --bench-scene stays allowed, since there it sets the length
        // of a pass; only the screenshot, with its own frame count, is kept out of both
        // benchmarks.
        if (o.Screenshot != null && (o.BenchFrames != null || o.BenchScene != null))
        {
            error = "--screenshot and --bench-frames cannot be used together.";
            return null;
        }
        // Error is null at this point: each helper that succeeded set it back to null, and each
        // failure has already returned.
        return o;
    }

    /// <summary>
    /// Splits at the first lower-case x and reads digits on both sides. "1600x900" has its x at
    /// index 4 and gives 1600 and 900, if WindowPlacement's limits allow them. When it returns
    /// false the size stays (0, 0), and the caller words the message.
    /// </summary>
    private static bool TryParseSize(string s, out (int Width, int Height) size)
    {
        size = default;
        int x = s.IndexOf('x');
        // Covers both a missing x (-1) and an empty width such as "x900" (0). An empty height, as
        // in "1600x", or a second x, as in "1x2x3", fails in the parse of the right-hand part
        // instead.
        if (x <= 0) return false;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < WindowPlacement.MIN_WIDTH || h < WindowPlacement.MIN_HEIGHT || w > WindowPlacement.MAX_SIDE || h > WindowPlacement.MAX_SIDE) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Reads the value through TryValue, then requires a whole number from 1 to 1000000; both frame
    /// options use it, and the option's name is passed in for the message. Count may hold a number
    /// out of range when the result is false, so use it only after true.
    /// </summary>
    private static bool TryCount(IReadOnlyList<string> args, ref int i, string option, out int count, out string? error)
    {
        // An out parameter must be set before every return, and the TryValue failure below returns
        // before anything has been parsed.
        count = 0;
        if (!TryValue(args, ref i, option, out var s, out error)) return false;
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1 || count > 1_000_000)
        {
            error = $"{option}: '{s}' is not a whole number of frames between 1 and 1000000.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the argument after the option as its value. For --seed 7 --dev with i at 0 it returns
    /// "7" and leaves i at 1, so the loop goes on with --dev at 2. On failure i does not move and
    /// value is an empty string, not null.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        // A following argument that starts with two dashes counts as the next option: --report
        // --autoplay says that --report needs a value instead of using "--autoplay" as a folder. A
        // single dash passes, so --seconds -5 gets here as "-5" and is refused by the range test
        // in Parse.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{option} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }
}
