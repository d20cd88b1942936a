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
    private static Engine.Imaging.ImageAtlas? _resourcePictures;

    private static Engine.Imaging.ImageAtlas ResourcePictures => _resourcePictures ??= GameIcons.BuildResourceAtlas();

    public static SpriteAtlas Resources => _resources ??= SpriteAtlas.FromImage(ResourcePictures);

    /// <summary>The resource icons under the name the world buttons' labels use (the pack's "+N" button).</summary>
    public static SpriteAtlas ResourcesOverlay => _resourcesOverlay ??= SpriteAtlas.FromImage(ResourcePictures, GameIcons.RESOURCES_OVERLAY_ATLAS);

    public static SpriteAtlas Ui => _ui ??= SpriteAtlas.FromImage(GameIcons.BuildUiAtlas());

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
