using System.Numerics;

namespace Hollowmere.Engine.Input;

/// <summary>
/// The raw pointer and key state a platform reports each frame, in window pixels with y growing
/// downward as windowing systems give it; <see cref="TouchInput"/> turns it into fingers.
/// </summary>
public interface ITouchSource
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    bool MouseLeftDown { get; }
    Vector2 MousePosition { get; }

    int TouchCount { get; }
    void GetTouch(int index, out int id, out Vector2 position);

    /// <summary>The movement keys (WASD, arrows) as x right and y up, each −1, 0 or 1.</summary>
    Vector2 KeyAxis { get; }
}
