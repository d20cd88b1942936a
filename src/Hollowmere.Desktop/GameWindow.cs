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
using GamepadButton = Hollowmere.Engine.Input.GamepadButton;

namespace Hollowmere.Desktop;

/// <summary>
/// The window and its loop: poll input, step the world, draw it, and the desktop's own keys
/// (F11 fullscreen, F12 screenshot, Esc or the pad's Start/B pause with Esc to resume and Q to quit). The UI is drawn over the scene,
/// measured in the same font, and the mixer plays through the sound device when there is one. Focus changes and closing the
/// window reach the game as focus events, so it saves; every way out (Q, the pause menu's Quit,
/// closing the window, Ctrl+C or SIGTERM, the end of a screenshot or benchmark run) then leaves
/// through the world's quit, which saves again. Screenshot, benchmark and scripted runs step with
/// a fixed 1/60 s and do not wait for the frame rate. While the window has no focus the game
/// stands still and the sound is paused (the game saved as focus went). The window's size and
/// fullscreen state are remembered in the data folder for the next launch. F9 starts a recorded
/// run and stops it; recorded and replayed runs go through <see cref="RecordedLoop"/>.
/// </summary>
internal sealed partial class GameWindow
{
    private const float FIXED_STEP = 1f / 60f;
    /// <summary>
    /// Frames left out of the benchmark's figures: ten seconds at the fixed step, the start-up of
    /// the scene and of the publisher services (first uploads, font atlases, JIT, the first ad
    /// loads and the banner). What follows is steady play, where a frame should allocate nothing.
    /// </summary>
    private const int BENCH_WARM_UP = 600;

    private static readonly EngineColor OverlayShade = new(0f, 0f, 0f, 0.45f);

    private readonly LaunchOptions _options;
    private IPreferenceStore _store;
    private readonly string _scene;
    private readonly string _dataDir;
    private readonly PauseMenu _pause = new();
    private WindowPlacement _placement = WindowPlacement.Default;
    private string? _toast;
    private string? _shotPath;
    private float _toastLeft;
    private bool _startRecording;
    private bool _stopRecording;
    private bool _warmingUp = true;

    /// <summary>Seconds the note about a saved screenshot stays up.</summary>
    private const float TOAST_SECONDS = 3f;

    public GameWindow(LaunchOptions options, IPreferenceStore store, string scene, string dataDir)
    {
        _options = options;
        _store = store;
        _scene = scene;
        _dataDir = dataDir;
    }

    /// <summary>Starts a recorded (or replayed) run over the window's clock, pointer, keys and pad.</summary>
    public delegate RecordedRun StartRun(ITimeSource clock, ITouchSource touch, IKeySource keys, IGamepadSource pad);

    /// <summary>What F9 needs from the program: a fresh process state per run, the store, and a recorded run into a file.</summary>
    public sealed record RecordingHooks(Action ResetProcess, Func<IPreferenceStore> OpenStore, Func<string, ITimeSource, ITouchSource, IKeySource, IGamepadSource, RecordedRun> Record);

    /// <summary>
    /// Set by the program: what must be ready before the first scene (the icons, painted while
    /// the window opened); an exit status stops the run there, with the window closed.
    /// </summary>
    public Func<int?>? AfterWindowOpens { get; init; }

    /// <summary>
    /// Set by the program: what must be ready before the publisher services start and the game
    /// scene is built (the content, checked on a worker). The loading screen's first frame does
    /// not wait for it; an exit status stops the run there.
    /// </summary>
    public Func<int?>? BeforeServices { get; init; }

    /// <summary>Set by the program: F9 starts (and stops) a recording into the data folder's recordings/.</summary>
    public RecordingHooks? Recordings { get; init; }

    private bool FixedStep => _options.Screenshot != null || _options.BenchFrames != null || _options.BenchScene != null || _options.Script != null;

    /// <summary>
    /// Plays in the window: <paramref name="registerScenes"/> before the first scene loads,
    /// <paramref name="startServices"/> (the publisher services) once the loading screen's first
    /// frame is on screen, so it shows without waiting for them; it waits for them itself.
    /// </summary>
    public int Run(Action<World> registerScenes, Action<World> startServices) => Open(FixedStep, backend =>
    {
        while (true)
        {
            int status = Loop(backend, registerScenes, startServices, FixedStep);
            if (!_startRecording || Recordings == null) return status;
            // F9: the game was saved and closed; a new one starts from the saves, recorded, so
            // the recording replays from the same start.
            _startRecording = false;
            Recordings.ResetProcess();
            var file = Path.Combine(_dataDir, "recordings", DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".hmrec");
            Console.WriteLine("Recording into " + file + " (F9 stops).");
            status = RecordedLoop(backend, (clock, touch, keys, pad) => Recordings.Record(file, clock, touch, keys, pad), file);
            if (!_stopRecording) return status;
            _stopRecording = false;
            Recordings.ResetProcess();
            // The recorded game wrote the saves; the next game reads them afresh.
            _store = Recordings.OpenStore();
        }
    });

