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
        go.SetActive(false);
        var skin = go.AddComponent<SkinChanger>();
        skin.body = go.AddComponent<MeshRenderer>();
        var follower = go.AddComponent<Follower>();
        go.SetActive(true);
        follower.Init(null, 0, new LevelSave.FollowerSave(0) { s = Follower.State.Convertable }, null);

        int variant = skin.Variant;
        Assert.InRange(variant, 0, variants.Count - 1);
        Assert.Same(FollowerModels.FindMesh(variants[variant].initial!.body!), skin.body.Mesh);

        follower.SetState(Follower.State.Following);
        Assert.Equal(variant, skin.Variant);
        Assert.Same(FollowerModels.FindMesh(variants[variant].corrupted!.body!), skin.body.Mesh);
    }
}
