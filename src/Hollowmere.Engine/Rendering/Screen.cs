using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels; the window backend keeps it current (headless it stays 1280×720).</summary>
public static class Screen
{
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;

    // Each world draws to its own surface.
    private sealed class Values
    {
        public int Width = DEFAULT_WIDTH;
        public int Height = DEFAULT_HEIGHT;
    }

    private static Values S => World.Current.Service<Values>();

    public static int Width => S.Width;
    public static int Height => S.Height;

    /// <summary>Width and height in one look-up of the world's values, for code that needs both often.</summary>
    internal static void GetSize(out int width, out int height)
    {
        var s = S;
        width = s.Width;
        height = s.Height;
    }

    public static void SetSize(int width, int height)
    {
        var s = S;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
    }
}
