using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The screen the UI is laid out on: its size in pixels (the window sets it every frame) and the
/// camera's projection for world-space canvases (set by the camera system; without it world
/// canvases cannot be hit).
/// </summary>
public static class UiScreen
{
    // Each world lays its UI out on its own screen.
    private sealed class Values
    {
        public Vector2 Size = new(1280f, 720f);
        public IScreenProjector? Projector;
    }

    private static Values S => World.Current.Service<Values>();

    public static Vector2 Size
    {
        get => S.Size;
        set
        {
            var s = S;
            if (s.Size == value) return;
            s.Size = value;
            UiLayoutClock.Tick(World.Current);
        }
    }

    public static IScreenProjector? Projector { get => S.Projector; set => S.Projector = value; }
}
