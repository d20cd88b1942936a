using Raylib_cs;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Desktop.Audio;
using Hollowmere.Replay;

namespace Hollowmere.Desktop;

// Recorded and replayed runs: the run steps the world, the window draws, pauses and quits.
internal sealed partial class GameWindow
{
    /// <summary>
    /// The loop of a recorded or replayed run: the run samples (or reads) the clocks and input and
    /// steps the world, so a press on an ad's close button is recorded too; the window draws,
    /// pauses and quits. While the window has no focus the game stands still, as in play; the
    /// change of focus itself goes in as a frame of no length. The pause menu offers no settings
    /// here: a change made there would not be in the recording. Quitting ends the run as closing
    /// the window does.
    /// </summary>
    private int RecordedLoop(RaylibRenderBackend backend, StartRun start, string? file)
    {
        RecordedRun run;
        var audioOutput = new RaylibAudioOutput();
        // With --autoplay the bot's fingers take the place of the mouse and touch, and are recorded as them.
        var fingers = _options.Autoplay ? new ScriptedTouchSource { ScreenWidth = backend.ScreenWidth, ScreenHeight = backend.ScreenHeight } : null;
        try { run = start(new SystemTimeSource(), fingers ?? (ITouchSource)new RaylibTouchSource(), new RaylibKeySource(), new RaylibGamepadSource()); }
        catch (Exception e) when (e is Hollowmere.Engine.Replay.RecordingException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Hollowmere: " + e.Message);
            return 1;
        }
        using (run)
        {
            var world = run.World;
            Hollowmere.Autoplay.AutoplayBot? bot = null;
            Hollowmere.Autoplay.BalanceReport? report = null;
            if (fingers != null && !run.IsReplay)
            {
                bot = new Hollowmere.Autoplay.AutoplayBot(new Hollowmere.Autoplay.ScriptedPlayer(fingers), line => Hollowmere.Engine.Diagnostics.Log.Info("[Autoplay] " + line), !_options.NoAds);
                bot.Start();
                report = _options.Report != null ? new Hollowmere.Autoplay.BalanceReport() : null;
                report?.Attach(bot);
            }
            world.Audio.SetOutput(audioOutput);
            var (renderer, uiList) = StartDrawing(backend);
            using var ui = new RaylibUiRenderer(backend.Fonts);
            // The pause keys read the pad anew every frame, also while the game (and its recorded pad) stands still.
            var windowPad = new GamepadInput(new RaylibGamepadSource());
            bool focused = true, focusSeen = false;
            int drawn = 0;
            while (true)
            {
                if (Raylib.WindowShouldClose() || QuitSignal.Requested) break;
                windowPad.Poll();
                if (HandleDesktopKeys(windowPad, backend, null, settingsAllowed: false)) break;
                RememberPlacement();
                if (!run.IsReplay && Recordings != null && drawn > 0 && Raylib.IsKeyPressed(KeyboardKey.F9))
                {
                    _stopRecording = true;
                    break;
                }
                float dt = Raylib.GetFrameTime();
                bool nowFocused = Raylib.IsWindowFocused();
                // As in play: until the X server has given focus once, the game runs on.
                focusSeen |= nowFocused;
                if (!focusSeen) nowFocused = true;
                if (run.IsReplay || nowFocused != focused)
                {
                    focused = nowFocused;
                    audioOutput.SetPaused(!focused && !run.IsReplay);
                    if (!run.IsReplay && !run.Frame(0f, focused)) break;
                }
                if (!_pause.IsOpen && (focused || run.IsReplay))
                {
                    if (bot != null)
                    {
                        fingers!.ScreenWidth = backend.ScreenWidth;
                        fingers.ScreenHeight = backend.ScreenHeight;
                        bot.Update(dt);
                    }
                    if (!run.Frame(dt, focused)) break;
                }
                if (!run.IsReplay && _options.Seconds is { } seconds && world.Time.UnscaledTime >= seconds) break;

                DrawFrame(backend, renderer, uiList, ui, world, dt);
                drawn++;
            }
            report?.Detach();
            bot?.Stop();
            var options = _options with { Record = run.IsReplay ? null : file, Replay = run.IsReplay ? file : null };
            Program.ReportRecorded(run, options, _dataDir);
            Hollowmere.DevTools.DevMenu.TakeScreenshot = null;
            if (report != null && !Program.WriteReport(report, _options.Report!)) return 1;
        }
        return 0;
    }
}
