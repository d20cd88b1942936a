using Hollowmere.Engine.Imaging;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A named set of sprites sharing one texture; the order sprites were added in is the atlas order
/// that rich-text indices and <see cref="Names"/> follow. An atlas painted at start carries its
/// <see cref="Image"/>, which the renderer uploads once as the texture.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly List<UiSprite> _sprites = new();
    private readonly List<string> _names = new();
    private readonly Dictionary<string, UiSprite> _byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, int textureWidth = 0, int textureHeight = 0)
    {
        Name = name;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
    }

    /// <summary>
    /// Builds the sprites of a packed picture atlas, in its order, keeping the picture for the
    /// renderer; under another <paramref name="name"/> the same picture serves a second atlas name.
    /// </summary>
    public static SpriteAtlas FromImage(ImageAtlas packed, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(packed);
        var atlas = new SpriteAtlas(name ?? packed.Name, packed.Image.Width, packed.Image.Height) { Image = packed.Image };
        var regions = packed.Regions;
        for (int i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            atlas.Add(r.Name, r.X, r.Y, r.Width, r.Height);
        }
        return atlas;
    }

    public string Name { get; }

    /// <summary>The texture's pixels, when the game painted them; null when the texture comes from elsewhere.</summary>
    public Image? Image { get; private init; }

    public int TextureWidth { get; }
    public int TextureHeight { get; }
    public int Count => _sprites.Count;

    /// <summary>Sprite names in atlas order.</summary>
    public IReadOnlyList<string> Names => _names;

    public IReadOnlyList<UiSprite> Sprites => _sprites;

    /// <summary>Adds a sprite at the end; a name already present is refused, since lookups by name would be ambiguous.</summary>
    public UiSprite Add(string name, int x, int y, int width, int height, float border = 0f)
    {
        if (_byName.ContainsKey(name)) throw new ArgumentException($"Atlas '{Name}' already has a sprite named '{name}'.", nameof(name));
        var s = new UiSprite(this, _sprites.Count, name, x, y, width, height, border);
        _sprites.Add(s);
        _names.Add(name);
        _byName[name] = s;
        return s;
    }

    public bool TryGet(string name, out UiSprite sprite) => _byName.TryGetValue(name, out sprite!);

    public UiSprite? Get(string name) => _byName.GetValueOrDefault(name);

    public UiSprite? Get(int index) => (uint)index < (uint)_sprites.Count ? _sprites[index] : null;
}
