/*
 * Answers key queries by looking the game's key up in a table built once, then asking Raylib about
 * the key found there.
 */
using Raylib_cs;
using Hollowmere.Engine.Input;

namespace Hollowmere.Desktop;

/// <summary>The window's keyboard for the game's keys.</summary>
internal sealed class RaylibKeySource : IKeySource
{
    private static readonly KeyboardKey[] Map = BuildMap();

    public bool IsDown(Key key) => Raylib.IsKeyDown(Map[(int)key]);

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[KeyboardInput.KEY_COUNT];
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        // Both enums must keep their letters in one unbroken run, as with the digits below: i = 2
        // pairs Key.A + 2 with KeyboardKey.C.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        map[(int)Key.F1] = KeyboardKey.F1;
        return map;
    }
}
