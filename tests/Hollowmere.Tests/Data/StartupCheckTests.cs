/*
 * Runs the whole startup check against a private copy of the content, first untouched and then
 * with one fault at a time. The constructor makes the copy and `Dispose` removes it, so every test
 * case starts from the shipped state. A clean run must leave the checked content in
 * `GameContent.Current`, where the game scene picks it up. A damaged run must throw a
 * `ContentException` that names the file, the JSON path and the problem.
 */
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Data;

/// <summary>Every designer file is checked before any scene is built; each fault stops the start with file, path and problem.</summary>
public sealed class StartupCheckTests : GameTest
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("hollowmere-startup-");

    /// <summary>
    /// Copies every kind of file, not just JSON, so the check sees the complete content folder.
    /// Folders are created first because `File.Copy` does not create them.
    /// </summary>
    public StartupCheckTests()
    {
        var source = ContentLoader.LocateRoot();
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root.FullName, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// The temporary folder goes first, then the base class cleans up what it set up for the game.
    /// </summary>
    public override void Dispose()
    {
        _root.Delete(recursive: true);
        base.Dispose();
    }

    [Fact]
    public void TheShippedContentPassesAndIsWhatTheGameSceneUses()
    {
        // Its result is not returned but left in `GameContent.Current`, so this call has to come
        // before the lines that read it.
        StartupCheck.Run(_root.FullName);
        var content = GameContent.Current!;
        Assert.NotNull(content.Layout);
        Assert.NotNull(content.Sounds);
        Assert.Equal("7615bbf1f1e94bb65104c3639d7f6361", Hollowmere.Publisher.PublisherSettings.Current.game_id);

        LoadGame();
        // Compares instances, not values: the scene must use the very database that was checked,
        // not a second one loaded later.
        Assert.Same(content.database, The.Resources!.database);
    }

    /// <summary>
    /// The rows cover values that parse but cannot be used, names that lead nowhere, doubled or
    /// misspelt properties and wrong kinds of value. 1e40 is a valid JSON number but beyond the
    /// range of a float, which ends near 3.4e38. A doubled `rushSpeed` is refused even though both
    /// values would be fine on their own. The last column holds a few words of the problem, so the
    /// rest of the message can be reworded freely.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadFiles => new()
    {
        // file, text found, replaced by, JSON path, words of the problem
        { "game_data.json", "\"rushSpeed\": 8", "\"rushSpeed\": NaN", "$.followerData.rushSpeed", "NaN" },
        { "game_data.json", "\"followSpeed\": 5", "\"followSpeed\": -5", "$.followerData.followSpeed", "more than 0" },
        { "game_data.json", "\"goToSpeed\": 4", "\"goToSpeed\": 1e40", "$.followerData.goToSpeed", "not a usable number" },
        { "game_data.json", "\"gatherArc\": 120", "\"gatherArc\": Infinity", "$.tools[0].gatherArc", "Infinity" },
        { "game_data.json", "\"requiredLevel\": 1", "\"requiredLevel\": -1", "$.tools[1].requiredLevel", "negative" },
        { "game_data.json", "\"hitSound\": \"hit_wood\"", "\"hitSound\": \"hit_wod\"", "$.gatherables[0].hitSound", "no sound 'hit_wod'" },
        { "game_data.json", "\"rushSpeed\": 8", "\"rushSpeed\": 8, \"rushSpeed\": 9", "$.followerData.rushSpeed", "twice" },
        { "buildings/Quarry.json", "\"levelRequirement\": 2", "\"levelRequirement\": 2.5", "$.levelRequirement", "" },
        { "building_layout.json", "\"data\": \"Sawmill\"", "\"data\": \"Cauldron\"", "$.buildings[0].data", "has one" },
        { "building_layout.json", "\"data\": \"Sawmill\"", "\"data\": \"Barn\"", "$.buildings[0].data", "no building 'Barn'" },
        { "building_layout.json", "\"x\": 8", "\"x\": NaN", "$.buildings[0].x", "NaN" },
        { "building_layout.json", "\"x\": 8", "\"x\": 9000", "$.buildings[0]", "past any island" },
        { "building_layout.json", "\"cauldronElementIndex\": 1", "\"cauldronElementIndex\": \"one\"", "$.cauldronElementIndex", "" },
        { "sounds.json", "\"click\": {", "\"clack\": {", "$.effects.click", "missing" },
        { "sounds.json", "wooden tick.\", \"volume\": 0.6", "wooden tick.\", \"volume\": NaN", "$.effects.click.volume", "NaN" },
        { "island.json", "\"radius\": 80", "\"radius\": NaN", "$.radius", "NaN" },
        { "publisher/publisher.json", "\"game_id\": \"7615bbf1f1e94bb65104c3639d7f6361\"", "\"game_id\": \"../../etc\"", "$.game_id", "hexadecimal" },
        { "publisher/publisher.json", "\"app_version\": \"1.0.0\"", "\"app_version\": 1", "$.app_version", "expected text" },
        { "publisher/publisher.json", "\"info_endpoint\": \"https://info.publisher.invalid\"", "\"info_endpoint\": \"file:///etc/passwd\"", "$.info_endpoint", "http(s)" },
        { "publisher/publisher.json", "\"game_id\"", "\"gameid\"", "$.gameid", "gameid" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadValueInAnyContentFileStopsTheStartNamingFilePathAndProblem(string file, string find, string replace, string path, string problem)
    {
        var target = Path.Combine(_root.FullName, file);
        var text = File.ReadAllText(target);
        // Guarantees that the index below is not -1, and shows which row is out of date when the
        // shipped text changes.
        Assert.Contains(find, text);
        // Just the first match is replaced, so the indexes in the expected paths depend on the
        // order of entries in the shipped files.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        File.WriteAllText(target, text[..at] + replace + text[(at + find.Length)..]);

        var e = Assert.Throws<ContentException>(() => StartupCheck.Run(_root.FullName));

        Assert.Equal("content/" + file, e.File);
        // Compares the beginning of the path, so the check may report a deeper spot: a row
        // expecting `$.buildings[0]` would also accept `$.buildings[0].x`.
        Assert.StartsWith(path, e.JsonPath, StringComparison.Ordinal);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(e.Problem));
    }

    /// <summary>
    /// The files listed have different structures and purposes, yet each must give the same wording
    /// when it holds nothing.
    /// </summary>
    [Theory]
    [InlineData("building_layout.json")]
    [InlineData("sounds.json")]
    [InlineData("island.json")]
    [InlineData("publisher/publisher.json")]
    [InlineData("buildings/Cauldron.json")]
    public void AnEmptyOrMissingFileIsReportedAlikeForEveryFile(string file)
    {
        var target = Path.Combine(_root.FullName, file);
        // Blanks and a line break count as empty, just as a file of no length would. There is no
        // property to point at, so the path is the root, `$`.
        File.WriteAllText(target, "  \n");
        var empty = Assert.Throws<ContentException>(() => StartupCheck.Run(_root.FullName));
        Assert.Equal(("content/" + file, "$", "the file is empty"), (empty.File, empty.JsonPath, empty.Problem));

        // The second run uses the same folder after a failed first one, so a failed check must not
        // keep the next from looking at the files again.
        File.Delete(target);
        var missing = Assert.Throws<ContentException>(() => StartupCheck.Run(_root.FullName));
        Assert.Equal(("content/" + file, "$"), (missing.File, missing.JsonPath));
        Assert.Contains("missing", missing.Problem);
    }
}
