using Hollowmere.Engine.UI;

namespace Hollowmere.Content.Icons;

/// <summary>
/// Makes the painted icon atlases available to images and rich-text sprite tags. The pictures are
/// painted once per run; registering again (a scene reload, another world) reuses them.
/// </summary>
public static class IconAtlases
{
    private static SpriteAtlas? _resources, _ui;

    public static void Register()
    {
        _resources ??= SpriteAtlas.FromImage(GameIcons.BuildResourceAtlas());
        _ui ??= SpriteAtlas.FromImage(GameIcons.BuildUiAtlas());
        SpriteAtlasLibrary.Register(_resources);
        SpriteAtlasLibrary.Register(_ui);
    }
}
