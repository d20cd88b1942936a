using Hollowmere.Engine.UI;

namespace Hollowmere.Content.Icons;

/// <summary>
/// Makes the painted icon atlases available to images and rich-text sprite tags. The pictures are
/// painted once per run; registering again (a scene reload, another world) reuses them, and the
/// renderer uploads each atlas's picture before its first sprite is drawn.
/// </summary>
public static class IconAtlases
{
    private static SpriteAtlas? _resources, _resourcesOverlay, _ui;
    // Painted by whichever thread asks first; the program starts both on workers while the window opens.
    private static readonly Lazy<Engine.Imaging.ImageAtlas> ResourcePicturesPainted = new(GameIcons.BuildResourceAtlas);
    private static readonly Lazy<Engine.Imaging.ImageAtlas> UiPicturesPainted = new(GameIcons.BuildUiAtlas);

    private static Engine.Imaging.ImageAtlas ResourcePictures => ResourcePicturesPainted.Value;

    /// <summary>Paints the pictures now (on a worker thread, say), so registering later finds them ready.</summary>
    public static void Paint()
    {
        _ = ResourcePicturesPainted.Value;
        _ = UiPicturesPainted.Value;
    }

    /// <summary>The painted pictures (painting them first if needed), for a renderer to prepare their uploads.</summary>
    public static Engine.Imaging.Image[] Pictures => [ResourcePictures.Image, UiPicturesPainted.Value.Image];

    public static SpriteAtlas Resources => _resources ??= SpriteAtlas.FromImage(ResourcePictures);

    /// <summary>The resource icons under the name the world buttons' labels use (the pack's "+N" button).</summary>
    public static SpriteAtlas ResourcesOverlay => _resourcesOverlay ??= SpriteAtlas.FromImage(ResourcePictures, GameIcons.RESOURCES_OVERLAY_ATLAS);

    public static SpriteAtlas Ui => _ui ??= SpriteAtlas.FromImage(UiPicturesPainted.Value);

    public static IEnumerable<SpriteAtlas> All
    {
        get
        {
            yield return Resources;
            yield return ResourcesOverlay;
            yield return Ui;
        }
    }

    public static void Register()
    {
        SpriteAtlasLibrary.Register(Resources);
        SpriteAtlasLibrary.Register(ResourcesOverlay);
        SpriteAtlasLibrary.Register(Ui);
    }
}
