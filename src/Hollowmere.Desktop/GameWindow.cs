using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Storage;
using Hollowmere.Engine.UI;
using Hollowmere.Desktop.Audio;
using EngineColor = Hollowmere.Engine.Maths.Color;

namespace Hollowmere.Desktop;

/// <summary>
/// The window and its loop: poll input, step the world, draw it, and the desktop's own keys
/// (F11 fullscreen, Esc pause with Esc to resume and Q to quit). The UI is drawn over the scene,
/// measured in the same font, and the mixer plays through the sound device when there is one. Focus changes and closing the
/// window reach the game as focus events, so it saves; every way out (Q, closing the window,
/// Ctrl+C or SIGTERM, the end of a screenshot or benchmark run) then leaves through the world's
/// quit, which saves again. Screenshot, benchmark and scripted runs step with a fixed 1/60 s and
/// do not wait for the frame rate.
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
    private readonly IPreferenceStore _store;
    private readonly string _scene;
    private bool _paused;

    public GameWindow(LaunchOptions options, IPreferenceStore store, string scene)
    {
        _options = options;
        _store = store;
        _scene = scene;
    }

    public int Run(Action<World> registerScenes)
    {
        bool fixedStep = _options.Screenshot != null || _options.BenchFrames != null || _options.BenchScene != null || _options.Script != null;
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
            status = Loop(backend, registerScenes, fixedStep);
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

        var script = _options.Script;
        ITouchSource touchSource = _options.BenchFrames != null || _options.BenchScene != null ? new BenchTouchSource()
            : script != null ? new ScriptedKeysTouchSource(new RaylibTouchSource(), script)
            : new RaylibTouchSource();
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
        int playFrames = 0;
        string? view = null;
        bool focused = true;
        int appliedFrameRate = fixedStep ? 0 : world.Time.TargetFrameRate;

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
            if (nowFocused != focused && !fixedStep)
            {
                focused = nowFocused;
                world.SetFocus(focused);
            }
            HandleDesktopKeys(world, script);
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
                if (touchSource is BenchTouchSource bench) bench.Advance(playFrames);
                touch.Poll(dt);
                keys.Poll();
                world.Step(dt);
            }

            frame++;
            if (frame == screenshotFrame)
            {
                backend.CaptureNextFrame(_options.Screenshot!);
                view = Hollowmere.Core.ViewReport.Describe(world);
            }
            backend.BeginFrame();
            renderer.Render(backend, (float)world.Time.UnscaledTime);
            uiList.Build();
            ui.Draw(uiList.Commands, backend.ScreenHeight);
            Hollowmere.Platform.AdOverlay.Draw(backend);
            if (_paused) DrawPauseOverlay(backend);
            backend.EndFrame();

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
            if (view != null) Console.WriteLine(view + ".");
        }
        if (sceneBench != null) Console.WriteLine(sceneBench.Summary());
        if (stats != null)
            Console.WriteLine(stats.Summary(Math.Min(BENCH_WARM_UP, benchFrames / 3), backend.ScreenWidth, backend.ScreenHeight));
        return 0;
    }

    private void HandleDesktopKeys(World world, PlayerScript? script)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            Hollowmere.Platform.AdOverlay.HandlePress(Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || script?.Pressed("escape") == true) _paused = !_paused;
        else if (_paused && (Raylib.IsKeyPressed(KeyboardKey.Q) || script?.Pressed("q") == true)) world.Quit();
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
