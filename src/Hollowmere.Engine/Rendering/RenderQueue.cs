namespace Hollowmere.Engine.Rendering;

/// <summary>Draw order of materials: lower queues first. Queues from <see cref="TRANSPARENT_FROM"/> blend and are drawn back to front.</summary>
public static class RenderQueue
{
    public const int GEOMETRY = 2000;
    public const int TRANSPARENT_FROM = 2500;
    public const int TRANSPARENT = 3000;

    public static bool IsTransparent(int queue) => queue >= TRANSPARENT_FROM;
}
