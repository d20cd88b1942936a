/*
 * Loads the shipped content as it stands, then damaged copies of it, and checks that the loader
 * refuses each fault with the right file, JSON path and problem. Tests that damage something first
 * call `CopyContent` to fill a temporary folder, then edit, move or delete one thing there and
 * load from that folder. The shipped files themselves are never written to. The edits search for
 * exact text, so changing the shipped JSON can mean updating the rows here.
 */
using Hollowmere.Core;
using Hollowmere.Data;

namespace Hollowmere.Tests.Data;

public class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case damages its own
    /// folder and `Dispose` removes it afterwards.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("hollowmere-content-");

    public void Dispose()
    {
        _root.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void TheShippedContentLoadsWithEveryNodeToolAndBuilding()
    {
        var content = ContentLoader.Load(ContentLoader.LocateRoot());
        var db = content.database;

        // Walking the enum means that a newly added type without data fails here. `Invalid` is
        // left out because it marks the absence of a type.
        foreach (var type in Enum.GetValues<GatherableType>().Where(t => t != GatherableType.Invalid))
            Assert.NotNull(db.GetGatherableData(type));
        foreach (var tool in Enum.GetValues<ToolType>().Where(t => t != ToolType.Invalid))
            Assert.NotNull(db.GetToolData(tool));
        Assert.Equal("loot_corrupted_wood", db.GetLoot(LootElement.Type.CorruptedWood)!.template);
        // Not every loot type has loot data or visuals; looking up one without them gives null and
        // does not throw.
        Assert.Null(db.GetLoot(LootElement.Type.Sheep));
        Assert.Null(db.GetResourceVisuals(LootElement.Type.Unset));

        var cauldron = content.GetBuilding("Cauldron")!;
        Assert.Equal("Cauldron", cauldron.Name);
        Assert.Equal(LootElement.Type.Wood, cauldron.GetRequirements(0)!.resources[0].type);
        // Index 1 holds the content of the folder `balances/1`. Index 0 has no folder and stays
        // empty, so balance ids can be used directly as indexes.
        Assert.Same(db.balances[1].datas.Single(), BuildingRequirementBalance.Select(db.balances, cauldron, 1));
        Assert.Empty(db.balances[0].datas);
        Assert.NotEmpty(db.followerData.visualData.variants);
    }

    /// <summary>
    /// Each row holds the file, the text to find, its replacement and the JSON path the error must
    /// name. Just the first match is replaced, so an index in a path tells where that text first
    /// occurs: the first "Rock" sits in `gatherables[1]`. A removed property is still named by the
    /// path it should have had, as with `toolType`, while a renamed effect is reported at its
    /// parent, `$.effects`. The number 2 in place of "Rock" is refused as well, since types must be
    /// given by name.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        { "game_data.json", "\"rushSpeed\": 8", "\"rushSpeed\": 8, \"sprintSpeed\": 9", "$.followerData.sprintSpeed" },
        { "game_data.json", "\"type\": \"Rock\"", "\"type\": \"Rok\"", "$.gatherables[1].type" },
        { "game_data.json", "\"type\": \"Rock\"", "\"type\": 2", "$.gatherables[1].type" },
        { "game_data.json", "\"totalHitCount\": 5,", "\"totalHitCount\": \"five\",", "$.gatherables[1].totalHitCount" },
        { "game_data.json", "\"toolType\": \"Sickle\",", "", "$.tools[2].toolType" },
        { "game_data.json", "\"minMax\": [2, 4]", "\"minMax\": [4, 2]", "$.followerData.exhaustionData.requirements[0].randomRequirements[1].minMax" },
        { "game_data.json", "\"type\": \"Rock\"", "\"type\": \"Tree\"", "$.gatherables[1].type" },
        { "buildings/Quarry.json", "\"amount\": 10", "\"amount\": 0", "$.requirements[0].resources[1].amount" },
        { "buildings/Quarry.json", "\"type\": \"Stone\"", "\"type\": \"Stones\"", "$.requirements[0].resources[1].type" },
        { "buildings/Quarry.json", "\"followers\": 0", "\"followers\": ", "$.requirements[0].followers" },
        { "buildings/Sawmill.json", "\"followers\": 0", "\"followers\": 2", "$.requirements[0].followers" },
        { "game_data.json", "\"followerSprite\": \"resource_icon_Follower\"", "\"followerSprite\": null", "$.followerSprite" },
        { "game_data.json", "\"minMax\": [2, 4]", "\"minMax\": null", "$.followerData.exhaustionData.requirements[0].randomRequirements[1].minMax" },
        { "game_data.json", "\"template\": \"loot_stone\"", "\"template\": \"loot_stones\"", "$.loot[1].template" },
        { "game_data.json", "\"Stone\": \"resource_stone\"", "\"Stone\": \"stone_model\"", "$.resourceVisualMap.Stone" },
        { "game_data.json", "\"lootPickupFX\": \"fx_loot_pickup\"", "\"lootPickupFX\": \"fx_sparkle\"", "$.lootPickupFX" },
        { "effects.json", "\"fx_loot_pickup\": { \"color\": \"#FFF1D6\"", "\"fx_loot_pickup\": { \"color\": \"pale\"", "$.effects.fx_loot_pickup.color" },
        { "effects.json", "\"fx_loot_pickup\": { \"color\": \"#FFF1D6\", \"count\": 16", "\"fx_loot_pickup\": { \"color\": \"#FFF1D6\", \"count\": 0", "$.effects.fx_loot_pickup.count" },
        { "effects.json", "\"fx_footstep_dust\": { \"color\": \"#E8DCC4\", \"count\": 5,", "\"fx_footstep_dust\": { \"color\": \"#E8DCC4\", \"count\": 5, \"glow\": 1,", "$.effects.fx_footstep_dust.glow" },
        { "effects.json", "\"fx_footstep_dust\":", "\"fx_footsteps\":", "$.effects" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileStopsTheStartNamingFilePathAndProblem(string file, string find, string replace, string path)
    {
        CopyContent();
        var target = Path.Combine(_root.FullName, file);
        var text = File.ReadAllText(target);
        // Fails with a clear message when the shipped file no longer contains the text. Without it
        // `ReplaceFirst` would get an index of -1 and throw a range error instead.
        Assert.Contains(find, text);
        File.WriteAllText(target, ReplaceFirst(text, find, replace));

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_root.FullName));

        Assert.Equal("content/" + file, e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.False(string.IsNullOrWhiteSpace(e.Problem));
        // File and path lead the message in a fixed form, so whoever edits the content can find
        // the spot from the message alone.
        Assert.StartsWith($"content/{file}: at {path}: ", e.Message);
        // The path already has its own place in the message, so the problem must not repeat it in
        // a parser's wording.
        Assert.DoesNotContain("Path '", e.Problem);
    }

    [Theory]
    [InlineData("buildings/Chapel.json", false)]
    [InlineData("balances/1/Cauldron.json", true)]
    [InlineData("buildings/KrakenShrine.json", true)]
    public void OnlyBuildingsWithFollowerSpotsMayAskForFollowers(string file, bool allowed)
    {
        CopyContent();
        var target = Path.Combine(_root.FullName, file);
        var text = File.ReadAllText(target);
        // Every follower count in the file becomes 3, not just the first. The error is
        // nevertheless expected at `requirements[0]`, the first one at fault.
        File.WriteAllText(target, System.Text.RegularExpressions.Regex.Replace(text, "\"followers\": \\d+", "\"followers\": 3"));

        // Recording the exception lets one call serve both outcomes: null when the file is
        // allowed, the exception when it is not.
        var e = Record.Exception(() => ContentLoader.Load(_root.FullName));

        if (allowed)
        {
            Assert.Null(e);
            return;
        }
        var content = Assert.IsType<ContentException>(e);
        Assert.Equal("$.requirements[0].followers", content.JsonPath);
        Assert.Contains("'Chapel' has no follower spots", content.Problem);
    }

    [Fact]
    public void UnknownEnumNamesListTheNamesAllowed()
    {
        CopyContent();
        var target = Path.Combine(_root.FullName, "game_data.json");
        File.WriteAllText(target, ReplaceFirst(File.ReadAllText(target), "\"type\": \"Rock\"", "\"type\": \"Rok\""));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_root.FullName));
        // The problem must quote the wrong name and also offer valid ones; `MushroomBush` stands
        // in the list as an example.
        Assert.Contains("'Rok'", e.Problem);
        Assert.Contains("MushroomBush", e.Problem);
    }

    /// <summary>
    /// A missing folder is reported with a trailing slash, which tells it apart from a missing
    /// file.
    /// </summary>
    [Theory]
    [InlineData("game_data.json", "content/game_data.json")]
    [InlineData("buildings", "content/buildings/")]
    [InlineData("effects.json", "content/effects.json")]
    public void AMissingFileOrFolderIsNamed(string remove, string named)
    {
        CopyContent();
        var path = Path.Combine(_root.FullName, remove);
        if (File.Exists(path)) File.Delete(path);
        else Directory.Delete(path, recursive: true);

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_root.FullName));
        Assert.Equal(named, e.File);
    }

    /// <summary>
    /// A folder's name becomes an index into the balances, so a word cannot be used. 0 is refused
    /// too, although it is a number, because ids start at 1.
    /// </summary>
    [Theory]
    [InlineData("gentle", "content/balances/gentle")]
    [InlineData("0", "content/balances/0")]
    public void BalanceFoldersAreNamedByAnIdFromOne(string folder, string named)
    {
        CopyContent();
        Directory.Move(Path.Combine(_root.FullName, "balances", "1"), Path.Combine(_root.FullName, "balances", folder));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_root.FullName));
        Assert.Equal(named, e.File);
    }

    /// <summary>
    /// The content of the file is still valid and just its name is misspelt. It has to be refused,
    /// since otherwise the balance would silently have no effect.
    /// </summary>
    [Fact]
    public void ABalanceForAnUnknownBuildingIsRefused()
    {
        CopyContent();
        File.Move(Path.Combine(_root.FullName, "balances", "1", "Cauldron.json"), Path.Combine(_root.FullName, "balances", "1", "Cauldorn.json"));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_root.FullName));
        Assert.Equal("content/balances/1/Cauldorn.json", e.File);
    }

    /// <summary>
    /// Rebuilds the folder tree with its JSON files. `File.Copy` throws if the target exists, so
    /// this can run once per test folder.
    /// </summary>
    private void CopyContent()
    {
        var source = ContentLoader.LocateRoot();
        foreach (var file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root.FullName, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Replaces the first match by ordinal comparison and leaves later ones alone: replacing X by Y
    /// in "aXbX" gives "aYbX". The text must occur, as an index of -1 would make the slice throw.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        int i = text.IndexOf(find, StringComparison.Ordinal);
        return text[..i] + replace + text[(i + find.Length)..];
    }
}
