using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Imaging;

/// <summary>
/// An RGBA picture of 8 bits a channel, rows from the top down, colours not premultiplied.
/// Icons and textures are painted into these at start and uploaded by the renderer.
/// </summary>
public sealed class Image
{
    public Image(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"An image of {width}×{height} pixels is not allowed.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B, A bytes per pixel, row after row from the top.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Lays <paramref name="c"/> over the pixel with the given coverage (0..1), source-over.</summary>
    public void BlendPixel(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.A * Mathx.Clamp01(coverage);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        float outA = a + da * (1f - a);
        if (outA <= 0f) return;
        float Mix(float s, byte d) => (s * a + d / 255f * da * (1f - a)) / outA;
        Pixels[i] = ToByte(Mix(c.R, Pixels[i]));
        Pixels[i + 1] = ToByte(Mix(c.G, Pixels[i + 1]));
        Pixels[i + 2] = ToByte(Mix(c.B, Pixels[i + 2]));
        Pixels[i + 3] = ToByte(outA);
    }

    /// <summary>Copies <paramref name="source"/> in with its top left corner at (x, y).</summary>
    public void Blit(Image source, int x, int y)
    {
        for (int row = 0; row < source.Height; row++)
        {
            int ty = y + row;
            if ((uint)ty >= (uint)Height) continue;
            int sx0 = Math.Max(0, -x), sx1 = Math.Min(source.Width, Width - x);
            if (sx1 <= sx0) continue;
            Buffer.BlockCopy(source.Pixels, (row * source.Width + sx0) * 4, Pixels, (ty * Width + x + sx0) * 4, (sx1 - sx0) * 4);
        }
    }

    /// <summary>True when every pixel has the same value (a blank picture or screen).</summary>
    public bool IsUniform()
    {
        var p = Pixels;
        for (int i = 4; i < p.Length; i += 4)
            if (p[i] != p[0] || p[i + 1] != p[1] || p[i + 2] != p[2] || p[i + 3] != p[3]) return false;
        return true;
    }

    /// <summary>
    /// The picture and its smaller copies down to one pixel, each half the size of the one before
    /// (rounded down), level after level in one array, as a texture upload takes them. Each pixel
    /// is the mean of the two-by-two block above it, colours weighted by their alpha so the
    /// transparent border of an icon does not darken its edge when it is shown small. Worked out
    /// here rather than by the graphics driver, whose first mipmap pass can stall a frame.
    /// </summary>
    // Runs once per picture while the loading screen first shows: compiled optimised at once.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public byte[] MipChain(out int levels)
    {
        levels = 1;
        long total = Pixels.Length;
        for (int w = Width, h = Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(Pixels, 0, chain, 0, Pixels.Length);
        int from = 0, to = Pixels.Length, sw = Width, sh = Height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int a = from + (y0 * sw + x0) * 4, b = from + (y0 * sw + x1) * 4, c = from + (y1 * sw + x0) * 4, d = from + (y1 * sw + x1) * 4;
                    int alpha = chain[a + 3] + chain[b + 3] + chain[c + 3] + chain[d + 3];
                    int o = to + (y * dw + x) * 4;
                    for (int k = 0; k < 3; k++)
                    {
                        int sum = alpha > 0
                            ? (chain[a + k] * chain[a + 3] + chain[b + k] * chain[b + 3] + chain[c + k] * chain[c + 3] + chain[d + k] * chain[d + 3] + alpha / 2) / alpha
                            : (chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) / 4;
                        chain[o + k] = (byte)sum;
                    }
                    chain[o + 3] = (byte)((alpha + 2) / 4);
                }
            }
            from = to;
            to += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);
}
