using Hollowmere.Data;
using Newtonsoft.Json;

namespace Hollowmere.Content.Buildings;

/// <summary>
/// Where the island's buildings and corruptable structures stand, read from
/// content/building_layout.json. Element indices key the level save: existing ones never change,
/// new save objects take the next free number, and no two save objects share one.
/// </summary>
public sealed class BuildingLayout
{
    public const string FILE = "building_layout.json";

    /// <summary>No island reaches further from its centre than this.</summary>
    public const float MAX_REACH = 200f;

    public enum Look
    {
        Cabin,
        Quarry,
        Shrine,
    }

    /// <summary>Where the shrine's Kraken rises (<c>x</c>, <c>z</c>, out in the sea) and where the player brings it animals (<c>areaX</c>, <c>areaZ</c>, on the shore).</summary>
    public sealed class KrakenSpot
    {
        [JsonProperty(Required = Required.Always)] public float x;
        [JsonProperty(Required = Required.Always)] public float z;
        [JsonProperty(Required = Required.Always)] public float areaX;
        [JsonProperty(Required = Required.Always)] public float areaZ;
    }

    /// <summary>Where a bridge comes down on its islet; the bridge itself stands at its entry's x, z on the island.</summary>
    public sealed class Landing
    {
        [JsonProperty(Required = Required.Always)] public float x;
        [JsonProperty(Required = Required.Always)] public float z;
    }

    public sealed class Entry
    {
        [JsonProperty(Required = Required.Always)] public string data = "";
        [JsonProperty(Required = Required.Always)] public int elementIndex;
        public float x;
        public float z;
        public float yaw;
        public Look look = Look.Cabin;
        public string accent = "#7E5530";
        public Hollowmere.Buildings.Building.Type type = Hollowmere.Buildings.Building.Type.Decor;
        public KrakenSpot? kraken;

        /// <summary>A bridge's far end, on its islet.</summary>
        public Landing? landing;
    }

    public enum StructureLook
    {
        Ruin,
        House,
        /// <summary>A small house, for a home close to the Cauldron that the first spread covers.</summary>
        Hut,
    }

    /// <summary>
    /// A ruin or house that the spreading corruption turns; its small decor building (a building
    /// data whose unlock level follows the corruption) rises there and evolves it from level 1.
    /// </summary>
    public sealed class StructureEntry
    {
        [JsonProperty(Required = Required.Always)] public string data = "";
        [JsonProperty(Required = Required.Always)] public int elementIndex;
        [JsonProperty(Required = Required.Always)] public float x;
        [JsonProperty(Required = Required.Always)] public float z;

        /// <summary>Degrees; absent, the structure turns its front (and its area) to the Cauldron.</summary>
        public float? yaw;

        public StructureLook look = StructureLook.Ruin;

        /// <summary>Save key of the villager who lives here (a follower creator beside it); absent, nobody lives here.</summary>
        public int followerElementIndex;

        /// <summary>The yaw that points the structure's front at the island's centre.</summary>
        public float FacingYaw => yaw ?? MathF.Atan2(x, z) * 180f / MathF.PI;
    }

    public int cauldronElementIndex = 1;
    public List<Entry> buildings = new();
    public List<StructureEntry> structures = new();

    /// <summary>The layout checked with the rest of the content at start, else read now.</summary>
    public static BuildingLayout LoadDefault(GameContent content) => content.Layout ?? Load(ContentLoader.LocateRoot(), content);

    /// <summary>Reads and checks the layout; any fault names the file, the JSON path and the problem.</summary>
    public static BuildingLayout Load(string root, GameContent content)
    {
        var layout = ContentLoader.Read<BuildingLayout>(root, FILE);
        // Bridges are checked against the ground they span, when the folder has an island.
        IslandTerrain? terrain = File.Exists(Path.Combine(root, IslandTerrainData.FILE)) ? IslandTerrain.Shared(root) : null;
        layout.Check(ContentLoader.Relative(FILE), content, terrain);
        return layout;
    }

    private static void CheckType(string file, string at, Entry entry, GameContent content, IslandTerrain? terrain)
    {
        if (entry.kraken != null && entry.type != Hollowmere.Buildings.Building.Type.KrakenShrine) throw new ContentException(file, at + ".kraken", "only the Kraken shrine has a Kraken");
        if (entry.landing != null && entry.type != Hollowmere.Buildings.Building.Type.Bridge) throw new ContentException(file, at + ".landing", "only a bridge has a landing");
        switch (entry.type)
        {
            case Hollowmere.Buildings.Building.Type.Decor:
                return;
            case Hollowmere.Buildings.Building.Type.KrakenShrine:
                if (entry.kraken == null) throw new ContentException(file, at + ".kraken", "the Kraken shrine needs its Kraken's place (x, z out at sea, areaX, areaZ on the shore)");
                CheckNoFish(entry.data, content.GetBuilding(entry.data)!);
                return;
            case Hollowmere.Buildings.Building.Type.Bridge:
                if (entry.landing == null) throw new ContentException(file, at + ".landing", "a bridge needs its landing (x, z) on an islet");
                if (terrain != null && BridgeProblem(entry, terrain) is { } problem) throw new ContentException(file, at, problem);
                return;
            default:
                throw new ContentException(file, at + ".type", $"{entry.type} is not laid out from this file (Decor, Bridge or KrakenShrine)");
        }
    }

