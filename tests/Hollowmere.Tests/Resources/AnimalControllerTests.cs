/*
 * Sets up small pastures with chosen limits, spawners and Cauldron levels, lets frames pass and
 * counts the living animals of a kind. The level is set before the pasture is made, so its first
 * stocking already follows that level. Tests then wait 75 frames before they expect the full
 * number, after the start and after each animal consumed. The last test looks at the island's own
 * controller instead.
 */
using Hollowmere.Core;
using Hollowmere.Publisher;
using Hollowmere.Resources;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Resources;

/// <summary>How many animals of a kind live, where they come back, and which spawners the early levels keep stocked.</summary>
public class AnimalControllerTests : AnimalTest
{
    public AnimalControllerTests()
    {
        StartGame();
        // The level for tests that set none of their own; it comes after StartGame so that
        // starting the game cannot replace it.
        CauldronLevel = 5;
    }

    /// <summary>
    /// Spawners stand 6 apart on one line: a count of 3 gives 0, 6 and 12.
    /// </summary>
    private static Spot[] Row(Type animal, int count) =>
        Enumerable.Range(0, count).Select(i => new Spot(animal, i * 6f, 0f)).ToArray();

    /// <summary>
    /// A limit of -1 means no cap, so every spawner is filled. Otherwise the smaller of limit and
    /// spawner count is kept: limit 9 with 2 spawners gives 2.
    /// </summary>
    public static TheoryData<int, int, int> Limits => new()
    {
        // limit, spawners, animals kept
        { -1, 4, 4 },
        { 2, 4, 2 },
        { 3, 3, 3 }, // the limit equals the spawner count: the one just emptied must refill
        { -1, 1, 1 }, // a single spawner always refills
        { 9, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void OverManyConsumesEachKindStaysAtItsLimitNeverShortNeverOver(int limit, int spawners, int kept)
    {
        var pasture = MakePasture(new() { [Type.Sheep] = limit }, Row(Type.Sheep, spawners));
        Frame(75);
        Assert.Equal(kept, Living(pasture, Type.Sheep));

        for (int cycle = 0; cycle < 25; cycle++)
        {
            var spawned = Spawners(pasture).Where(s => s.Spawned != null).ToList();
            // The remainder moves the choice along the stocked spawners, so that it is not the
            // same one each time.
            Consume(spawned[cycle % spawned.Count].Spawned!);
            for (int f = 0; f < 75; f++)
            {
                Frame();
                // Too many is checked on each frame, as a surplus could be brief; too few only
                // after the wait, since a refill takes time.
                Assert.True(Living(pasture, Type.Sheep) <= kept, $"cycle {cycle}: more than {kept} sheep");
            }
            Assert.Equal(kept, Living(pasture, Type.Sheep));
        }
    }

    [Fact]
    public void AKindWithoutALimitNeverSpawnsAndKindsAreCountedApart()
    {
        // Sheep are missing from the limits altogether, which means none, unlike -1.
        var pasture = MakePasture(new() { [Type.Chicken] = 1 }, [.. Row(Type.Sheep, 2), new Spot(Type.Chicken, 0f, 10f), new Spot(Type.Chicken, 6f, 10f)]);
        Frame(75);
        Assert.Equal(0, Living(pasture, Type.Sheep));
        Assert.Equal(1, Living(pasture, Type.Chicken));
    }

    [Fact]
    public void TheReplacementComesUpAtAnotherSpawnerWhileOneIsFree()
    {
        var pasture = MakePasture(new() { [Type.Sheep] = 2 }, Row(Type.Sheep, 4));
        Frame(75);
        for (int i = 0; i < 12; i++)
        {
            // With four spawners and two animals, two others are free once this one is emptied, so
            // the replacement never has to return here.
            var emptied = Spawners(pasture).First(s => s.Spawned != null);
            Consume(emptied.Spawned!);
            Frame(75);
            Assert.Same(emptied, pasture.IgnoreLast);
            Assert.Null(emptied.Spawned);
            Assert.Equal(2, Living(pasture, Type.Sheep));
        }
    }

    [Fact]
    public void BeforeAnimalsAreAvailableOnlyMustSpawnPointsAreStocked()
    {
        int from = Tarnwick.remoteConfig.animals_available_from_level;
        // One level short of availability. The first spot's must-spawn range ends at exactly this
        // level and still counts, while the last one's ended a level earlier. The -1 limit shows
        // that the level, not a cap, holds the others back.
        CauldronLevel = from - 1;
        var pasture = MakePasture(new() { [Type.Sheep] = -1 },
            new Spot(Type.Sheep, 0f, 0f, AlwaysUntil: from - 1),
            new Spot(Type.Sheep, 6f, 0f, RandomUntil: 10),
            new Spot(Type.Sheep, 12f, 0f),
            new Spot(Type.Sheep, 18f, 0f, AlwaysUntil: from - 2));
        Frame(75);

        var s = Spawners(pasture);
        Assert.NotNull(s[0].Spawned);
        Assert.Null(s[1].Spawned);
        Assert.Null(s[2].Spawned);
        Assert.Null(s[3].Spawned); // its must-spawn levels are over
    }

    [Fact]
    public void OnceAnimalsAreAvailableOneOfTheRandomGroupIsStockedFirst()
    {
        CauldronLevel = Tarnwick.remoteConfig.animals_available_from_level;
        // Repeated because one hit proves little: half of the four spots are in the group, so an
        // even pick would pass a single run half the time, but all six only once in 64. The offset
        // of 40 keeps the pastures apart.
        for (int run = 0; run < 6; run++)
        {
            var pasture = MakePasture(new() { [Type.Sheep] = 1 },
                new Spot(Type.Sheep, run * 40f, 0f),
                new Spot(Type.Sheep, run * 40f + 6f, 0f, RandomUntil: 10),
                new Spot(Type.Sheep, run * 40f + 12f, 0f),
                new Spot(Type.Sheep, run * 40f + 18f, 0f, RandomUntil: 10));
            Frame(75);
            var s = Spawners(pasture);
            Assert.Equal(1, Living(pasture, Type.Sheep));
            Assert.True(s[1].Spawned != null || s[3].Spawned != null, "the one animal stands in the random group");
        }
    }

    [Fact]
    public void AMustSpawnPointInTheRandomGroupIsNotCountedTwice()
    {
        CauldronLevel = Tarnwick.remoteConfig.animals_available_from_level;
        // The first spot is in both groups. Counted twice, it would use up the limit of 2 alone
        // and leave the second spot empty.
        var pasture = MakePasture(new() { [Type.Sheep] = 2 },
            new Spot(Type.Sheep, 0f, 0f, AlwaysUntil: 10, RandomUntil: 10),
            new Spot(Type.Sheep, 6f, 0f));
        Frame(75);
        Assert.Equal(2, Living(pasture, Type.Sheep));
    }

    [Fact]
    public void MustSpawnPointsNeverPushAKindOverItsLimit()
    {
        CauldronLevel = 0;
        // Both spots must spawn at level 0, yet the limit of 1 takes precedence.
        var pasture = MakePasture(new() { [Type.Sheep] = 1 },
            new Spot(Type.Sheep, 0f, 0f, AlwaysUntil: 3),
            new Spot(Type.Sheep, 6f, 0f, AlwaysUntil: 3));
        Frame(75);
        Assert.Equal(1, Living(pasture, Type.Sheep));
    }

    [Fact]
    public void TheIslandsPasturesAreStockedWhenTheGameStarts()
    {
        var controllers = new List<AnimalController>();
        Runner.World.Scenes.ActiveScene.FindComponents(controllers);
        // The scene must hold exactly one controller; Single fails on none or several.
        var island = Assert.Single(controllers);
        Frame(75);
        Assert.True(Living(island, Type.Sheep) >= 1);
        Assert.True(Living(island, Type.Chicken) >= 1);
    }
}
