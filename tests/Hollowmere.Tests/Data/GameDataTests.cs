/*
 * Checks the lookup rules of the game's data classes on small objects built in code, without
 * reading content files. The subjects are building requirements by level, the swap to another
 * balance, what exhausted followers ask for, and the import that pairs follower models into
 * variants. `Building` and `Exhaustion` create the inputs, with entries that differ enough to show
 * which one was chosen. Where the result is random, a test draws repeatedly and checks every draw
 * or the set of values seen.
 */
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Data;

public class GameDataTests : GameTest
{
    /// <summary>
    /// Entry i asks for 10 × (i + 1) wood and i followers, so three levels cost 10, 20 and 30 wood
    /// with 0, 1 and 2 followers. Zero levels leave the list empty.
    /// </summary>
    private static BuildingData Building(string name, int levels)
    {
        var data = new BuildingData { Name = name };
        for (int i = 0; i < levels; i++)
            data.requirements.Add(new BuildingData.Requirements { resources = [new(LootElement.Type.Wood, 10 * (i + 1))], followers = i });
        return data;
    }

    /// <summary>
    /// With three entries the valid indexes are 0 to 2. Level -1 is raised to entry 0 and level 5
    /// lowered to entry 2, while the maximum is reached at 3, the number of entries.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 2, true)]
    [InlineData(5, 2, true)]
    public void RequirementsPastTheLastLevelKeepTheLastEntry(int level, int entry, bool max)
    {
        var data = Building("Sawmill", 3);
        Assert.Same(data.requirements[entry], data.GetRequirements(level));
        Assert.Equal(max, data.IsMaxLevel(level));
    }

    /// <summary>
    /// There is no last entry to fall back on here, so the result is null and callers have to allow
    /// for it.
    /// </summary>
    [Fact]
    public void ABuildingWithoutLevelsHasNoRequirementsAndIsAtMax()
    {
        var data = Building("Empty", 0);
        Assert.Null(data.GetRequirements(0));
        Assert.True(data.IsMaxLevel(0));
    }

    /// <summary>
    /// Just id 1 is both inside the array and holds a Quarry. Id 2 is a valid index without one, id
    /// 0 is an empty balance, and 3 and the negative ids lie outside the array; all of these keep
    /// the designer's data.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    [InlineData(int.MinValue, false)]
    public void ABalanceIdSwapsByNameOnlyWhenItIsAValidIndex(int id, bool swapped)
    {
        var designer = Building("Quarry", 2);
        var replacement = Building("Quarry", 1);
        BuildingRequirementBalance[] balances =
        [
            new(),
            new() { datas = [Building("Sawmill", 1), replacement] },
            new() { datas = [Building("Sawmill", 1)] },
        ];
        Assert.Same(swapped ? replacement : designer, BuildingRequirementBalance.Select(balances, designer, id));
        Assert.Same(designer, BuildingRequirementBalance.Select([], designer, id));
    }

    /// <summary>
    /// The two Quarry entries are separated by another building, so the result shows that the
    /// search goes on past the first match.
    /// </summary>
    [Fact]
    public void ABalanceNamingABuildingTwiceUsesTheLastEntry()
    {
        var designer = Building("Quarry", 2);
        var first = Building("Quarry", 1);
        var last = Building("Quarry", 3);
        BuildingRequirementBalance[] balances = [new(), new() { datas = [first, Building("Sawmill", 1), last] }];
        Assert.Same(last, BuildingRequirementBalance.Select(balances, designer, 1));
    }

    /// <summary>
    /// Keeps the entries in the order given, so a test can pass them unsorted. Every loot type gets
    /// the range 2 to 4.
    /// </summary>
    private static FollowerExhaustionData Exhaustion(params (int Level, LootElement.Type[] Types)[] entries) => new()
    {
        requirements = entries.Select(e => new FollowerExhaustionData.Requirement
        {
            levelReq = e.Level,
            randomRequirements = e.Types.Select(t => new FollowerExhaustionData.LootMinMax { type = t, minMax = [2, 4] }).ToList(),
        }).ToArray(),
    };

    /// <summary>
    /// Sorted, the entries are level 2 with Stone and level 4 with Fish. Level 3 has not reached 4
    /// and gets Stone, while level 0 is below both and still gets the first entry.
    /// </summary>
    [Theory]
    [InlineData(0, LootElement.Type.Stone)]
    [InlineData(3, LootElement.Type.Stone)]
    [InlineData(4, LootElement.Type.Fish)]
    [InlineData(7, LootElement.Type.Fish)]
    public void ExhaustionUsesTheLastEntryTheCauldronHasReached(int level, LootElement.Type expected)
    {
        // Designer order is not level order: the sort must put the level-2 entry first.
        var data = Exhaustion((4, [LootElement.Type.Fish]), (2, [LootElement.Type.Stone]));
        // The pick and the amount are random, so one draw would prove little.
        for (int i = 0; i < 20; i++)
        {
            var pick = data.Randomise([], level);
            Assert.Equal(expected, pick.type);
            Assert.InRange(pick.amount, 2, 4);
        }
    }

