using System.Numerics;

namespace Hollowmere.Resources;

/// <summary>
/// Plays the sounds of resources by name from the game's sound bank, and remembers the last one so
/// the behaviour can be followed. Names are the game data's sound names ("hit_wood") or the shared
/// effects' names ("hitAddon").
/// </summary>
public static class ResourceSounds
{
    public const string HIT_ADDON = "hitAddon";
    public const string LOOT_START_FLY = "lootStartFly";
    public const string SPAWN_RESOURCE_TO_CONSUME = "spawnResourceToConsume";
    public const string RESOURCE_IS_CONSUMED = "resourceIsConsumed";
    public const string TOOL_STAND_DEACTIVATE = "toolStandDeactivate";

    public static int PlayCount { get; private set; }
    public static string LastPlayed { get; private set; } = "";
    public static Vector3 LastPosition { get; private set; }

    /// <summary>Plays a sound in 3D at a point; an empty name plays nothing.</summary>
    public static void Play3D(string? name, Vector3 position)
    {
        if (string.IsNullOrEmpty(name)) return;
        PlayCount++;
        LastPlayed = name;
        LastPosition = position;
        Hollowmere.Audio.GameAudio.Bank?.Get(name)?.Play3D(position);
    }

    internal static void ResetForNewProcess()
    {
        PlayCount = 0;
        LastPlayed = "";
        LastPosition = default;
    }
}
