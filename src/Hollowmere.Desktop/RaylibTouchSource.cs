using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Input;

namespace Hollowmere.Desktop;

/// <summary>
/// The window's pointer and keys. On the desktop GLFW reports the mouse as touch point 0 too, so
/// touches are passed on only when the mouse button is not what made them.
/// </summary>
internal sealed class RaylibTouchSource : ITouchSource
{
    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public bool MouseLeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public Vector2 MousePosition => Raylib.GetMousePosition();

    public int TouchCount => MouseLeftDown ? 0 : Raylib.GetTouchPointCount();

    public void GetTouch(int index, out int id, out Vector2 position)
    {
        id = Raylib.GetTouchPointId(index);
        position = Raylib.GetTouchPosition(index);
    }

    public Vector2 KeyAxis
    {
        get
        {
            float x = 0f, y = 0f;
            if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) x += 1f;
            if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) x -= 1f;
            if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) y += 1f;
            if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) y -= 1f;
            return new Vector2(x, y);
        }
    }
}
