using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;
using EngineColor = Hollowmere.Engine.Maths.Color;
using GamepadButton = Hollowmere.Engine.Input.GamepadButton;

namespace Hollowmere.Desktop;

// The desktop's own keys and what they show: fullscreen, screenshots and their toast, the pause
// menu, and the window placement kept for the next launch.
internal sealed partial class GameWindow
{
    /// <summary>F11, F12 and the pause menu; true when the player chose to quit.</summary>
    private bool HandleDesktopKeys(GamepadInput pad, RaylibRenderBackend backend, PlayerScript? script, bool settingsAllowed)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) TakeScreenshot(backend);
        bool toggle = Raylib.IsKeyPressed(KeyboardKey.Escape) || script?.Pressed("escape") == true
            || pad.WasPressed(GamepadButton.Start) || pad.WasPressed(GamepadButton.B);
        if (!_pause.IsOpen)
        {
            if (toggle) _pause.Open();
            return false;
        }
        if (toggle)
        {
            _pause.Close();
            return false;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Q) || script?.Pressed("q") == true) return true;
        var hud = Hollowmere.Core.The.UIGameplay;
        _pause.SettingsAvailable = settingsAllowed && hud != null && hud.settingsPanel != null;
        int step = (Raylib.IsKeyPressed(KeyboardKey.Down) || pad.WasPressed(GamepadButton.DpadDown) ? 1 : 0)
            - (Raylib.IsKeyPressed(KeyboardKey.Up) || pad.WasPressed(GamepadButton.DpadUp) ? 1 : 0);
        bool press = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Space) || pad.WasPressed(GamepadButton.A);
        var delta = Raylib.GetMouseDelta();
        bool click = Raylib.IsMouseButtonPressed(MouseButton.Left);
        Vector2? pointer = delta != Vector2.Zero || click
            ? new Vector2(Raylib.GetMouseX(), backend.ScreenHeight - Raylib.GetMouseY())
            : null;
        switch (_pause.Update(step, press, pointer, click, backend.ScreenWidth, backend.ScreenHeight))
        {
            case PauseMenu.Choice.Resume:
                _pause.Close();
                break;
            case PauseMenu.Choice.Settings:
                _pause.Close();
                hud?.OpenSettings();
                break;
            case PauseMenu.Choice.Quit:
                return true;
        }
        return false;
    }

    /// <summary>Keeps the size the player gave the window (not the fullscreen one) and whether it is fullscreen.</summary>
    private void RememberPlacement()
    {
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        int w = _placement.Width, h = _placement.Height;
        if (!fullscreen && WindowPlacement.IsValidSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            w = Raylib.GetScreenWidth();
            h = Raylib.GetScreenHeight();
        }
        // A new record only on a change: this runs every frame.
        if (fullscreen != _placement.Fullscreen || w != _placement.Width || h != _placement.Height)
            _placement = new WindowPlacement { Width = w, Height = h, Fullscreen = fullscreen };
    }

    /// <summary>F12 (or the developer menu): the next frame goes to "screenshots/" in the data folder, and a note says where.</summary>
    private void TakeScreenshot(RaylibRenderBackend backend)
    {
        var name = "hollowmere-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        var path = Path.Combine(_dataDir, "screenshots", name);
        backend.CaptureNextFrame(path);
        _shotPath = path;
    }

    /// <summary>After the frame that was captured: the note says where it went (it is not in the picture itself).</summary>
    private void ReportScreenshot(RaylibRenderBackend backend)
    {
        if (_shotPath == null) return;
        _toast = backend.Captured ? "Screenshot saved to " + _shotPath : "Screenshot not saved: " + backend.CaptureError;
        if (!backend.Captured) Hollowmere.Engine.Diagnostics.Log.Warning("[Window] " + _toast);
        _toastLeft = TOAST_SECONDS;
        _shotPath = null;
    }

    private void DrawToast(IRenderBackend backend, float dt)
    {
        if (_toast == null) return;
        _toastLeft -= dt;
        if (_toastLeft <= 0f)
        {
            _toast = null;
            return;
        }
        float size = 22f;
        var measured = backend.MeasureText(_toast, size);
        var at = new Vector2(MathF.Round((backend.ScreenWidth - measured.X) * 0.5f), backend.ScreenHeight * 0.2f);
        backend.FillRect(at - new Vector2(12f, 8f), measured + new Vector2(24f, 16f), OverlayShade);
        backend.DrawText(_toast, at, size, EngineColor.White);
    }
}
