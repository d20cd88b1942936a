namespace Hollowmere.UI;

/// <summary>
/// Named sprite atlases of the rich-text renderer: each is a list of sprite names, in atlas order.
/// The icon builders register what they draw; inline sprite tags name an atlas and a sprite.
/// </summary>
public static class SpriteAtlas
{
    private static readonly Dictionary<string, IReadOnlyList<string>> Atlases = new(StringComparer.Ordinal);

    public static void Register(string atlasName, IReadOnlyList<string> spriteNames) => Atlases[atlasName] = spriteNames;

    /// <summary>The atlas's sprite names, or nothing when no atlas has that name.</summary>
    public static IReadOnlyList<string>? Load(string atlasName) => Atlases.GetValueOrDefault(atlasName);

    internal static void Clear() => Atlases.Clear();
}
