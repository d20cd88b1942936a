using Hollowmere.Engine.UI;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Core;

/// <summary>
/// The scene's shared templates and the game data, on the bootstrap object; reached as
/// <c>The.Resources</c>. Also owns the process-wide map from resource type to icon name.
/// </summary>
public sealed class GameResources : Component
{
    /// <summary>Length of the atlas prefix that sprite names carry before the resource's name.</summary>
    public const int ICON_PREFIX_LENGTH = 14;

    public CameraController? cameraController;
    public Template<global::Hollowmere.Player.Player>? playerTemplate;
    public Template<WorldText>? worldTextTemplate;
    public Template<WorldText>? worldOverlayTextTemplate;
    public Template<UIResourcePackAd>? resourcePackAdTemplate;
    public Template<UIWorldResourceRequirement>? resourceRequirementBubble;
    public Template<UIWorldFollowerRequirement>? followerRequirementBubble;
    public Template<Followers.Follower>? followerTemplate;
    public GameResourcesData database = new();

    // Built from the world's resource atlas, so kept per world.
    private sealed class IconMap
    {
        public readonly Dictionary<LootElement.Type, string> Names = new();
        public int Builds;
    }

    private static IconMap Icons => World.Current.Service<IconMap>();
    private static Dictionary<LootElement.Type, string> ResourceIcons => Icons.Names;

    protected override void Awake() => The.Resources = this;

    /// <summary>The icon name of a resource for inline sprite tags; "" for a type without an icon.</summary>
    public static string GetResourceIconName(LootElement.Type type)
    {
        if (ResourceIcons.Count == 0) BuildIconMap();
        return ResourceIcons.GetValueOrDefault(type, "");
    }

    // Each sprite's name, without its atlas prefix, is matched against every type's name split at
    // its capitals (CorruptedWood: Corrupted_Wood); a later equal sprite wins.
    private static void BuildIconMap()
    {
        Icons.Builds++;
        if (!SpriteAtlasLibrary.TryGet(LootElement.RESOURCES_ATLAS, out var atlas)) return;
        var sprites = atlas.Names;
        var types = Enum.GetValues<LootElement.Type>();
        foreach (var sprite in sprites)
        {
            if (sprite.Length < ICON_PREFIX_LENGTH) continue;
            var shortName = sprite[ICON_PREFIX_LENGTH..];
            foreach (var type in types)
                if (shortName == type.ToString().SplitPascalCase("_")) ResourceIcons[type] = sprite;
        }
    }

    /// <summary>How many times the world's icon map was built; it should be once.</summary>
    internal static int IconMapBuilds => Icons.Builds;
}