    /// <summary>A recorded or replayed run in the window; ends with the stored documents' hash.</summary>
    public int RunRecorded(StartRun start) => Open(fixedStep: false, backend => RecordedLoop(backend, start, _options.Record ?? _options.Replay));

    private int Open(bool fixedStep, Func<RaylibRenderBackend, int> loop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (fixedStep ? 0 : ConfigFlags.VSyncHint));
        var stored = WindowPlacement.Load(_dataDir);
        _placement = _options.WindowSize is { } size ? stored with { Width = size.Width, Height = size.Height } : stored;
        Raylib.InitWindow(_placement.Width, _placement.Height, "Hollowmere");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Hollowmere: the window could not be opened (no OpenGL 3.3 driver?). Try --headless.");
            return 1;
        }
        StartupTimes.WindowOpened();
        // Esc pauses instead of closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MIN_WIDTH, WindowPlacement.MIN_HEIGHT);
        Raylib.SetTargetFPS(fixedStep ? 0 : 60);
        if (_placement.Fullscreen) Raylib.ToggleBorderlessWindowed();

        int status;
        try
        {
            using var backend = new RaylibRenderBackend();
            status = AfterWindowOpens?.Invoke() ?? loop(backend);
        }
        finally
        {
            if (_placement != stored) _placement.Save(_dataDir);
            Raylib.CloseWindow();
        }
        return status;
    }

    private int Loop(RaylibRenderBackend backend, Action<World> registerScenes, Action<World> startServices, bool fixedStep)
    {
        ITimeSource clock = fixedStep ? new SimulatedTimeSource() : new SystemTimeSource();
        using var world = new World(clock, _store);
        registerScenes(world);
        // Only the loading screen waits for the services; a run that starts in another scene has them from its start.
        bool servicesAfterFirstFrame = _scene == Hollowmere.Core.Loading.LoadingScene.NAME;
        if (!servicesAfterFirstFrame)
        {
            if (BeforeServices?.Invoke() is { } notReady) return notReady;
            startServices(world);
        }
        if (!world.Scenes.IsRegistered(_scene))
        {
            Console.Error.WriteLine($"Hollowmere: there is no scene named '{_scene}'.");
            return 2;
        }
        UiScreen.Size = new Vector2(backend.ScreenWidth, backend.ScreenHeight);
        world.Scenes.Load(_scene);
        PrepareTextSizes(world.Scenes.ActiveScene, backend.Fonts);
        world.Scenes.SceneHeld += op =>
        {
            StartupTimes.SceneHeld(op.SceneName, op.BuildFrames);
            if (world.Scenes.HeldScene is { } held) PrepareTextSizes(held, backend.Fonts);
        };
        world.Scenes.SceneStarted += next => StartupTimes.HandedOver(next.Name, world.Time.FrameCount);

        // Without a sound device the output takes samples at the pace of real time and drops them.
        var audioOutput = new RaylibAudioOutput();
        world.Audio.SetOutput(audioOutput);

        // In the autoplay demo the bot's scripted fingers take the place of the mouse and touch.
        ScriptedTouchSource? botTouch = _options.Autoplay ? new ScriptedTouchSource { ScreenWidth = backend.ScreenWidth, ScreenHeight = backend.ScreenHeight } : null;
        var script = _options.Script;
        ITouchSource touchSource = botTouch != null ? botTouch
            : _options.BenchFrames != null || _options.BenchScene != null ? new BenchTouchSource()
            : script != null ? new ScriptedKeysTouchSource(new RaylibTouchSource(), script)
            : new RaylibTouchSource();
        Hollowmere.Autoplay.AutoplayBot? bot = null;
        Hollowmere.Autoplay.BalanceReport? report = null;
        if (botTouch != null)
        {
            bot = new Hollowmere.Autoplay.AutoplayBot(new Hollowmere.Autoplay.ScriptedPlayer(botTouch), line => Hollowmere.Engine.Diagnostics.Log.Info("[Autoplay] " + line), !_options.NoAds);
            bot.Start();
            report = _options.Report != null ? new Hollowmere.Autoplay.BalanceReport() : null;
            report?.Attach(bot);
        }
        var touch = new TouchInput(touchSource);
        TouchInput.Current = touch;
        var keys = new KeyboardInput(new RaylibKeySource());
        KeyboardInput.Current = keys;
        var pad = new GamepadInput(new RaylibGamepadSource());
        GamepadInput.Current = pad;
        touch.Gamepad = pad;
        var (renderer, uiList) = StartDrawing(backend);
        using var ui = new RaylibUiRenderer(backend.Fonts);

        int screenshotFrame = _options.Screenshot != null ? _options.Frames ?? LaunchOptions.DEFAULT_SCREENSHOT_FRAMES : -1;
        var sceneBench = _options.BenchScene != null ? new SceneBench(_options.BenchScene, _options.BenchFrames ?? LaunchOptions.DEFAULT_BENCH_SCENE_FRAMES) : null;
        int benchFrames = sceneBench == null ? _options.BenchFrames ?? 0 : 0;
        var stats = benchFrames > 0 ? new FrameStats(benchFrames) : null;
        var watch = Stopwatch.StartNew();
        int frame = 0;
        int playFrames = 0;
        string? view = null;
        bool focused = true;
        bool focusSeen = false;
        int appliedFrameRate = fixedStep ? 0 : world.Time.TargetFrameRate;
        int appliedVSync = fixedStep ? 0 : 1;
        int? stopped = null;

        while (!world.QuitRequested)
        {
            long startTicks = watch.ElapsedTicks;
            long startBytes = GC.GetAllocatedBytesForCurrentThread();

            if (script != null && script.Advance()) Console.WriteLine($"{PlayerScript.DONE} after {frame + 1} frames.");
            if (Raylib.WindowShouldClose() || script?.CloseRequested == true || QuitSignal.Requested)
            {
                world.SetFocus(false);
                break;
            }
            bool nowFocused = Raylib.IsWindowFocused();
            // An X server without a window manager never gives the window focus; until focus has
            // been seen once, the game runs on rather than standing still for ever.
            focusSeen |= nowFocused;
            if (focusSeen && nowFocused != focused && !fixedStep)
            {
                focused = nowFocused;
                // The game saves as focus goes; then it stands still and silent until focus comes back.
                world.SetFocus(focused);
                audioOutput.SetPaused(!focused);
            }
            pad.Poll();
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
                Hollowmere.Platform.AdOverlay.HandlePress(Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (HandleDesktopKeys(pad, backend, script, settingsAllowed: true)) world.Quit();
            RememberPlacement();
            // The first frame still sees the F9 that ended the last run: keys are read anew when a frame is drawn.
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
            if (!fixedStep && QualityLevels.VSyncCount != appliedVSync)
            {
                // The frame-rate setting stops waiting for the screen, so a target above the
                // screen's rate (150) is reached; the pacing is then Raylib's target alone.
                appliedVSync = QualityLevels.VSyncCount;
                if (appliedVSync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            if (sceneBench != null) backend.ReferencePass = sceneBench.Prepare(frame);
            float dt = fixedStep ? FIXED_STEP : Raylib.GetFrameTime();
            UiScreen.Size = new Vector2(backend.ScreenWidth, backend.ScreenHeight);
            if (!_pause.IsOpen && focused)
            {
                if (touchSource is BenchTouchSource bench) bench.Advance(playFrames);
                if (botTouch != null)
                {
                    botTouch.ScreenWidth = backend.ScreenWidth;
                    botTouch.ScreenHeight = backend.ScreenHeight;
                    bot!.Update(dt);
                }
                touch.Poll(dt);
                keys.Poll();
                world.Step(dt);
                // A run at fixed steps counts frames, not seconds: it waits for the sounds in the
                // frame they began, so its loading screen hands over at the same frame however
                // long they take to make (in play the loading screen's frames go on meanwhile).
                if (fixedStep) Hollowmere.Audio.Design.AudioSynthesis.WaitIfRunning();
            }

            frame++;
            if (frame == screenshotFrame)
            {
                backend.CaptureNextFrame(_options.Screenshot!);
                view = Hollowmere.Core.ViewReport.Describe(world);
            }
            DrawFrame(backend, renderer, uiList, ui, world, dt);
            // A frame is shown as the next one begins; the start-up figures wait for it to be on screen.
            if (frame == 1 || StartupTimes.AwaitsFrameAfterHandOver) backend.Present();
            if (frame == 1)
            {
                StartupTimes.FirstFrameShown(world.Scenes.ActiveScene.Name);
                if (servicesAfterFirstFrame)
                {
                    stopped = BeforeServices?.Invoke();
                    if (stopped != null) break;
                    startServices(world);
                }
            }
            else StartupTimes.FrameAfterHandOver();

            if (sceneBench != null)
            {
                sceneBench.Record(frame - 1, (watch.ElapsedTicks - startTicks) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - startBytes);
                if (sceneBench.Done) break;
            }
            // The loading screen is start-up, however long it takes: the benchmark counts frames of play.
            bool playing = world.Scenes.ActiveScene.Name != Hollowmere.Core.Loading.LoadingScene.NAME;
            if (playing) playFrames++;
            if (stats != null && playing)
            {
                stats.Add((watch.ElapsedTicks - startTicks) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - startBytes);
                if (stats.Count == benchFrames) break;
            }
            if (frame == screenshotFrame) break;
        }

        report?.Detach();
        bot?.Stop();
        bool reported = report == null || Program.WriteReport(report, _options.Report!);
        world.Quit();
        Hollowmere.DevTools.DevMenu.TakeScreenshot = null;
        if (stopped != null) return stopped.Value;

        if (screenshotFrame > 0)
        {
            if (!backend.Captured)
            {
                Console.Error.WriteLine("Hollowmere: the screenshot was not saved: " + (backend.CaptureError ?? "the window closed first."));
                return 1;
            }
            Console.WriteLine($"Saved {Path.GetFullPath(_options.Screenshot!)} after {frame} frames ({backend.ScreenWidth}x{backend.ScreenHeight}).");
            if (view != null) Console.WriteLine(view + ".");
        }
        if (sceneBench != null) Console.WriteLine(sceneBench.Summary());
        if (stats != null)
            Console.WriteLine(stats.Summary(Math.Min(BENCH_WARM_UP, benchFrames / 3), backend.ScreenWidth, backend.ScreenHeight));
        return reported ? 0 : 1;
    }

    /// <summary>
    /// Starts rasterising, on workers, the glyph atlases a scene's texts will be measured and
    /// drawn at, so the scene's first frame does not stop to make them one after another.
    /// </summary>
    private static void PrepareTextSizes(Scene scene, FontCache fonts)
    {
        var texts = new List<UiText>();
        scene.FindComponents(texts, includeInactive: true);
        bool worldTexts = false;
        foreach (var text in texts)
        {
            var canvas = text.Rect.Canvas;
            if (canvas == null) continue;
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace)
            {
                worldTexts = true;
                continue;
            }
            float pixels = canvas.ScaleFactor;
            // A label still empty (a version filled in later) will show at its own size.
            fonts.Prepare(text.FontSize);
            fonts.Prepare(text.FontSize * pixels);
            var runs = text.Parsed.Runs;
            for (int i = 0; i < runs.Count; i++)
            {
                if (runs[i].Kind != TextRunKind.Text) continue;
                fonts.Prepare(runs[i].Size);
                fonts.Prepare(runs[i].Size * pixels);
            }
        }
        if (worldTexts) fonts.PrepareScaled();
    }

    /// <summary>The renderer and UI list of a run, text measured in the window's font, screenshots from the developer menu.</summary>
    private (SceneRenderer, UiDrawList) StartDrawing(RaylibRenderBackend backend)
    {
        Hollowmere.DevTools.DevMenu.TakeScreenshot = () => TakeScreenshot(backend);
        UiText.Measurer = new FontTextMeasurer(backend.Fonts);
        // Sets the UI's pointer state up now rather than on the first hover mid-game.
        UiEventSystem.Reset();
        return (new SceneRenderer(), new UiDrawList());
    }

    /// <summary>
    /// The scene, the developer overlays, the UI, an ad's card, the pause menu and the screenshot note.
    /// </summary>
    private void DrawFrame(RaylibRenderBackend backend, SceneRenderer renderer, UiDrawList uiList, RaylibUiRenderer ui, World world, float dt)
    {
        // Culled and laid out before the last frame is shown (in BeginFrame), while the renderer
        // may still be finishing it.
        renderer.Cull(backend.ScreenWidth, backend.ScreenHeight, (float)world.Time.UnscaledTime);
        uiList.Build();
        backend.BeginFrame();
        renderer.Render(backend, (float)world.Time.UnscaledTime);
        // While a loading screen holds the next scene, its programs are readied a frame at a time.
        if (_warmingUp && world.Scenes.HeldScene != null) _warmingUp = backend.WarmUpNext();
        Hollowmere.DevTools.DevOverlays.Draw(backend, world);
        ui.Draw(uiList.Commands, backend.ScreenHeight);
        Hollowmere.Platform.AdOverlay.Draw(backend);
        _pause.Draw(backend);
        DrawToast(backend, dt);
        backend.EndFrame();
        ReportScreenshot(backend);
    }
}
