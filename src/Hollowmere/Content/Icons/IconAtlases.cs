using Hollowmere.Engine.Imaging;
using Hollowmere.Engine.UI;

namespace Hollowmere.Content.Icons;

/// <summary>
/// Paints the game's icon atlases once per process and makes them known to the interface: their
/// sprite names and places go to the sprite atlas library (inline text sprites and images find
/// them there), their pictures stay here for the renderer to upload as textures.
/// </summary>
public static class IconAtlases
{
    private static ImageAtlas? _resources;
    private static ImageAtlas? _ui;

    public static ImageAtlas Resources => _resources ??= GameIcons.BuildResourceAtlas();
    public static ImageAtlas Ui => _ui ??= GameIcons.BuildUiAtlas();

    /// <summary>Both atlases, for the renderer.</summary>
    public static IEnumerable<ImageAtlas> All
    {
        get
        {
            yield return Resources;
            yield return Ui;
        }
    }

    public static void Register()
    {
        foreach (var atlas in All) SpriteAtlasLibrary.Register(ToSpriteAtlas(atlas));
    }

    public static SpriteAtlas ToSpriteAtlas(ImageAtlas atlas)
    {
        var sprites = new SpriteAtlas(atlas.Name, atlas.Image.Width, atlas.Image.Height);
        foreach (var r in atlas.Regions) sprites.Add(r.Name, r.X, r.Y, r.Width, r.Height);
        return sprites;
    }
}
