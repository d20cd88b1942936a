using Hollowmere.Engine.Core;
namespace Hollowmere.Engine.Input;

/// <summary>
/// The keyboard as the game reads it: held keys, and keys pressed since the last poll. Polled once
/// per frame before the world's frame, like <see cref="TouchInput"/>, so a press is seen by every
/// component during exactly one frame.
/// </summary>
public sealed class KeyboardInput
{
    public static readonly int KEY_COUNT = Enum.GetValues<Key>().Length;

    private readonly bool[] _down = new bool[KEY_COUNT];
    private readonly bool[] _pressed = new bool[KEY_COUNT];

    public KeyboardInput(IKeySource source) => Source = source;

    /// <summary>The keyboard the game reads; set by the program (desktop window, headless tests).</summary>
    public static KeyboardInput? Current { get => World.Current.Service<Slot>().Input; set => World.Current.Service<Slot>().Input = value; }

    // Each world reads its own device.
    private sealed class Slot
    {
        public KeyboardInput? Input;
    }

    public IKeySource Source { get; }

    public void Poll()
    {
        for (int i = 0; i < KEY_COUNT; i++)
        {
            bool down = Source.IsDown((Key)i);
            _pressed[i] = down && !_down[i];
            _down[i] = down;
        }
    }

    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>True during the frame the key went down.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    /// <summary>Whether the current keyboard saw the key go down this frame; false when there is none.</summary>
    public static bool Pressed(Key key) => Current?.WasPressed(key) ?? false;
}
