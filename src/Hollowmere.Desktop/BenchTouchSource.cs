using System.Numerics;
using Hollowmere.Engine.Input;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Holds the movement keys in a fixed pattern during a benchmark: the character walks to and fro
/// across the open meadow where it arrives, stopping and turning, with the camera, the HUD, the
/// footsteps and the pointers at work, but clear of trees, stands and building patches, so the
/// run measures steady play rather than first meetings.
/// </summary>
internal sealed class BenchTouchSource : ITouchSource
{
    // Short legs keep the walk between the hut's patch to the west and the tool stand to the south-east.
    private const int LEG_FRAMES = 20;

    private static readonly Vector2[] Pattern = [new(-1, 0), new(0, 0), new(1, 0), new(1, 0), new(0, 0), new(-1, 0)];

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public bool MouseLeftDown => false;
    public Vector2 MousePosition => Vector2.Zero;
    public int TouchCount => 0;
    public Vector2 KeyAxis { get; private set; }

    public void GetTouch(int index, out int id, out Vector2 position) => throw new ArgumentOutOfRangeException(nameof(index), "The benchmark makes no touches.");

    public void Advance(int frame) => KeyAxis = Pattern[frame / LEG_FRAMES % Pattern.Length];
}
