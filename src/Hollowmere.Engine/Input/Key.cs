namespace Hollowmere.Engine.Input;

/// <summary>The keys the game reads besides the movement keys (which steer a finger instead).</summary>
public enum Key
{
    Space, Enter, Tab, Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1,
}