    /// <summary>
    /// Excluded types are left out while another remains, so excluding Wood leaves Stone. When both
    /// are excluded, the pick comes from the full list again and does not come back empty.
    /// </summary>
    [Fact]
    public void ExhaustionAvoidsExceptionsUnlessNothingElseIsLeft()
    {
        var data = Exhaustion((0, [LootElement.Type.Wood, LootElement.Type.Stone]));
        for (int i = 0; i < 20; i++) Assert.Equal(LootElement.Type.Stone, data.Randomise([LootElement.Type.Wood], 0).type);
        Assert.Contains(data.Randomise([LootElement.Type.Wood, LootElement.Type.Stone], 0).type, new[] { LootElement.Type.Wood, LootElement.Type.Stone });
    }

    [Fact]
    public void ExhaustionWithNothingToPickAsksForNothing()
    {
        Assert.Equal(new BuildingData.ResourceRequirements(LootElement.Type.Unset, 0), Exhaustion().Randomise([], 5));
        // An empty entry lets the next one in, whatever the level.
        Assert.Equal(LootElement.Type.Fish, Exhaustion((0, []), (9, [LootElement.Type.Fish])).Randomise([], 0).type);
    }

    [Fact]
    public void TheRandomAmountCoversBothEnds()
    {
        var m = new FollowerExhaustionData.LootMinMax { type = LootElement.Type.Wood, minMax = [1, 3] };
        // Three values over 300 draws make it practically impossible to miss one by chance. The
        // upper end, 3, must turn up, so the range includes it.
        var seen = Enumerable.Range(0, 300).Select(_ => m.RandomiseAmount()).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
    }

    [Fact]
    public void TheVariantImportPairsModelsByNameAndSkipsSharedMeshes()
    {
        var meshes = new Dictionary<string, string[]>
        {
            ["Villager_A"] = ["a_eye", "a_body", "a_head", "a_feet", "a_hat"],
            ["corrupted_villager_a"] = ["ca_eyes", "ca_body", "ca_head", "ca_leg"],
            ["Villager_B"] = ["b_eye", "b_body", "b_head", "b_legs"],
            ["villager_A"] = ["ignored_eye"],
        };
        var data = new FollowerVisualData { addNewOrAllFollowersFBXHere = ["Villager_A", "corrupted_villager_a", "Villager_B", "villager_A"] };

        // Keys are lower case, so `villager_A` falls on the same key as `Villager_A`, and the
        // first one's meshes are kept. Parts are recognised by differing names: eye or eyes, and
        // feet, leg or legs. The hat belongs to no part and is left out.
        FollowerVariantImport.BuildMap(data, name => meshes[name]);
        Assert.False(FollowerVariantImport.IsMapComplete(data));
        Assert.Equal("a_eye", data.map["villager_a"].initial!.eyes);
        Assert.Equal("a_feet", data.map["villager_a"].initial!.legs);
        Assert.Equal("ca_leg", data.map["villager_a"].corrupted!.legs);
        // `Villager_B` has no corrupted partner, so the map is incomplete and nothing is added,
        // not even the finished pair.
        Assert.Equal(0, FollowerVariantImport.AddToVariants(data));

        data.addNewOrAllFollowersFBXHere = ["Villager_A", "corrupted_villager_a"];
        // This variant already uses the mesh `a_body`, so the pair below counts as present.
        // Nothing is added, but the map and the input list are emptied all the same.
        data.variants.Add(new FollowerVisualData.FollowerVisual { initial = new() { body = "a_body" } });
        FollowerVariantImport.BuildMap(data, name => meshes[name]);
        Assert.True(FollowerVariantImport.IsMapComplete(data));
        Assert.Equal(0, FollowerVariantImport.AddToVariants(data));
        Assert.Empty(data.map);
        Assert.Empty(data.addNewOrAllFollowersFBXHere);

        // With no variant left that shares a mesh, the same two models now make one new variant.
        data.variants.Clear();
        data.addNewOrAllFollowersFBXHere = ["Villager_A", "corrupted_villager_a"];
        FollowerVariantImport.BuildMap(data, name => meshes[name]);
        Assert.Equal(1, FollowerVariantImport.AddToVariants(data));
        Assert.Equal("ca_body", data.variants[0].corrupted!.body);
    }
}
