using Hollowmere.Core;

namespace Hollowmere.UI;

/// <summary>
/// The sprites of the "Resources_Atlas": one flat icon per storable resource. Every name carries
/// the 14-character prefix "resource_icon_" before the resource's name split at its capitals.
/// </summary>
public static class ResourceIconAtlas
{
    public const string PREFIX = "resource_icon_";

    public static readonly IReadOnlyList<string> SpriteNames =
    [
        PREFIX + "Wood",
        PREFIX + "Stone",
        PREFIX + "Mushroom",
        PREFIX + "Pumpkin",
        PREFIX + "Corrupted_Wood",
        PREFIX + "Corrupted_Stone",
        PREFIX + "Corrupted_Mushroom",
        PREFIX + "Corrupted_Pumpkin",
        PREFIX + "Fish",
        PREFIX + "Follower",
    ];

    public static void Register() => SpriteAtlas.Register(LootElement.RESOURCES_ATLAS, SpriteNames);
}
