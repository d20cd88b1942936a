using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The screen the UI is laid out on: its size in pixels (the window sets it every frame) and the
/// camera's projection for world-space canvases (set by the camera system; without it world
/// canvases cannot be hit).
/// </summary>
public static class UiScreen
{
    public static Vector2 Size { get; set; } = new(1280f, 720f);

    public static IScreenProjector? Projector { get; set; }
}
