using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Storage;
using Hollowmere.Engine.UI;
using Hollowmere.Desktop.Audio;
using Hollowmere.Replay;
using EngineColor = Hollowmere.Engine.Maths.Color;

namespace Hollowmere.Desktop;

/// <summary>
/// The window and its loop: poll input, step the world, draw it, and the desktop's own keys
/// (F11 fullscreen, Esc pause with Esc to resume and Q to quit). The UI is drawn over the scene,
/// measured in the same font, and the mixer plays through the sound device when there is one. Focus changes and closing the
/// window reach the game as focus events, so it saves. Screenshot and benchmark runs step with a
/// fixed 1/60 s and do not wait for the frame rate.
/// </summary>
internal sealed class GameWindow
{
    private const float FIXED_STEP = 1f / 60f;
    /// <summary>
    /// Frames left out of the benchmark's figures: ten seconds at the fixed step, the start-up of
    /// the scene and of the publisher services (first uploads, font atlases, JIT, the first ad
    /// loads and the banner). What follows is steady play, where a frame should allocate nothing.
    /// </summary>
    private const int BENCH_WARM_UP = 600;

    private static readonly EngineColor OverlayShade = new(0f, 0f, 0f, 0.45f);
    private static readonly EngineColor PanelColor = new(1f, 1f, 1f, 0.95f);
    private static readonly EngineColor PanelText = EngineColor.Hex("#3B2B45");

    private readonly LaunchOptions _options;
    private IPreferenceStore _store;
    private readonly string _scene;
    private bool _paused;
    private bool _startRecording;
    private bool _stopRecording;

    public GameWindow(LaunchOptions options, IPreferenceStore store, string scene)
    {
        _options = options;
        _store = store;
        _scene = scene;
    }

    /// <summary>Set by the program: F9 in the window starts (and stops) a recording into the data folder's recordings/.</summary>
    public RecordingHooks? Recordings { get; init; }

    /// <summary>What F9 needs from the program: a fresh game state per run and a recorded run to start.</summary>
    public sealed record RecordingHooks(Action ResetProcess, Func<IPreferenceStore> OpenStore, Func<string, ITimeSource, ITouchSource, IKeySource, RecordedRun> Record, string DataDir);

    private bool FixedStep => _options.Screenshot != null || _options.BenchFrames != null || _options.BenchScene != null;

    public int Run(Action<World> registerScenes) => Open(FixedStep, backend =>
    {
        while (true)
        {
            int status = Loop(backend, registerScenes, FixedStep);
            if (!_startRecording || Recordings == null) return status;
            // F9: the game was saved and closed; a new one starts from the saves, recorded, so
            // the recording replays from the same start.
            _startRecording = false;
            Recordings.ResetProcess();
            var file = Path.Combine(Recordings.DataDir, "recordings", DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".hmrec");
            Console.WriteLine("Recording into " + file + " (F9 stops).");
            status = RecordedLoop(backend, (clock, touch, keys) => Recordings.Record(file, clock, touch, keys), Recordings.DataDir, file);
            if (!_stopRecording) return status;
            _stopRecording = false;
            Recordings.ResetProcess();
            // The recorded game wrote the saves; the next game reads them afresh.
            _store = Recordings.OpenStore();
        }
    });

    /// <summary>A recorded or replayed run in the window; ends with the stored documents' hash.</summary>
    public int RunRecorded(Func<ITimeSource, ITouchSource, IKeySource, RecordedRun> start, string dataDir) =>
        Open(fixedStep: false, backend => RecordedLoop(backend, start, dataDir, _options.Record ?? _options.Replay));

    private int Open(bool fixedStep, Func<RaylibRenderBackend, int> loop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (fixedStep ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, "Hollowmere");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Hollowmere: the window could not be opened (no OpenGL 3.3 driver?). Try --headless.");
            return 1;
        }
        // Esc pauses instead of closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(fixedStep ? 0 : 60);

        int status;
        try
        {
            using var backend = new RaylibRenderBackend();
            status = loop(backend);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return status;
    }

