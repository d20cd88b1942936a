namespace Hollowmere.Desktop.Tests;

public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hollowmere-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void WithNoSceneOptionTheLoadingScreenHandsOverToTheGameWithTheWholeCauldronInView()
    {
        var png = Path.Combine(_dir, "nested", "shot.png");

        var run = GameProcess.Run(["--screenshot", png, "--frames", "200", "--data-dir", Path.Combine(_dir, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Active scene: Game; Cauldron in view: yes; level 0.", run.Output);
        var image = PngImage.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        int grass = 0, white = 0;
        var distinct = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                distinct.Add(r << 16 | g << 8 | b);
                if (g > r + 25 && g > b + 25) grass++;
                // The HUD's white menu and tool panels down the right edge.
                if (x > 1160 && r > 235 && g > 235 && b > 235) white++;
            }
        Assert.True(distinct.Count > 500, $"only {distinct.Count} colours: the frame is close to uniform");
        Assert.True(grass > 20000, $"grass pixels: {grass}");
        Assert.True(white > 1000, $"HUD panel pixels: {white}");
    }

    [WindowFact]
    public void TheFirstFramesShowTheLoadingScreen()
    {
        var png = Path.Combine(_dir, "loading.png");

        var run = GameProcess.Run(["--screenshot", png, "--frames", "5", "--data-dir", Path.Combine(_dir, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Active scene: Loading.", run.Output);
        var image = PngImage.Read(png);
        var (r, g, b) = image[40, 360];
        Assert.True(b > r + 60 && b > g, $"the loading card's sea blue, found ({r}, {g}, {b})");
    }

    [WindowFact]
    public void TheAutoplayDemoPlaysTheGameSceneInTheWindow()
    {
        var data = Path.Combine(_dir, "data");
        var run = GameProcess.Run(["--autoplay", "--no-ads", "--screenshot", Path.Combine(_dir, "demo.png"), "--frames", "900", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // Fifteen seconds in, the bot has chopped its first wood and rebuilt the Cauldron, all through its scripted fingers.
        var log = File.ReadAllText(Path.Combine(data, LogFile.FILE_NAME));
        Assert.Contains("[Autoplay] first-use: Wood at ", log);
        Assert.Contains("[Autoplay] level-up: Cauldron 1 at ", log);
    }

    [WindowFact]
    public void TheAutoplayDemoLeavesItsBalanceReportWhenTheWindowCloses()
    {
        var data = Path.Combine(_dir, "data");
        var report = Path.Combine(_dir, "report");
        var run = GameProcess.Run(["--autoplay", "--no-ads", "--screenshot", Path.Combine(_dir, "demo.png"), "--frames", "900", "--data-dir", data, "--report", report]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var logged = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(Path.Combine(data, LogFile.FILE_NAME)), @"\[Autoplay\] (level-up: .*) at ([\d.]+) s")
            .Select(m => $"{m.Groups[1].Value} {m.Groups[2].Value}").ToList();
        var rows = File.ReadAllLines(Path.Combine(report, "balance.csv")).Skip(1).Select(l => l.Split(',')).Select(r => $"level-up: {r[0]} {r[1]} {r[2]}").ToList();
        Assert.NotEmpty(rows);
        Assert.Equal(logged, rows);
        var chart = PngImage.Read(Path.Combine(report, "balance.png"));
        Assert.Equal((1280, 800), (chart.Width, chart.Height));
    }

    [WindowFact]
    public void TheBenchmarkReportsFrameTimesAndAllocations()
    {
        var run = GameProcess.Run(["--bench-frames", "40", "--data-dir", Path.Combine(_dir, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Matches(@"Bench: \d+ frames at \d+x\d+ .*median [\d.]+ ms, p99 [\d.]+ ms, [\d.]+ bytes allocated per frame", run.Output);
    }

    [WindowFact]
    public void TheSceneBenchmarkComparesTheGameWithTheReferencePassAndLeavesTheSaveAlone()
    {
        var data = Path.Combine(_dir, "data");
        var run = GameProcess.Run(["--bench-scene", "late", "--bench-frames", "20", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Matches(@"bench: scene late, median [\d.]+ ms, p99 [\d.]+ ms, bytes/frame \d+, reference [\d.]+ ms, ratio [\d.]+", run.Output);
        Assert.Matches(@"bench: scene late at low quality, median [\d.]+ ms, .*high/low [\d.]+", run.Output);
        // The late-game save lives in memory: nothing of it reaches the player's folder.
        Assert.False(File.Exists(Path.Combine(data, Hollowmere.Engine.Storage.FilePreferenceStore.FILE_NAME)));
        // The scene hands its first draws to the renderer early (a Raylib update could take that away unseen).
        Assert.DoesNotContain(RaylibRenderBackend.NO_EARLY_FLUSH, File.ReadAllText(Path.Combine(data, LogFile.FILE_NAME)));
    }

    [WindowFact]
    public void SteadyPlayAllocatesNothingPerFrameAPingIncluded()
    {
        var data = Path.Combine(_dir, "data");
        // 1,800 fixed steps are 30 s of play: the start-up is left out, the 20-second ping falls inside.
        // Seeded, the same play is measured every run. A background collection ending inside the
        // measured frames would add the unused rest of the main thread's allocation buffer to its
        // byte count, so the run collects in the foreground. Under a loaded machine the frames
        // can take twice their usual time.
        var run = GameProcess.Run(["--bench-frames", "1800", "--seed", "1", "--data-dir", data],
            new Dictionary<string, string?> { ["DOTNET_gcConcurrent"] = "0" }, timeoutSeconds: 300);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("1200 frames", run.Output);
        Assert.Contains(" 0.0 bytes allocated per frame (most in one frame: 0)", run.Output);
        Assert.Contains(File.ReadLines(Path.Combine(data, "analytics.jsonl")), l => l.StartsWith("{\"event\":\"ping\",\"fps\":\"[", StringComparison.Ordinal) && !l.Contains("\"fps\":\"[]\"", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutADisplayTheWindowIsNotOpenedAndTheMessageSaysWhatToDo()
    {
        if (!OperatingSystem.IsLinux()) return; // other systems need no X server

        var run = GameProcess.Run(["--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("DISPLAY is not set", run.Errors);
        Assert.Contains("--headless", run.Errors);
    }

    [Fact]
    public void ADisplayThatCannotBeOpenedIsReportedWithAnExitCodeNotACrash()
    {
        if (!OperatingSystem.IsLinux()) return; // other systems need no X server

        // A display on this machine's loopback where no X server listens: the connection is refused.
        var run = GameProcess.Run(["--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = "127.0.0.1:57", ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("DISPLAY=127.0.0.1:57 cannot be opened", run.Errors);
        Assert.Contains("--headless", run.Errors);
    }

    [Fact]
    public void ADamagedStoreFileIsMovedAsideAndTheGameStillRuns()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"version\":1.5,\"entries\":{}}");

        var run = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("could not be read", run.Errors);
        Assert.Single(Directory.GetFiles(data, "preferences.json.unreadable-*"));
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")));
    }
}
