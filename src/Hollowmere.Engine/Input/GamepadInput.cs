using Hollowmere.Engine.Core;
using System.Numerics;

namespace Hollowmere.Engine.Input;

/// <summary>
/// The gamepad as the game reads it, polled once per frame before the world's frame like the
/// keyboard: buttons held and pressed this frame, and the left stick with a round dead zone so a
/// resting stick that is a little off centre does not walk. Past the dead zone the stick is
/// rescaled to start from zero, and its length never exceeds 1 (pads with square gates report
/// more in the corners).
/// </summary>
public sealed class GamepadInput
{
    public static readonly int BUTTON_COUNT = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Stick deflection, as a fraction of full, that still counts as resting.</summary>
    public const float DEAD_ZONE = 0.2f;

    private readonly bool[] _down = new bool[BUTTON_COUNT];
    private readonly bool[] _pressed = new bool[BUTTON_COUNT];

    public GamepadInput(IGamepadSource source) => Source = source;

    /// <summary>The pad the game reads; set by the program (desktop window, tests).</summary>
    public static GamepadInput? Current { get => World.Current.Service<Slot>().Input; set => World.Current.Service<Slot>().Input = value; }

    // Each world reads its own device.
    private sealed class Slot
    {
        public GamepadInput? Input;
    }

    public IGamepadSource Source { get; }

    /// <summary>The left stick after the dead zone: zero at rest, length up to 1, x right and y up.</summary>
    public Vector2 Stick { get; private set; }

    public void Poll()
    {
        bool connected = Source.IsConnected;
        for (int i = 0; i < BUTTON_COUNT; i++)
        {
            bool down = connected && Source.IsDown((GamepadButton)i);
            _pressed[i] = down && !_down[i];
            _down[i] = down;
        }
        Stick = connected ? ApplyDeadZone(Source.LeftStick) : Vector2.Zero;
    }

    public bool IsDown(GamepadButton button) => _down[(int)button];

    /// <summary>True during the frame the button went down.</summary>
    public bool WasPressed(GamepadButton button) => _pressed[(int)button];

    /// <summary>Whether the current pad saw the button go down this frame; false when there is none.</summary>
    public static bool Pressed(GamepadButton button) => Current?.WasPressed(button) ?? false;

    public static Vector2 ApplyDeadZone(Vector2 raw)
    {
        float length = raw.Length();
        if (!float.IsFinite(length) || length <= DEAD_ZONE) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - DEAD_ZONE) / (1f - DEAD_ZONE));
        return raw * (scaled / length);
    }
}
