/*
 * Feeds BuildingLayout good and faulty layouts and checks that a fault is reported as a
 * ContentException naming file, JSON path and problem. Faulty JSON goes through the Load helper,
 * which writes it to a temporary folder and loads it from there against the real game content. The
 * bridge cases also need the island's terrain file in that folder, and the shrine case leaves the
 * layout alone and alters the content instead.
 */
using Hollowmere.Content.Buildings;
using Hollowmere.Data;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Buildings;

public sealed class BuildingLayoutTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every case starts with an empty
    /// folder of its own, and Dispose removes it.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("layout");
    private readonly GameContent _content = GameContent.LoadDefault();

    public override void Dispose()
    {
        _root.Delete(recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// The file has to carry the name BuildingLayout looks for, since Load is given only the
    /// folder.
    /// </summary>
    private BuildingLayout Load(string json)
    {
        File.WriteAllText(Path.Combine(_root.FullName, BuildingLayout.FILE), json);
        return BuildingLayout.Load(_root.FullName, _content);
    }

    [Fact]
    public void TheShippedLayoutPlacesKnownBuildingsUnderDistinctIndices()
    {
        var layout = BuildingLayout.LoadDefault(_content);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(layout.buildings);
        Assert.All(layout.buildings, b => Assert.NotNull(_content.GetBuilding(b.data)));
    }

    /// <summary>
    /// Each row holds one fault. A clash is reported at the later user and names the earlier one:
    /// two buildings on index 2 give the path of buildings[1] and a problem pointing to
    /// buildings[0]. Index 1 clashes even though the JSON never mentions the Cauldron, so its index
    /// has a default. For a missing field the path stops at the object and the problem names the
    /// field.
    /// </summary>
    [Theory]
    [InlineData("""{"buildings":[{"data":"Barn","elementIndex":2}]}""", "$.buildings[0].data", "no building 'Barn'")]
    [InlineData("""{"buildings":[{"data":"Sawmill","elementIndex":0}]}""", "$.buildings[0].elementIndex", "from 1")]
    [InlineData("""{"buildings":[{"data":"Sawmill","elementIndex":2},{"data":"Quarry","elementIndex":2}]}""", "$.buildings[1].elementIndex", "already used at $.buildings[0].elementIndex")]
    [InlineData("""{"buildings":[{"data":"Sawmill","elementIndex":1}]}""", "$.buildings[0].elementIndex", "already used at $.cauldronElementIndex")]
    [InlineData("""{"buildings":[{"data":"Sawmill","elementIndex":2,"accent":"woody"}]}""", "$.buildings[0].accent", "not a colour")]
    [InlineData("""{"buildings":[{"data":"Sawmill","elementIndex":2,"look":"Castle"}]}""", "$.buildings[0].look", "Castle")]
    [InlineData("""{"buildings":[{"data":"Sawmill","elementIndex":2,"height":3}]}""", "$.buildings[0].height", "height")]
    [InlineData("""{"buildings":[{"elementIndex":2}]}""", "$.buildings[0]", "data")]
    [InlineData("""{"buildings":[{"data":"KrakenShrine","elementIndex":6,"type":"KrakenShrine"}]}""", "$.buildings[0].kraken", "needs its Kraken's place")]
    [InlineData("""{"buildings":[{"data":"Sawmill","elementIndex":2,"kraken":{"x":0,"z":40,"areaX":0,"areaZ":33}}]}""", "$.buildings[0].kraken", "only the Kraken shrine")]
    [InlineData("""{"buildings":[{"data":"Sawmill","elementIndex":2,"type":"Cauldron"}]}""", "$.buildings[0].type", "Decor, Bridge or KrakenShrine")]
    [InlineData("""{"buildings":[{"data":"KrakenShrine","elementIndex":6,"type":"KrakenShrine","kraken":{"x":0,"z":40}}]}""", "$.buildings[0].kraken", "area")]
    [InlineData("""{"structures":[{"data":"Chapel","elementIndex":1,"x":0,"z":9}]}""", "$.structures[0].elementIndex", "already used at $.cauldronElementIndex")]
    [InlineData("""{"buildings":[{"data":"Sawmill","elementIndex":2}],"structures":[{"data":"Chapel","elementIndex":2,"x":0,"z":9}]}""", "$.structures[0].elementIndex", "already used at $.buildings[0].elementIndex")]
    [InlineData("""{"structures":[{"data":"Chapel","elementIndex":6,"x":0,"z":9},{"data":"Cottage","elementIndex":6,"x":9,"z":0}]}""", "$.structures[1].elementIndex", "already used at $.structures[0].elementIndex")]
    [InlineData("""{"structures":[{"data":"Sawmill","elementIndex":6,"x":0,"z":9}]}""", "$.structures[0].data", "autoCalculateUnlockLevel")]
    [InlineData("""{"structures":[{"data":"Chapel","elementIndex":6,"z":9}]}""", "$.structures[0]", "x")]
    [InlineData("""{"structures":[{"data":"Chapel","elementIndex":6,"x":0,"z":9,"look":"Tower"}]}""", "$.structures[0].look", "Tower")]
    public void AFaultyLayoutNamesTheFileThePathAndTheProblem(string json, string path, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Load(json));
        // The file is named relative to the content, not by the temporary folder it was read from.
        Assert.Equal("content/building_layout.json", e.File);
        // Only the start of the path is compared, so a row may give the enclosing object and leave
        // the exact field open.
        Assert.StartsWith(path, e.JsonPath, StringComparison.Ordinal);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last three rows move one end of a bridge at a time. With its foot at (50.6, -42.4) and
    /// landing at (68, -57.1) the span is about 22.8 units; moving the foot to X 10 stretches it to
    /// about 59.8, which is over the limit.
    /// </summary>
    [Theory]
    [InlineData("""{"buildings":[{"data":"SouthEastBridge","elementIndex":80,"type":"Bridge","x":50.6,"z":-42.4}]}""", "$.buildings[0].landing", "needs its landing")]
    [InlineData("""{"buildings":[{"data":"Sawmill","elementIndex":2,"landing":{"x":0,"z":9}}]}""", "$.buildings[0].landing", "only a bridge")]
    [InlineData("""{"buildings":[{"data":"SouthEastBridge","elementIndex":80,"type":"Bridge","x":80,"z":-70,"landing":{"x":68.0,"z":-57.1}}]}""", "$.buildings[0]", "foot (80, -70) is not on the island's walkable ground")]
    [InlineData("""{"buildings":[{"data":"SouthEastBridge","elementIndex":80,"type":"Bridge","x":50.6,"z":-42.4,"landing":{"x":60,"z":-48}}]}""", "$.buildings[0]", "landing (60, -48) is not on an islet")]
    [InlineData("""{"buildings":[{"data":"SouthEastBridge","elementIndex":80,"type":"Bridge","x":10,"z":-42.4,"landing":{"x":68.0,"z":-57.1}}]}""", "$.buildings[0]", "longer than")]
    public void ABridgeMustSpanWaterFromTheIslandToAnIslet(string json, string path, string problem)
    {
        // The bridges are checked against the island they stand on.
        File.Copy(Path.Combine(ContentLoader.LocateRoot(), Hollowmere.Content.IslandTerrainData.FILE), Path.Combine(_root.FullName, Hollowmere.Content.IslandTerrainData.FILE));
        // Load adds the layout next to the copied terrain, so both are read from the same folder.
        var e = Assert.Throws<ContentException>(() => Load(json));
        Assert.StartsWith(path, e.JsonPath, StringComparison.Ordinal);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileIsReportedAsSuch()
    {
        // Calls BuildingLayout.Load directly, as the helper would write the very file that must be
        // missing. With no document to point into, the path is the root, "$".
        var e = Assert.Throws<ContentException>(() => BuildingLayout.Load(_root.FullName, _content));
        Assert.Equal("$", e.JsonPath);
        Assert.Equal("the file is missing", e.Problem);
    }

    [Fact]
    public void AShrineThatAsksForFishIsRejectedForItCouldNeverBeFinished()
    {
        var shrine = _content.GetBuilding("KrakenShrine")!;
        // The last entry is the shrine's final level. It is changed in place inside _content, so
        // the load below sees the added fish.
        var summoning = shrine.requirements[^1];
        summoning.resources = [.. summoning.resources, new BuildingData.ResourceRequirements(Hollowmere.Core.LootElement.Type.Fish, 10)];

        // Uses the shipped layout, so the altered shrine is the only thing changed from the normal
        // content.
        var e = Assert.Throws<ContentException>(() => BuildingLayout.Load(Hollowmere.Data.ContentLoader.LocateRoot(), _content));
        Assert.Equal("content/buildings/KrakenShrine.json", e.File);
        // Worked out after the fish was appended, so Length - 1 is the fish's own place: with two
        // resources before, the path would end in resources[2].type.
        Assert.Equal($"$.requirements[{shrine.requirements.Count - 1}].resources[{summoning.resources.Length - 1}].type", e.JsonPath);
        Assert.Contains("cannot ask for Fish", e.Problem, StringComparison.Ordinal);
    }
}
