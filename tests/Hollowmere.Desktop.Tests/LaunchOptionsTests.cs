/*
 * Checks how the command line becomes settings, and how two things those settings start, the
 * benchmark and the script, step through frames. Most tests split a line at single spaces and hand
 * the pieces to LaunchOptions.Parse, which gives back either options and a null error, or null and
 * a message. No value in such a line can hold a space, so the script tests pass their arguments as
 * an array instead. The tests share no state, but the help test reads the parser's source and so
 * has to run from inside the repository.
 */
namespace Hollowmere.Desktop.Tests;

public class LaunchOptionsTests
{
    [Theory]
    [InlineData("--screenshot out/shot.png --frames 12", "out/shot.png", 12, null)]
    [InlineData("--screenshot shot.png", "shot.png", null, null)]
    [InlineData("--bench-frames 600", null, null, 600)]
    public void WindowOptionsParse(string line, string? screenshot, int? frames, int? bench)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        // Comparing the three as one tuple also checks what was left out: "--screenshot shot.png"
        // must give ("shot.png", null, null), so a missing number stays null and does not turn
        // into 0 or a default.
        Assert.Equal((screenshot, frames, bench), (o.Screenshot, o.Frames, o.BenchFrames));
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData("--headless --record run.hmrec --seconds 60", "run.hmrec", null, 60f)]
    [InlineData("--record run.hmrec --seconds 60", "run.hmrec", null, 60f)]
    [InlineData("--replay run.hmrec", null, "run.hmrec", null)]
    [InlineData("--headless --balance 1", null, null, null, 1)]
    [InlineData("--record run.hmrec --balance 0", "run.hmrec", null, null, 0)]
    [InlineData("--headless --autoplay --no-ads --seconds 600 --record bot.hmrec --report out", "bot.hmrec", null, 600f)]
    public void RecordingOptionsParse(string line, string? record, string? replay, float? seconds, int? balance = null)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error);

        Assert.Null(error);
        // Balance 0 is an id of its own: "--balance 0" must come back as 0, while rows that leave
        // the option out expect null through the parameter's default.
        Assert.Equal((record, replay, seconds, balance), (o!.Record, o.Replay, o.Seconds, o.Balance));
    }

    [Theory]
    [InlineData("--bench-scene late", "late", null, null, LaunchOptions.REPEAT_SEED)]
    [InlineData("--bench-scene overview --bench-frames 300 --seed 7", "overview", 300, null, 7)]
    [InlineData("--quality low --scene LateGame", null, null, "low", null)]
    public void SceneBenchmarkAndQualityOptionsParse(string line, string? benchScene, int? frames, string? quality, int? seed)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error);

        Assert.Null(error);
        Assert.Equal((benchScene, frames, quality), (o!.BenchScene, o.BenchFrames, o.Quality));
        // The benchmark's island repeats from run to run unless told otherwise; play does not.
        Assert.Equal(seed, o.WindowSeed);
        // Only the two names are looked for here; TheHelpListsEveryOptionAndOnlyThose compares the
        // whole list.
        Assert.Contains("--bench-scene", LaunchOptions.USAGE);
        Assert.Contains("--quality", LaunchOptions.USAGE);
    }

    /// <summary>
    /// After the warm-up the passes change every BLOCK frames in a round of three: High from
    /// WARM_UP, Reference one block later, Low in the third block, and High again at WARM_UP + 3 *
    /// BLOCK. The warm-up itself counts as High. The rows are built from the constants, so changing
    /// a length does not break them.
    /// </summary>
    [Theory]
    [InlineData(0, "High")]
    [InlineData(SceneBench.WARM_UP, "High")]
    [InlineData(SceneBench.WARM_UP + SceneBench.BLOCK, "Reference")]
    [InlineData(SceneBench.WARM_UP + 2 * SceneBench.BLOCK + 1, "Low")]
    [InlineData(SceneBench.WARM_UP + 3 * SceneBench.BLOCK, "High")]
    public void TheSceneBenchmarkTakesTurnsAfterItsWarmUp(int frame, string pass) =>
        Assert.Equal(pass, SceneBench.PassOf(frame).ToString());

    /// <summary>
    /// Each row quotes only the part of the message that matters, since the check is for contained
    /// text. Rows with a bare switch, such as "--scene", make the parser run out of arguments. The
    /// --seed rows cover both ends of the range: 0 and -4 lie below 1, and 99999999999 is larger
    /// than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("--frames 10", "--frames goes with --screenshot")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--screenshot a.png --frames 0", "--frames: '0' is not a whole number")]
    [InlineData("--screenshot a.png --frames ten", "--frames: 'ten'")]
    [InlineData("--bench-frames -5", "--bench-frames: '-5' is not a whole number")]
    [InlineData("--bench-frames 2.5", "--bench-frames: '2.5'")]
    [InlineData("--headless --screenshot a.png", "do not go with --headless")]
    [InlineData("--headless --bench-frames 10", "do not go with --headless")]
    [InlineData("--screenshot a.png --bench-frames 10", "cannot be used together")]
    [InlineData("--screenshot out/", "is not a file name")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--seconds 5", "--seconds goes with --headless or --record")]
    [InlineData("--record a.hmrec --replay b.hmrec", "--record and --replay cannot be used together")]
    [InlineData("--headless --replay b.hmrec --seconds 4", "--seconds does not go with it")]
    [InlineData("--record a.hmrec --screenshot a.png", "do not go with --screenshot, --bench-frames or --bench-scene")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--record out/", "--record: 'out/' is not a file name")]
    [InlineData("--balance -1", "--balance: '-1' is not a balance id")]
    [InlineData("--balance half", "--balance: 'half' is not a balance id")]
    [InlineData("--replay a.hmrec --balance 1", "--balance does not go with it")]
    [InlineData("--window-size 1600", "is not a size such as 1600x900")]
    [InlineData("--window-size 100x100", "is not a size such as 1600x900")]
    [InlineData("--window-size x900", "is not a size")]
    [InlineData("--window-size 1600x-900", "is not a size")]
    [InlineData("--headless --window-size 1600x900", "do not go with --headless")]
    [InlineData("--bench-scene island", "--bench-scene: 'island' is not one of late, overview")]
    [InlineData("--bench-scene late --scene Game", "does not go with --scene")]
    [InlineData("--headless --bench-scene late", "do not go with --headless")]
    [InlineData("--screenshot a.png --bench-scene late", "cannot be used together")]
    [InlineData("--quality medium", "--quality: 'medium' is not low or high")]
    [InlineData("--publisher-host http://example.org", "--publisher-host: 'http://example.org' is not an https address")]
    [InlineData("--publisher-host file:///etc", "is not an https address")]
    [InlineData("--headless --no-ads", "--no-ads goes with --autoplay")]
    [InlineData("--seed 0", "--seed: '0' is not a whole number from 1 to 2147483647")]
    [InlineData("--seed -4", "--seed: '-4' is not a whole number")]
    [InlineData("--seed 99999999999", "is not a whole number")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--headless --report out", "--report writes the bot's balance report; it goes with --autoplay")]
    [InlineData("--headless --autoplay --report", "--report needs a value")]
    [InlineData("--autoplay --replay a.hmrec", "it needs no --autoplay")]
    [InlineData("--headless --autoplay --replay a.hmrec --report out", "it needs no --autoplay")]
    public void BadWindowOptionsSayWhatIsWrong(string line, string message)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error);

        // A refused line yields no options object at all, so there is no half-filled result to run
        // with.
        Assert.Null(o);
        Assert.Contains(message, error);
    }

    [Fact]
    public void AScriptRunsItsStepsInOrderFrameByFrame()
    {
        // The script is one argument with spaces inside it; splitting the line as the other tests
        // do would tear its steps apart.
        var o = LaunchOptions.Parse(["--script", "walk -1,1 2; wait 1; key escape; key q; close"], out var error);
        Assert.Null(error);
        var script = o!.Script!;

        var seen = new List<string>();
        bool done = false;
        // The script needs six frames. The limit of 8 leaves room to notice extra ones and ends
        // the loop if the script never reports that it is done.
        for (int frame = 0; frame < 8 && !done; frame++)
        {
            // Advance has to come before the reads below, because Axis, Pressed and CloseRequested
            // describe the frame it has just moved to. It returns true on the frame of the last
            // step itself, which is why the closing frame is still recorded.
            done = script.Advance();
            seen.Add($"{script.Axis.X},{script.Axis.Y} {(script.Pressed("escape") ? "esc" : script.Pressed("q") ? "q" : "-")} {(script.CloseRequested ? "close" : "")}".Trim());
        }
        Assert.True(done && script.Finished);
        // The walk fills frames 0 and 1, the wait frame 2, then escape, q and close take one frame
        // each. A key is down for its own frame only, and the axis falls back to 0,0 once the walk
        // is over.
        Assert.Equal(["-1,1 -", "-1,1 -", "0,0 -", "0,0 esc", "0,0 q", "0,0 - close"], seen);
        Assert.False(script.Advance()); // the game runs on untouched
    }

    /// <summary>
    /// The refused steps show the limits: an axis value of 2 is out of range, a walk without a
    /// frame count is incomplete, and a wait must last at least one frame. A lone ";" holds only
    /// empty steps, which are not reported one by one but as a script with no steps.
    /// </summary>
    [Theory]
    [InlineData("walk 2,0 10", "'walk 2,0 10' is not a step")]
    [InlineData("walk -1,-1", "'walk -1,-1' is not a step")]
    [InlineData("wait 0", "'wait 0' is not a step")]
    [InlineData("key f", "'key f' is not a step")]
    [InlineData("jump", "'jump' is not a step")]
    [InlineData(";", "no steps")]
    public void ABadScriptNamesTheStep(string steps, string message)
    {
        Assert.Null(LaunchOptions.Parse(["--script", steps], out var error));
        Assert.Contains(message, error);
        // "wait 1" is a valid script, so this refusal can only come from combining it with
        // --headless.
        Assert.Null(LaunchOptions.Parse(["--headless", "--script", "wait 1"], out error));
        Assert.Contains("does not go with --headless", error);
    }

    [Theory]
    [InlineData("--window-size 1600x900 --dev", 1600, 900, true)]
    [InlineData("--window-size 960x540", 960, 540, false)]
    [InlineData("--dev", 0, 0, true)]
    public void TheWindowSizeAndTheDeveloperSwitchParse(string line, int width, int height, bool dev)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error);

        Assert.Null(error);
        // A width of 0 in a row means that no size was given, and then WindowSize must be null,
        // not (0, 0).
        Assert.Equal(width == 0 ? null : (width, height), o!.WindowSize);
        Assert.Equal(dev, o.Dev);
    }

    /// <summary>Every option the parser takes has its line in the help, and the help names nothing the parser refuses.</summary>
    [Fact]
    public void TheHelpListsEveryOptionAndOnlyThose()
    {
        // Only a switch that begins an indented line counts as listed, so one mentioned in the
        // middle of another option's description is ignored.
        var listed = System.Text.RegularExpressions.Regex.Matches(LaunchOptions.USAGE, @"(?m)^\s+(--[a-z-]+)").Select(m => m.Groups[1].Value).ToList();
        var source = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Hollowmere.Desktop", "LaunchOptions.cs"));
        // The options are taken from the case labels in the parser's source text. An option
        // handled in another way, such as by an if, would not be found here.
        var parsed = System.Text.RegularExpressions.Regex.Matches(source, @"case ""(--[a-z-]+)""").Select(m => m.Groups[1].Value).ToList();

        // Were both patterns to match nothing, two empty lists would compare equal and the test
        // would pass without checking anything.
        Assert.NotEmpty(parsed);
        // Both sides are sorted because the help may use its own order, and Distinct allows an
        // option to have more than one line there.
        Assert.Equal(parsed.Order(), listed.Distinct().Order());
    }

    /// <summary>
    /// Climbs from the folder the tests run in until a folder holds Hollowmere.slnx. Moving or
    /// renaming that file breaks the help test.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Hollowmere.slnx"))) dir = dir.Parent;
        // The climb ends with null once it has gone past the top of the drive, and that becomes an
        // error naming the starting folder.
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("--headless --autoplay --no-ads --seconds 5400", true, true, true)]
    [InlineData("--autoplay", false, true, false)]
    [InlineData("--headless --seconds 60", true, false, false)]
    public void TheAutoplaySwitchesParse(string line, bool headless, bool autoplay, bool noAds)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        // The three switches are independent: "--autoplay" alone must turn on neither Headless nor
        // NoAds.
        Assert.Equal((headless, autoplay, noAds), (o!.Headless, o.Autoplay, o.NoAds));
    }

    /// <summary>
    /// Plain http is accepted for this machine's own address, while BadWindowOptionsSayWhatIsWrong
    /// expects it to be refused for another host. The https row shows that a remote host is fine
    /// when encrypted.
    /// </summary>
    [Theory]
    [InlineData("--headless --publisher-host http://127.0.0.1:8123", "http://127.0.0.1:8123")]
    [InlineData("--publisher-host https://staging.example.org", "https://staging.example.org")]
    public void APublisherHostForTestingIsTaken(string line, string host)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal(host, o!.PublisherHost);
    }
}
