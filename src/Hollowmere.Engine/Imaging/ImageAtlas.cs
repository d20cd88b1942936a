namespace Hollowmere.Engine.Imaging;

/// <summary>A named picture's place in a packed atlas, in pixels from the top left.</summary>
public readonly record struct AtlasRegion(string Name, int X, int Y, int Width, int Height);

/// <summary>
/// Many small pictures packed into one image (so the renderer binds one texture), with their
/// names in the order they were added.
/// </summary>
public sealed class ImageAtlas
{
    private readonly List<AtlasRegion> _regions;
    private readonly Dictionary<string, int> _byName;

    private ImageAtlas(string name, Image image, List<AtlasRegion> regions)
    {
        Name = name;
        Image = image;
        _regions = regions;
        _byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < regions.Count; i++) _byName[regions[i].Name] = i;
    }

    public string Name { get; }
    public Image Image { get; }
    public IReadOnlyList<AtlasRegion> Regions => _regions;

    public bool TryGetRegion(string name, out AtlasRegion region)
    {
        if (_byName.TryGetValue(name, out int i)) { region = _regions[i]; return true; }
        region = default;
        return false;
    }

    /// <summary>Packs the pictures in rows (tallest first fits best; order of names is kept as given).</summary>
    public static ImageAtlas Pack(string name, IReadOnlyList<(string Name, Image Image)> pictures, int width = 1024, int padding = 2)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (n, img) in pictures)
        {
            if (!names.Add(n)) throw new ArgumentException($"Atlas '{name}' has two pictures named '{n}'.");
            if (img.Width + 2 * padding > width) throw new ArgumentException($"Picture '{n}' ({img.Width} px) is wider than atlas '{name}' ({width} px).");
        }
        var regions = new List<AtlasRegion>(pictures.Count);
        int x = padding, y = padding, rowHeight = 0;
        foreach (var (n, img) in pictures)
        {
            if (x + img.Width + padding > width)
            {
                x = padding;
                y += rowHeight + padding;
                rowHeight = 0;
            }
            regions.Add(new AtlasRegion(n, x, y, img.Width, img.Height));
            x += img.Width + padding;
            rowHeight = Math.Max(rowHeight, img.Height);
        }
        int height = NextPowerOfTwo(y + rowHeight + padding);
        var atlas = new Image(width, height);
        for (int i = 0; i < pictures.Count; i++) atlas.Blit(pictures[i].Image, regions[i].X, regions[i].Y);
        return new ImageAtlas(name, atlas, regions);
    }

    private static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
