using Hollowmere.Data;
using Newtonsoft.Json;

namespace Hollowmere.Content.Buildings;

/// <summary>
/// Where the island's buildings stand, read from content/building_layout.json. Element indices
/// key the level save: existing ones never change, new buildings take the next free number.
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
    }

    public int cauldronElementIndex = 1;
    public List<Entry> buildings = new();

    /// <summary>The layout checked with the rest of the content at start, else read now.</summary>
    public static BuildingLayout LoadDefault(GameContent content) => content.Layout ?? Load(ContentLoader.LocateRoot(), content);

    /// <summary>Reads and checks the layout; any fault names the file, the JSON path and the problem.</summary>
    public static BuildingLayout Load(string root, GameContent content)
    {
        var layout = ContentLoader.Read<BuildingLayout>(root, FILE);
        layout.Check(ContentLoader.Relative(FILE), content);
        return layout;
    }

    private void Check(string file, GameContent content)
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
            if (entry.elementIndex <= 0)
                throw new ContentException(file, at + ".elementIndex", "an element index is a whole number from 1");
            if (seen.TryGetValue(entry.elementIndex, out var first))
                throw new ContentException(file, at + ".elementIndex", $"{entry.elementIndex} is already used at {first}; saves are keyed by it");
            seen[entry.elementIndex] = at + ".elementIndex";
            if (MathF.Abs(entry.x) > MAX_REACH || MathF.Abs(entry.z) > MAX_REACH)
                throw new ContentException(file, at, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({entry.x}, {entry.z}) is more than {MAX_REACH} units from the centre, past any island"));
            if (!Engine.Maths.Color.TryParseHtml(entry.accent, out _))
                throw new ContentException(file, at + ".accent", $"'{entry.accent}' is not a colour like \"#A8733F\"");
        }
    }
}
