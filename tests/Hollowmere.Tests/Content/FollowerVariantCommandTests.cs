/*
 * Checks the command that rebuilds follower looks in the game data from the follower models. Each
 * test works on its own temporary copy of the content folder, made in the constructor and deleted
 * in Dispose, so the import can rewrite files without touching the shipped ones. The import test
 * empties the variant list, runs the command twice and compares the reloaded data with what was
 * shipped.
 */
using Hollowmere.Content.Followers;
using Hollowmere.Data;

namespace Hollowmere.Tests.Content;

public sealed class FollowerVariantCommandTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("hm-content").FullName;

    public FollowerVariantCommandTests()
    {
        var source = ContentLoader.LocateRoot();
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source root is kept, so subfolders are recreated under the
            // copy.
            var target = Path.Combine(_content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private string GameData => Path.Combine(_content, ContentLoader.GAME_DATA_FILE);

    [Fact]
    public void TheImportRebuildsTheShippedLooksFromTheModelsAndAddsNothingTwice()
    {
        var shipped = ContentLoader.Load(_content).database.followerData.visualData.variants;
        var text = File.ReadAllText(GameData);
        int at = text.IndexOf("\"variants\": [", StringComparison.Ordinal);
        // The search starts at the variants key, so an earlier corruptedWord is not matched. If
        // the variants key is missing, the index is -1 and this call throws.
        int end = text.IndexOf("\"corruptedWord\"", at, StringComparison.Ordinal);
        File.WriteAllText(GameData, text[..at] + "\"variants\": [],\n      " + text[end..]);
        // Proves the cut worked; otherwise the import could pass by finding the old variants still
        // there.
        Assert.Empty(ContentLoader.Load(_content).database.followerData.visualData.variants);

        var output = new StringWriter();
        Assert.Equal(3, FollowerVariantCommand.Run(_content, output));
        var imported = ContentLoader.Load(_content).database.followerData.visualData.variants;
        Assert.Equal(Describe(shipped), Describe(imported));
        // The rest of the file keeps the designer's layout.
        Assert.Equal(text[..at], File.ReadAllText(GameData)[..at]);

        // The return value is the number added: 3 into the empty list, then 0 once they are
        // present.
        Assert.Equal(0, FollowerVariantCommand.Run(_content, output));
        Assert.Equal(3, ContentLoader.Load(_content).database.followerData.visualData.variants.Count);
    }

    [Fact]
    public void EveryMeshTheGameDataNamesIsBuiltByAFollowerModel()
    {
        foreach (var v in ContentLoader.Load(_content).database.followerData.visualData.variants)
            foreach (var look in new[] { v.initial!, v.corrupted! })
                foreach (var mesh in new[] { look.eyes, look.head, look.body, look.legs })
                {
                    var built = FollowerModels.FindMesh(mesh!);
                    Assert.NotNull(built);
                    Assert.True(built!.TriangleCount > 0, mesh);
                }
    }

    /// <summary>
    /// Flattens each variant's eight mesh names into one string, so the lists compare by content
    /// and order, not by object identity.
    /// </summary>
    private static List<string> Describe(List<FollowerVisualData.FollowerVisual> variants) =>
        variants.Select(v => $"{v.initial!.eyes}|{v.initial.head}|{v.initial.body}|{v.initial.legs}|{v.corrupted!.eyes}|{v.corrupted.head}|{v.corrupted.body}|{v.corrupted.legs}").ToList();
}
