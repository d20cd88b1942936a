namespace Hollowmere.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels; the window backend keeps it current (headless it stays 1280×720).</summary>
public static class Screen
{
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;

    public static int Width { get; private set; } = DEFAULT_WIDTH;
    public static int Height { get; private set; } = DEFAULT_HEIGHT;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
