/*
 * Answers each gamepad query straight from Raylib and keeps no state of its own, so readings
 * change only when Raylib polls its input.
 */
using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Input;
using GamepadButton = Hollowmere.Engine.Input.GamepadButton;

namespace Hollowmere.Desktop;

/// <summary>The first gamepad GLFW knows, with its left stick turned to y up.</summary>
internal sealed class RaylibGamepadSource : IGamepadSource
{
    private const int PAD = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(PAD);

    /// <summary>
    /// Raylib reports a stick pushed up as negative y, so the sign is turned: a raw -1 at full up
    /// comes out as 1.
    /// </summary>
    public Vector2 LeftStick => new(
        Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftX),
        -Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftY));

    /// <summary>
    /// The last arm takes the d-pad's right and any value not listed above it.
    /// </summary>
    public bool IsDown(GamepadButton button) => Raylib.IsGamepadButtonDown(PAD, button switch
    {
        GamepadButton.A => Raylib_cs.GamepadButton.RightFaceDown,
        GamepadButton.B => Raylib_cs.GamepadButton.RightFaceRight,
        GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        GamepadButton.DpadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        GamepadButton.DpadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        GamepadButton.DpadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        _ => Raylib_cs.GamepadButton.LeftFaceRight,
    });
}
