using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Desktop;

/// <summary>
/// Crisp text at every size: one glyph atlas per pixel size, rasterised on first use from a TTF
/// found in the system font folders (Raylib's built-in bitmap font when there is none). Drawing
/// converts characters into a reused codepoint buffer, so it allocates nothing.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    // Bold first: the interface wants chunky, readable numbers.
    private static readonly string[] PreferredFiles =
    [
        "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf",
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "Arial.ttf", "arial.ttf",
    ];

    private static readonly int[] ScaledSizes = [16, 32, 64];

    private readonly Dictionary<int, Font> _fonts = new();
    private bool _scaledLoaded;
    private readonly byte[]? _ttf;
    private readonly int[] _codepoints;
    private int[] _scratch = new int[256];

    public FontCache()
    {
        _codepoints = Codepoints();
        FontPath = FindFont();
        if (FontPath != null)
        {
            try { _ttf = File.ReadAllBytes(FontPath); }
            catch (IOException e) { Log.Warning($"[Text] cannot read {FontPath}: {e.Message}; using the built-in font."); }
        }
        else Log.Warning("[Text] no TrueType font in the system font folders; using the built-in font.");
    }

    /// <summary>The font file in use, or null for Raylib's built-in font.</summary>
    public string? FontPath { get; }

    public void Draw(ReadOnlySpan<char> text, Vector2 raylibTopLeft, float size, Color tint, float extraSpacing = 0f)
    {
        var font = Get(size, out float drawSize);
        int n = ToCodepoints(text);
        fixed (int* cp = _scratch) Raylib.DrawTextCodepoints(font, cp, n, raylibTopLeft, drawSize, Spacing(drawSize) + extraSpacing, tint);
    }

    /// <summary>
    /// Text whose size changes every frame (world labels as the camera moves): drawn from the
    /// smallest of a few fixed atlases at least as large and scaled down, so a moving label does
    /// not rasterise a new atlas for every size it passes through. The first call loads them all.
    /// </summary>
    public void DrawScaled(ReadOnlySpan<char> text, Vector2 raylibTopLeft, float size, Color tint, float extraSpacing = 0f)
    {
        if (!_scaledLoaded)
        {
            _scaledLoaded = true;
            for (int i = 0; i < ScaledSizes.Length; i++) Get(ScaledSizes[i], out _);
        }
        int bucket = ScaledSizes[^1];
        for (int i = 0; i < ScaledSizes.Length; i++)
            if (ScaledSizes[i] >= size) { bucket = ScaledSizes[i]; break; }
        var font = Get(bucket, out _);
        int n = ToCodepoints(text);
        fixed (int* cp = _scratch) Raylib.DrawTextCodepoints(font, cp, n, raylibTopLeft, size, Spacing(size) + extraSpacing, tint);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        var font = Get(size, out float drawSize);
        int n = ToCodepoints(text);
        float scale = drawSize / font.BaseSize;
        float width = 0f;
        for (int i = 0; i < n; i++)
        {
            int g = Raylib.GetGlyphIndex(font, _scratch[i]);
            int advance = font.Glyphs[g].AdvanceX;
            width += (advance == 0 ? font.Recs[g].Width : advance) * scale;
            if (i + 1 < n) width += Spacing(drawSize);
        }
        return new Vector2(width, drawSize);
    }

    private Font Get(float size, out float drawSize)
    {
        int px = Math.Clamp((int)MathF.Round(size), 6, 256);
        drawSize = px;
        if (_fonts.TryGetValue(px, out var font)) return font;
        if (_ttf != null)
        {
            font = Raylib.LoadFontFromMemory(".ttf", _ttf, px, _codepoints, _codepoints.Length);
            if (font.GlyphCount == 0) font = Raylib.GetFontDefault();
            else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else font = Raylib.GetFontDefault();
        _fonts[px] = font;
        return font;
    }

    private static float Spacing(float size) => size >= 20f ? 0f : 0.5f;

    private int ToCodepoints(ReadOnlySpan<char> text)
    {
        if (_scratch.Length < text.Length) _scratch = new int[Math.Max(text.Length, _scratch.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _scratch[n++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else _scratch[n++] = c;
        }
        return n;
    }

    /// <summary>What the game's texts use: Latin with accents, Cyrillic, punctuation, currency, arrows, stars, ticks.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(700);
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x400, 0x45F);
        Range(0x2010, 0x2027);
        foreach (int c in new[] { 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2716, 0x2717 })
            list.Add(c);
        return list.ToArray();
    }

    private static string? FindFont()
    {
        var folders = new List<string>
        {
            "/usr/share/fonts", "/usr/local/share/fonts", "/usr/share/fonts/truetype",
            "/Library/Fonts", "/System/Library/Fonts",
        };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0)
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }
        var windir = Environment.GetEnvironmentVariable("WINDIR");
        if (!string.IsNullOrEmpty(windir)) folders.Add(Path.Combine(windir, "Fonts"));

        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string? anyTtf = null;
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories))
                {
                    found.TryAdd(Path.GetFileName(file), file);
                    anyTtf ??= file;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var name in PreferredFiles)
            if (found.TryGetValue(name, out var path)) return path;
        return anyTtf;
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
