using System.Numerics;

namespace Hollowmere.Engine.Input;

/// <summary>A pad held by a test: a stick position and buttons held until released.</summary>
public sealed class ScriptedGamepadSource : IGamepadSource
{
    private readonly bool[] _down = new bool[GamepadInput.BUTTON_COUNT];

    public bool IsConnected { get; set; } = true;
    public Vector2 LeftStick { get; set; }

    public void Hold(GamepadButton button) => _down[(int)button] = true;

    public void Release(GamepadButton button) => _down[(int)button] = false;

    public bool IsDown(GamepadButton button) => _down[(int)button];
}
