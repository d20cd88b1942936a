namespace Hollowmere.Engine.Input;

/// <summary>The pad buttons the game reads, named by their usual place on the pad (A the lower face button).</summary>
public enum GamepadButton
{
    A,
    B,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
