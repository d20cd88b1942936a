/*
 * Forwards each screen, mouse and touch reading to the wrapped source at the moment it is asked
 * for, keeping no copy, and lets the script decide the key axis alone.
 */
using System.Numerics;
using Hollowmere.Engine.Input;

namespace Hollowmere.Desktop;

/// <summary>The window's pointer and keys, with the movement keys held by a script while it walks.</summary>
internal sealed class ScriptedKeysTouchSource : ITouchSource
{
    private readonly ITouchSource _window;
    private readonly PlayerScript _script;

    public ScriptedKeysTouchSource(ITouchSource window, PlayerScript script)
    {
        _window = window;
        _script = script;
    }

    public int ScreenWidth => _window.ScreenWidth;
    public int ScreenHeight => _window.ScreenHeight;
    public bool MouseLeftDown => _window.MouseLeftDown;
    public Vector2 MousePosition => _window.MousePosition;
    public int TouchCount => _window.TouchCount;
    public void GetTouch(int index, out int id, out Vector2 position) => _window.GetTouch(index, out id, out position);
    /// <summary>
    /// The script's axis replaces the window's rather than adding to it: (0, 1) from the script
    /// hides (1, 0) from held keys, and exactly zero lets them through.
    /// </summary>
    public Vector2 KeyAxis => _script.Axis != Vector2.Zero ? _script.Axis : _window.KeyAxis;
}
