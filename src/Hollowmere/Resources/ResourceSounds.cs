using Hollowmere.Engine.Core;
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

    // What each world last played.
    private sealed class Played
    {
        public int Count;
        public string Last = "";
        public Vector3 Position;
    }

    private static Played Record => World.Current.Service<Played>();

    public static int PlayCount => Record.Count;
    public static string LastPlayed => Record.Last;
    public static Vector3 LastPosition => Record.Position;

    /// <summary>Plays a sound in 3D at a point; an empty name plays nothing.</summary>
    public static void Play3D(string? name, Vector3 position)
    {
        if (string.IsNullOrEmpty(name)) return;
        var record = Record;
        record.Count++;
        record.Last = name;
        record.Position = position;
        Hollowmere.Audio.GameAudio.Bank?.Get(name)?.Play3D(position);
    }
}