    private int Loop(RaylibRenderBackend backend, Action<World> registerScenes, bool fixedStep)
    {
        ITimeSource clock = fixedStep ? new SimulatedTimeSource() : new SystemTimeSource();
        using var world = new World(clock, _store);
        registerScenes(world);
        if (!world.Scenes.IsRegistered(_scene))
        {
            Console.Error.WriteLine($"Hollowmere: there is no scene named '{_scene}'.");
            return 2;
        }
        world.Scenes.Load(_scene);

        // Without a sound device the output takes samples at the pace of real time and drops them.
        world.Audio.SetOutput(new RaylibAudioOutput());

        ITouchSource touchSource = _options.BenchFrames != null || _options.BenchScene != null ? new BenchTouchSource() : new RaylibTouchSource();
        var touch = new TouchInput(touchSource);
        TouchInput.Current = touch;
        var keys = new KeyboardInput(new RaylibKeySource());
        KeyboardInput.Current = keys;
        var renderer = new SceneRenderer();
        var uiList = new UiDrawList();
        using var ui = new RaylibUiRenderer(backend.Fonts);
        UiText.Measurer = new FontTextMeasurer(backend.Fonts);
        // Sets the UI's pointer state up now rather than on the first hover mid-game.
        UiEventSystem.Reset();

        int screenshotFrame = _options.Screenshot != null ? _options.Frames ?? LaunchOptions.DEFAULT_SCREENSHOT_FRAMES : -1;
        var sceneBench = _options.BenchScene != null ? new SceneBench(_options.BenchScene, _options.BenchFrames ?? LaunchOptions.DEFAULT_BENCH_SCENE_FRAMES) : null;
        int benchFrames = sceneBench == null ? _options.BenchFrames ?? 0 : 0;
        var stats = benchFrames > 0 ? new FrameStats(benchFrames) : null;
        var watch = Stopwatch.StartNew();
        int frame = 0;
        bool focused = true;
        int appliedFrameRate = fixedStep ? 0 : world.Time.TargetFrameRate;

        while (!world.QuitRequested)
        {
            long startTicks = watch.ElapsedTicks;
            long startBytes = GC.GetAllocatedBytesForCurrentThread();

            if (Raylib.WindowShouldClose())
            {
                world.SetFocus(false);
                break;
            }
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused && !fixedStep)
            {
                focused = nowFocused;
                world.SetFocus(focused);
            }
            HandleDesktopKeys(world);
            // The first frame still sees the F9 that ended the last run: the keys are read anew when a frame is drawn.
            if (!fixedStep && Recordings != null && frame > 0 && Raylib.IsKeyPressed(KeyboardKey.F9))
            {
                _startRecording = true;
                world.SetFocus(false);
                break;
            }
            if (!fixedStep && world.Time.TargetFrameRate != appliedFrameRate)
            {
                // The game may change its target (the frame-rate setting); the loop follows.
                appliedFrameRate = world.Time.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, appliedFrameRate));
            }

            if (sceneBench != null) backend.ReferencePass = sceneBench.Prepare(frame);
            float dt = fixedStep ? FIXED_STEP : Raylib.GetFrameTime();
            UiScreen.Size = new Vector2(backend.ScreenWidth, backend.ScreenHeight);
            if (!_paused)
            {
                if (touchSource is BenchTouchSource bench) bench.Advance(frame);
                touch.Poll(dt);
                keys.Poll();
                world.Step(dt);
            }

            frame++;
            if (frame == screenshotFrame) backend.CaptureNextFrame(_options.Screenshot!);
            DrawFrame(backend, renderer, uiList, ui, world);

            if (sceneBench != null)
            {
                sceneBench.Record(frame - 1, (watch.ElapsedTicks - startTicks) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - startBytes);
                if (sceneBench.Done) break;
            }
            if (stats != null)
            {
                stats.Add((watch.ElapsedTicks - startTicks) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - startBytes);
                if (stats.Count == benchFrames) break;
            }
            if (frame == screenshotFrame) break;
        }

        world.Quit();
        TouchInput.Current = null;
        KeyboardInput.Current = null;
        UiText.Measurer = MonospaceTextMeasurer.Instance;

        if (screenshotFrame > 0)
        {
            if (!backend.Captured)
            {
                Console.Error.WriteLine("Hollowmere: the screenshot was not saved: " + (backend.CaptureError ?? "the window closed first."));
                return 1;
            }
            Console.WriteLine($"Saved {Path.GetFullPath(_options.Screenshot!)} after {frame} frames ({backend.ScreenWidth}x{backend.ScreenHeight}).");
        }
        if (sceneBench != null) Console.WriteLine(sceneBench.Summary());
        if (stats != null)
            Console.WriteLine(stats.Summary(Math.Min(BENCH_WARM_UP, benchFrames / 3), backend.ScreenWidth, backend.ScreenHeight));
        return 0;
    }

    private void HandleDesktopKeys(World world)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            Hollowmere.Platform.AdOverlay.HandlePress(Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (HandlePauseKeys()) world.Quit();
    }

    /// <summary>F11, Esc and Q; true when the player asked to quit.</summary>
    private bool HandlePauseKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _paused = !_paused;
        else if (_paused && Raylib.IsKeyPressed(KeyboardKey.Q)) return true;
        return false;
    }

    /// <summary>
    /// The loop of a recorded or replayed run: the run samples (or reads) the input and steps the
    /// world; the window only draws, pauses and quits. A press on an ad's close button reaches the
    /// game through the run, so it is recorded too. Quitting ends the run as closing the window does.
    /// </summary>
    private int RecordedLoop(RaylibRenderBackend backend, Func<ITimeSource, ITouchSource, IKeySource, RecordedRun> start, string dataDir, string? file)
    {
        RecordedRun run;
        try { run = start(new SystemTimeSource(), new RaylibTouchSource(), new RaylibKeySource()); }
        catch (Exception e) when (e is Hollowmere.Engine.Replay.RecordingException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Hollowmere: " + e.Message);
            return 1;
        }
        using (run)
        {
            var world = run.World;
            world.Audio.SetOutput(new RaylibAudioOutput());
            var renderer = new SceneRenderer();
            var uiList = new UiDrawList();
            using var ui = new RaylibUiRenderer(backend.Fonts);
            UiText.Measurer = new FontTextMeasurer(backend.Fonts);
            UiEventSystem.Reset();
            bool focused = true;
            int drawn = 0;
            while (true)
            {
                if (Raylib.WindowShouldClose()) break;
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused) focused = nowFocused;
                if (HandlePauseKeys()) break;
                if (!run.IsReplay && Recordings != null && drawn > 0 && Raylib.IsKeyPressed(KeyboardKey.F9))
                {
                    _stopRecording = true;
                    break;
                }
                if (!_paused && !run.Frame(Raylib.GetFrameTime(), focused)) break;
                if (!run.IsReplay && _options.Seconds is { } seconds && world.Time.UnscaledTime >= seconds) break;

                DrawFrame(backend, renderer, uiList, ui, world);
                drawn++;
            }
            var options = _options with { Record = run.IsReplay ? null : file, Replay = run.IsReplay ? file : null };
            Program.ReportRecorded(run, options, dataDir);
            TouchInput.Current = null;
            KeyboardInput.Current = null;
            UiText.Measurer = MonospaceTextMeasurer.Instance;
        }
        return 0;
    }

    /// <summary>The scene, the UI over it, an ad's card and the pause panel.</summary>
    private void DrawFrame(RaylibRenderBackend backend, SceneRenderer renderer, UiDrawList uiList, RaylibUiRenderer ui, World world)
    {
        backend.BeginFrame();
        renderer.Render(backend, (float)world.Time.UnscaledTime);
        uiList.Build();
        ui.Draw(uiList.Commands, backend.ScreenHeight);
        Hollowmere.Platform.AdOverlay.Draw(backend);
        if (_paused) DrawPauseOverlay(backend);
        backend.EndFrame();
    }

    private static void DrawPauseOverlay(IRenderBackend backend)
    {
        float w = backend.ScreenWidth, h = backend.ScreenHeight;
        backend.FillRect(Vector2.Zero, new Vector2(w, h), OverlayShade);
        var panel = new Vector2(420f, 170f);
        var corner = new Vector2((w - panel.X) * 0.5f, (h - panel.Y) * 0.5f);
        backend.FillRect(corner, panel, PanelColor);
        DrawCentered(backend, "Paused", corner.Y + panel.Y - 30f, 48f, w);
        DrawCentered(backend, "Esc  resume    Q  quit", corner.Y + 62f, 26f, w);
    }

    private static void DrawCentered(IRenderBackend backend, string text, float top, float size, float screenWidth)
    {
        var measured = backend.MeasureText(text, size);
        backend.DrawText(text, new Vector2(MathF.Round((screenWidth - measured.X) * 0.5f), top), size, PanelText);
    }
}
