/*
 * Checks that a follower's body mesh follows its state and that the low quality mesh changes along
 * with it. The first test builds a follower by hand, initialises it as Convertable, moves it to
 * Following and looks up the expected meshes through FollowerModels. The second needs no follower:
 * it walks the model catalogue and compares the fine and coarse meshes held at the same index.
 */
using Hollowmere.Content.Followers;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Followers;
using Hollowmere.Persistence;

namespace Hollowmere.Tests.Followers;

/// <summary>Followers wear their plain look until converted, then the converted look of the same variant.</summary>
public sealed class SkinChangerTests : FollowerTest
{
    [Fact]
    public void Converting_keeps_the_variant_and_swaps_to_its_converted_look()
    {
        StartGame();
        var variants = The.Resources!.database.followerData.visualData.variants;
        Assert.NotEmpty(variants);

        var go = new GameObject("Dressed", Runner.World);
        // The object stays inactive until skin.body is set, so nothing that runs on activation
        // meets a SkinChanger without its renderer.
        go.SetActive(false);
        var skin = go.AddComponent<SkinChanger>();
        skin.body = go.AddComponent<MeshRenderer>();
        var follower = go.AddComponent<Follower>();
        go.SetActive(true);
        follower.Init(null, 0, new LevelSave.FollowerSave(0) { s = Follower.State.Convertable }, null);

        int variant = skin.Variant;
        Assert.InRange(variant, 0, variants.Count - 1);
        Assert.Same(FollowerModels.FindMesh(variants[variant].initial!.body!), skin.body.Mesh);
        AssertLowQualityCopyMatches(skin.body);

        follower.SetState(Follower.State.Following);
        Assert.Equal(variant, skin.Variant);
        Assert.Same(FollowerModels.FindMesh(variants[variant].corrupted!.body!), skin.body.Mesh);
        // The low quality level shows the converted look too, not the plain one's coarse copy.
        AssertLowQualityCopyMatches(skin.body);
    }

    private static void AssertLowQualityCopyMatches(MeshRenderer part)
    {
        var copy = part.LowQualityMesh;
        Assert.NotNull(copy);
        Assert.Same(FollowerModels.LowQualityCopyOf(part.Mesh), copy);
        Assert.StartsWith(part.Mesh!.Name, copy!.Name);
        // Integer division rounds the limit down: a fine part of 10 triangles allows at most 7 in
        // its copy. The lower bound of 1 rejects an empty mesh.
        Assert.InRange(copy.TriangleCount, 1, part.Mesh.TriangleCount * 3 / 4);
    }

    [Fact]
    public void EveryPartOfEveryModelHasACoarserCopyOfTheSameSize()
    {
        foreach (var model in FollowerModels.All)
            for (int i = 0; i < model.Meshes.Count; i++)
            {
                var (fine, coarse) = (model.Meshes[i], model.LowQualityMeshes[i]);
                Assert.Same(coarse, FollowerModels.LowQualityCopyOf(fine));
                Assert.InRange(coarse.TriangleCount, 1, fine.TriangleCount * 3 / 4);
                // Fewer sides round the same shapes: the figure neither grows nor shrinks at the low level.
                Assert.Equal(fine.Bounds.Size.Y, coarse.Bounds.Size.Y, 0.05f);
            }
        // A coarse mesh has no copy of its own, so the lookup must answer null and not hand back
        // its argument.
        Assert.Null(FollowerModels.LowQualityCopyOf(FollowerModels.All[0].LowQualityMeshes[0]));
    }
}