    /// <summary>Longest span a bridge may have, in units.</summary>
    public const float MAX_BRIDGE_SPAN = 40f;

    /// <summary>
    /// A bridge starts on walkable island ground, comes down on walkable islet ground, and spans
    /// water on the way: otherwise there is nothing for it to open, or nowhere to walk onto it.
    /// </summary>
    public static string? BridgeProblem(Entry entry, IslandTerrain terrain)
    {
        var landing = entry.landing!;
        float walkable = terrain.Data.seaLevel + IslandTerrain.WALKABLE_ABOVE_SEA;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (terrain.HeightAt(entry.x, entry.z) < walkable || terrain.IsletAt(entry.x, entry.z) >= 0)
            return string.Create(inv, $"the bridge's foot ({entry.x}, {entry.z}) is not on the island's walkable ground");
        if (terrain.HeightAt(landing.x, landing.z) < walkable || terrain.IsletAt(landing.x, landing.z) < 0)
            return string.Create(inv, $"the bridge's landing ({landing.x}, {landing.z}) is not on an islet's walkable ground");
        float dx = landing.x - entry.x, dz = landing.z - entry.z;
        if (MathF.Sqrt(dx * dx + dz * dz) > MAX_BRIDGE_SPAN) return $"the bridge is longer than {MAX_BRIDGE_SPAN} units";
        for (int i = 1; i < 20; i++)
            if (terrain.HeightAt(entry.x + dx * i / 20f, entry.z + dz * i / 20f) < walkable) return null;
        return "the bridge spans no water: its islet can already be walked to";
    }

    /// <summary>Fish only come from the summoned Kraken, so a shrine level that asks for fish could never be reached.</summary>
    private static void CheckNoFish(string name, BuildingData data)
    {
        var file = $"{ContentLoader.FOLDER}/{ContentLoader.BUILDINGS_FOLDER}/{name}.json";
        for (int i = 0; i < data.requirements.Count; i++)
        {
            var resources = data.requirements[i].resources;
            for (int j = 0; j < resources.Length; j++)
                if (resources[j].type == Core.LootElement.Type.Fish)
                    throw new ContentException(file, $"$.requirements[{i}].resources[{j}].type", "the Kraken shrine cannot ask for Fish: fish only come from the Kraken it summons");
        }
    }

    private void Check(string file, GameContent content, IslandTerrain? terrain)
    {
        if (cauldronElementIndex <= 0) throw new ContentException(file, "$.cauldronElementIndex", "an element index is a whole number from 1");
        var seen = new Dictionary<int, string> { [cauldronElementIndex] = "$.cauldronElementIndex" };
        for (int i = 0; i < buildings.Count; i++)
        {
            var at = $"$.buildings[{i}]";
            var entry = buildings[i] ?? throw new ContentException(file, at, "an entry is null");
            if (entry.data == ContentLoader.CAULDRON)
                throw new ContentException(file, at + ".data", "the Cauldron stands at the centre under $.cauldronElementIndex; an island has one");
            if (content.GetBuilding(entry.data) == null)
                throw new ContentException(file, at + ".data", $"there is no building '{entry.data}' in {ContentLoader.FOLDER}/{ContentLoader.BUILDINGS_FOLDER}");
            CheckIndex(file, seen, entry.elementIndex, at + ".elementIndex");
            if (MathF.Abs(entry.x) > MAX_REACH || MathF.Abs(entry.z) > MAX_REACH)
                throw new ContentException(file, at, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({entry.x}, {entry.z}) is more than {MAX_REACH} units from the centre, past any island"));
            if (!Engine.Maths.Color.TryParseHtml(entry.accent, out _))
                throw new ContentException(file, at + ".accent", $"'{entry.accent}' is not a colour like \"#A8733F\"");
            CheckType(file, at, entry, content, terrain);
        }
        for (int i = 0; i < structures.Count; i++)
        {
            var at = $"$.structures[{i}]";
            var entry = structures[i] ?? throw new ContentException(file, at, "an entry is null");
            var data = content.GetBuilding(entry.data)
                ?? throw new ContentException(file, at + ".data", $"there is no building '{entry.data}' in {ContentLoader.FOLDER}/{ContentLoader.BUILDINGS_FOLDER}");
            if (!data.autoCalculateUnlockLevel)
                throw new ContentException(file, at + ".data", $"'{entry.data}' unlocks at a fixed level; a structure's building unlocks when the corruption covers it (autoCalculateUnlockLevel true)");
            CheckIndex(file, seen, entry.elementIndex, at + ".elementIndex");
            if (entry.followerElementIndex != 0) CheckIndex(file, seen, entry.followerElementIndex, at + ".followerElementIndex");
        }
    }

    /// <summary>Every save object's index is a whole number from 1 that no other save object uses.</summary>
    private static void CheckIndex(string file, Dictionary<int, string> seen, int index, string at)
    {
        if (index <= 0) throw new ContentException(file, at, "an element index is a whole number from 1");
        if (seen.TryGetValue(index, out var first))
            throw new ContentException(file, at, $"{index} is already used at {first}; saves are keyed by it");
        seen[index] = at;
    }
}
