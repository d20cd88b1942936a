using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The sprite atlases the game has loaded, by name; rich-text sprite tags and images find their
/// sprites here. A tag that names no atlas uses <see cref="DefaultAtlasName"/>.
/// </summary>
public static class SpriteAtlasLibrary
{
    // Each world loads its own atlases.
    private sealed class Values
    {
        public readonly Dictionary<string, SpriteAtlas> Atlases = new(StringComparer.Ordinal);
        public string DefaultAtlasName = "Default";
    }

    private static Values S => World.Current.Service<Values>();
    private static Dictionary<string, SpriteAtlas> Atlases => S.Atlases;

    public static string DefaultAtlasName { get => S.DefaultAtlasName; set => S.DefaultAtlasName = value; }

    public static void Register(SpriteAtlas atlas) => Atlases[atlas.Name] = atlas;

    public static bool TryGet(string name, out SpriteAtlas atlas) => Atlases.TryGetValue(name, out atlas!);

    public static IReadOnlyCollection<SpriteAtlas> All => Atlases.Values;

    /// <summary>The sprite a rich-text sprite run names, or none when its atlas or sprite is missing.</summary>
    public static UiSprite? Resolve(in TextRun run)
    {
        if (run.Kind != TextRunKind.Sprite || !Atlases.TryGetValue(run.Atlas ?? DefaultAtlasName, out var atlas)) return null;
        return run.SpriteName != null ? atlas.Get(run.SpriteName) : atlas.Get(run.SpriteIndex);
    }

    public static void Clear() => Atlases.Clear();
}
