using System.Numerics;

namespace Hollowmere.Engine.Input;

/// <summary>The first gamepad as a platform reports it this frame; <see cref="GamepadInput"/> turns it into presses and a stick with a dead zone.</summary>
public interface IGamepadSource
{
    bool IsConnected { get; }

    /// <summary>The left stick as the pad gives it: x right, y up, each about −1 to 1, no dead zone.</summary>
    Vector2 LeftStick { get; }

    bool IsDown(GamepadButton button);
}
