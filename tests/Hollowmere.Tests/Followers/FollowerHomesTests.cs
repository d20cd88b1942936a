using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Followers;
using Hollowmere.Tests.Buildings;

namespace Hollowmere.Tests.Followers;

/// <summary>The island has enough follower homes, each ready in time for the level that first needs its villager.</summary>
public sealed class FollowerHomesTests : BuildingTest
{
    [Fact]
    public void EveryFollowerTheBuildingsAskForHasAHomeCorruptedAtLeastALevelBefore()
    {
        StartGame();
        var content = GameContent.LoadDefault();
        var cauldron = content.GetBuilding("Cauldron")!;
        var shrine = content.GetBuilding("KrakenShrine")!;
        int maxCauldron = cauldron.requirements.Max(r => r.followers);
        int maxShrine = shrine.requirements.Max(r => r.followers);

        var homes = FollowerManager.Instance.Creators
            .Select(c => c.Owner!.buildingLogic!.GetLevelRequirement())
            .Order()
            .ToList();
        Assert.All(FollowerManager.Instance.Creators, c => Assert.NotNull(c.Follower));
        Assert.True(homes.Count >= maxCauldron + maxShrine + 2, $"{homes.Count} homes for {maxCauldron} + {maxShrine} + 2 followers");

        // At each Cauldron level, the followers wanted at once: the Cauldron's ask, and from the
        // shrine's unlock level on the shrine's largest ask (it may be at any of its levels).
        for (int level = 0; level < cauldron.requirements.Count; level++)
        {
            int wanted = cauldron.requirements[level].followers + (level >= shrine.levelRequirement ? maxShrine : 0);
            for (int k = 1; k <= wanted; k++)
                Assert.True(homes[k - 1] <= level - 1,
                    $"Cauldron level {level} wants {wanted} followers; home {k} is only corrupted at level {homes[k - 1]} (homes: {string.Join(", ", homes)})");
        }
    }

    [Fact]
    public void TheDecorBuildingsWithAFollowerAreTheHomesOfTheIsland()
    {
        StartGame();
        var homes = The.WorldController!.GetDecorBuildingsWithFollowers();
        var expected = FollowerManager.Instance.Creators.Select(c => c.Owner!.buildingLogic!).ToHashSet();
        Assert.Equal(expected.Count, homes.Count);
        Assert.All(homes, b => Assert.Contains(b, expected));
        Assert.All(homes, b => Assert.Equal(Building.Type.Decor, b.type));
        Assert.Null(FollowerManager.Instance.GetFollowerFromBuilding(The.Cauldron!));
    }

    [Fact]
    public void TheCauldronsBubbleNamesTheLevelAtWhichTheNthHomeOpens()
    {
        StartGame();
        var levels = The.WorldController!.GetDecorBuildingsWithFollowers().Select(b => b.GetLevelRequirement()).Order().ToList();
        var bubble = The.Cauldron!.FollowerBubble!;
        The.Cauldron.Level = 2;

        bubble.UpdateRequirements(levels.Count);
        Assert.True(bubble.lvlRequirement!.ActiveSelf);
        Assert.Equal($"<size=14>LVL</size><space=0.1em>{levels[^1]}", bubble.lvlReqText!.Text);

        // The first home opens at a level already reached: no label.
        bubble.UpdateRequirements(1);
        Assert.False(bubble.lvlRequirement.ActiveSelf);
    }
}
