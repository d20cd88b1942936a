using Hollowmere.Engine.UI;

namespace Hollowmere.Content.Icons;

/// <summary>
/// Makes the painted icon atlases available to images and rich-text sprite tags. The pictures are
/// painted once per run; registering again (a scene reload, another world) reuses them, and the
/// renderer uploads each atlas's picture before its first sprite is drawn.
/// </summary>
public static class IconAtlases
{
    private static SpriteAtlas? _resources, _ui;

    public static SpriteAtlas Resources => _resources ??= SpriteAtlas.FromImage(GameIcons.BuildResourceAtlas());
    public static SpriteAtlas Ui => _ui ??= SpriteAtlas.FromImage(GameIcons.BuildUiAtlas());

    public static IEnumerable<SpriteAtlas> All
    {
        get
        {
            yield return Resources;
            yield return Ui;
        }
    }

    public static void Register()
    {
        SpriteAtlasLibrary.Register(Resources);
        SpriteAtlasLibrary.Register(Ui);
    }
}
