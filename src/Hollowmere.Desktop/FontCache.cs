using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Desktop;

/// <summary>
/// Crisp text at every size: one glyph atlas per pixel size, rasterised from a TTF found in the
/// system font folders (Raylib's built-in bitmap font when there is none). The glyphs of a size
/// are rasterised on a worker thread and only the finished atlas is uploaded on the main thread:
/// sizes a scene will ask for are prepared ahead (<see cref="Prepare"/>), and a size first met
/// while drawing (a label popping up through every size on its way) is drawn from the nearest
/// atlas already made, scaled, until its own is ready, so no frame stops to rasterise. Measuring
/// at a size with no atlas yet rasterises just the text's own glyphs, so layout and glyphs still
/// agree. Drawing converts characters into a reused codepoint buffer, so it allocates nothing.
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

    /// <summary>Raylib's padding around each glyph in an atlas, as its own font loader uses.</summary>
    private const int GLYPH_PADDING = 4;

    // The font file is looked for and read on a worker from the program's start, while the window opens.
    private static Task<(string? Path, byte[]? Ttf)>? _fileRead;

    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<int, Task<Rasterised>> _rasterising = new();
    private readonly List<int> _ready = new();
    private readonly byte[]? _ttf;
    private readonly int[] _codepoints = Codepoints();
    private readonly HashSet<int> _codepointSet;
    // Glyph advances by size, for sizes measured before their atlas is made; dropped once it is.
    private readonly Dictionary<int, Dictionary<int, int>> _advances = new();
    private int[] _missing = new int[64];
    private int[] _scratch = new int[256];

    /// <summary>A size's glyphs and packed atlas picture, made on a worker; the main thread uploads the picture.</summary>
    private readonly record struct Rasterised(nint Glyphs, nint Recs, Image Atlas);

    /// <summary>Starts looking for the font file and reading it on a worker; the first cache made takes it.</summary>
    public static void ReadFileAhead() => _fileRead ??= Task.Run(ReadFile);

    public FontCache()
    {
        _codepointSet = new HashSet<int>(_codepoints);
        (FontPath, _ttf) = (_fileRead ?? Task.Run(ReadFile)).Result;
        _fileRead = null;
    }

    /// <summary>Prepares the few atlases that labels changing size every frame (world labels) are drawn from.</summary>
    public void PrepareScaled()
    {
        foreach (int px in ScaledSizes) Prepare(px);
    }

    private static (string?, byte[]?) ReadFile()
    {
        var path = FindFont();
        if (path == null)
        {
            Log.Warning("[Text] no TrueType font in the system font folders; using the built-in font.");
            return (null, null);
        }
        try { return (path, File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Text] cannot read {path}: {e.Message}; using the built-in font.");
            return (path, null);
        }
    }

    /// <summary>The font file in use, or null for Raylib's built-in font.</summary>
    public string? FontPath { get; }

    public void Draw(ReadOnlySpan<char> text, Vector2 raylibTopLeft, float size, Color tint, float extraSpacing = 0f)
    {
        int px = Pixels(size);
        var font = ForDrawing(px);
        int n = ToCodepoints(text);
        fixed (int* cp = _scratch) Raylib.DrawTextCodepoints(font, cp, n, raylibTopLeft, px, Spacing(px) + extraSpacing, tint);
    }

    /// <summary>
    /// Starts rasterising the atlas of a pixel size on a worker, unless it is made or on its way:
    /// for the sizes a scene's texts will ask for, before they are drawn.
    /// </summary>
    public void Prepare(float size)
    {
        int px = Pixels(size);
        if (_ttf == null || _fonts.ContainsKey(px) || _rasterising.ContainsKey(px)) return;
        _rasterising[px] = Task.Run(() => Rasterise(px));
    }

    /// <summary>The exact atlas when it is ready; else the nearest one made (the smallest larger one first), while the exact one is rasterised.</summary>
    private Font ForDrawing(int px)
    {
        if (_fonts.TryGetValue(px, out var font)) return font;
        if (_ttf != null)
        {
            Prepare(px);
            if (!_rasterising[px].IsCompleted && _ready.Count > 0)
            {
                int best = _ready[^1];
                for (int i = 0; i < _ready.Count; i++)
                    if (_ready[i] >= px) { best = _ready[i]; break; }
                return _fonts[best];
            }
        }
        return Get(px, out _);
    }

    /// <summary>
    /// Text whose size changes every frame (world labels as the camera moves): drawn from the
    /// smallest of a few fixed atlases at least as large and scaled down, so a moving label does
    /// not rasterise a new atlas for every size it passes through. The first call loads them all.
    /// </summary>
    public void DrawScaled(ReadOnlySpan<char> text, Vector2 raylibTopLeft, float size, Color tint, float extraSpacing = 0f)
    {
        int bucket = ScaledSizes[^1];
        for (int i = 0; i < ScaledSizes.Length; i++)
            if (ScaledSizes[i] >= size) { bucket = ScaledSizes[i]; break; }
        var font = ForDrawing(bucket);
        int n = ToCodepoints(text);
        fixed (int* cp = _scratch) Raylib.DrawTextCodepoints(font, cp, n, raylibTopLeft, size, Spacing(size) + extraSpacing, tint);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        int px = Pixels(size);
        if (_ttf != null && !_fonts.ContainsKey(px) && !(_rasterising.TryGetValue(px, out var made) && made.IsCompleted)
            && MeasureAhead(text, px) is { } ahead)
            return new Vector2(ahead, px);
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

    /// <summary>
    /// The width of a text at a size whose atlas is not made yet (a label whose size is animated,
    /// say): the advances of just the glyphs it uses, rasterised by the same loader at the same
    /// size, so the figure is the one the atlas will give; the atlas itself is made on a worker.
    /// Null when the font yields no glyphs.
    /// </summary>
    private float? MeasureAhead(ReadOnlySpan<char> text, int px)
    {
        Prepare(px);
        if (!_advances.TryGetValue(px, out var known)) _advances[px] = known = new Dictionary<int, int>();
        int n = ToCodepoints(text);
        int missing = 0;
        if (_missing.Length < n) _missing = new int[Math.Max(n, _missing.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            // As Raylib's glyph lookup does, a character outside the atlas's set is drawn as '?'.
            int c = _codepointSet.Contains(_scratch[i]) ? _scratch[i] : '?';
            _scratch[i] = c;
            if (!known.ContainsKey(c) && Array.IndexOf(_missing, c, 0, missing) < 0) _missing[missing++] = c;
        }
        if (missing > 0)
        {
            fixed (byte* data = _ttf)
            fixed (int* cp = _missing)
            {
                var glyphs = Raylib.LoadFontData(data, _ttf!.Length, px, cp, missing, FontType.Default);
                if (glyphs == null) return null;
                for (int j = 0; j < missing; j++)
                    known[_missing[j]] = glyphs[j].AdvanceX != 0 ? glyphs[j].AdvanceX : glyphs[j].Image.Width;
                Raylib.UnloadFontData(glyphs, missing);
            }
        }
        float width = 0f;
        for (int i = 0; i < n; i++)
        {
            width += known[_scratch[i]];
            if (i + 1 < n) width += Spacing(px);
        }
        return width;
    }

    private static int Pixels(float size) => Math.Clamp((int)MathF.Round(size), 6, 256);

    /// <summary>The exact atlas of a size, waiting for its worker (or rasterising it here) when it is not made yet.</summary>
    private Font Get(float size, out float drawSize)
    {
        int px = Pixels(size);
        drawSize = px;
        if (_fonts.TryGetValue(px, out var font)) return font;
        if (_ttf != null)
        {
            var glyphs = _rasterising.Remove(px, out var task) ? task.Result : Rasterise(px);
            font = Upload(px, glyphs);
        }
        else font = Raylib.GetFontDefault();
        _fonts[px] = font;
        _advances.Remove(px);
        int at = _ready.BinarySearch(px);
        if (at < 0) _ready.Insert(~at, px);
        return font;
    }

    /// <summary>Rasterises a size's glyphs and packs them into a picture; touches no GL state, so any thread may.</summary>
    private Rasterised Rasterise(int px)
    {
        fixed (byte* data = _ttf)
        fixed (int* cp = _codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, _ttf!.Length, px, cp, _codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, _codepoints.Length, px, GLYPH_PADDING, 0);
            return new Rasterised((nint)glyphs, (nint)recs, atlas);
        }
    }

    /// <summary>Makes the font of a rasterised size: its atlas uploaded as a texture, the glyphs kept (Raylib frees them with the font).</summary>
    private Font Upload(int px, Rasterised r)
    {
        if (r.Glyphs == 0) return Raylib.GetFontDefault();
        var font = new Font
        {
            BaseSize = px, GlyphCount = _codepoints.Length, GlyphPadding = GLYPH_PADDING,
            Glyphs = (GlyphInfo*)r.Glyphs, Recs = (Rectangle*)r.Recs, Texture = Raylib.LoadTextureFromImage(r.Atlas),
        };
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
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
        // Sizes still on their worker are waited for and their glyphs freed; their atlases were never uploaded.
        foreach (var task in _rasterising.Values)
        {
            var r = task.Result;
            if (r.Glyphs == 0) continue;
            Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, _codepoints.Length);
            Raylib.MemFree((void*)r.Recs);
            Raylib.UnloadImage(r.Atlas);
        }
        _rasterising.Clear();
        _ready.Clear();
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
