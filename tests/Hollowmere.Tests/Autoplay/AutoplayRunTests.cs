using Hollowmere.Autoplay;
using Hollowmere.Core;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Tests.Support;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Autoplay;

/// <summary>
/// The bot plays the real game scene on the island's own ground from a fresh save, through the
/// scripted touch source only, then the game starts again from what it stored.
/// </summary>
public sealed class AutoplayRunTests : GameTest
{
    /// <summary>The level curve, with the first workshops raised on the way, brings a steady player to level 5 in about twelve minutes; twice that is a fault.</summary>
    private const double LEVEL_FIVE_BOUND = 1400;

    private readonly List<string> _lines = new();

    private static bool AtLevelFive() =>
        The.Cauldron is { Level: >= 5, IsLevellingUp: false } && Controls.Enabled;

    [Fact]
    public void TheBotReachesCauldronLevelFiveAndARelaunchContinuesWhereItStopped()
    {
        LoadGame();
        var result = HeadlessAutoplay.Run(Runner, LEVEL_FIVE_BOUND, ads: false, _lines.Add, AtLevelFive);

        Assert.Null(result.Stuck);
        Assert.True(AtLevelFive(), $"level {The.Cauldron!.Level} after {LEVEL_FIVE_BOUND} s:\n{string.Join('\n', _lines)}");
        // Each level on the way is logged once, in order, from the game's own building names.
        var cauldronLines = _lines.Where(l => l.StartsWith("level-up: Cauldron ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(1, 5).Select(n => $"level-up: Cauldron {n} "), cauldronLines.Select(l => l[..(l.IndexOf(" at ", StringComparison.Ordinal) + 1)]));
        Assert.Contains(_lines, l => l.StartsWith("first-use: Wood at ", StringComparison.Ordinal));
        Assert.Contains(_lines, l => l.StartsWith("first-use: Pickaxe at ", StringComparison.Ordinal));
        Assert.Contains(_lines, l => l.StartsWith("first-use: follower conversion at ", StringComparison.Ordinal));
        Assert.StartsWith("summary: cauldron level 5, simulated ", result.Summary);
        Assert.True(FollowerManager.Instance.ActiveFollowers.Count(f => f.CurrentState >= Follower.State.Following) >= 2);

        var before = Snapshot();
        // Leaving is a loss of focus first, as on a phone: that is when the game stores its progress.
        Runner.World.SetFocus(false);
        Runner.World.Quit();

        Relaunch(Store);
        LoadGame(runFirstFrame: false);
        // The first frame starts the scene without a physics tick: the player's automatic actions
        // (feeding a tired follower who stands beside it, pouring into an area it stands in) have
        // not run yet, so what is compared is exactly what was loaded.
        Runner.World.Step(0.001f);

        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void WithNothingToGatherTheBotGivesUpAfterFiveMinutesNamingWhatItWaitedFor()
    {
        LoadGame();
        // An island without trees: the Cauldron's first wood can never come.
        var nodes = new List<Hollowmere.Resources.Gatherable>();
        Runner.World.Scenes.ActiveScene.FindComponents(nodes);
        foreach (var node in nodes)
            if (node.GetData()?.lootType == Type.Wood) node.GameObject.SetActive(false);

        var result = HeadlessAutoplay.Run(Runner, 1000, ads: false, _lines.Add);

        Assert.False(result.Finished);
        Assert.Equal($"no requirement moved for {AutoplayBot.NO_PROGRESS_LIMIT:0} s while waiting for 10 Wood for Cauldron", result.Stuck);
        // It gives up at the limit, not at the end of the run.
        Assert.InRange(Runner.World.Time.UnscaledTime, AutoplayBot.NO_PROGRESS_LIMIT, AutoplayBot.NO_PROGRESS_LIMIT + 5);
        Assert.StartsWith("summary: cauldron level 0, simulated 30", result.Summary);
        Assert.DoesNotContain(_lines, l => l.StartsWith("level-up:", StringComparison.Ordinal));
    }

    /// <summary>Every building's level and what it still asks for, the inventory, the tools and each follower's state, as text so a difference reads plainly.</summary>
    private static string Snapshot()
    {
        var lines = new List<string>();
        foreach (var b in The.WorldController!.Buildings.OrderBy(b => b.ElementIndex))
            lines.Add($"building {b.ElementIndex} {b.data.Name} level {b.Level} needs {string.Join(", ", b.Requirements.Select(r => $"{r.amount} {r.type}"))}");
        var inventory = SaveController.inventoryData;
        foreach (var type in Enum.GetValues<Type>())
            if (type is not (Type.Unset or Type.Sheep or Type.Chicken)) lines.Add($"inventory {type} {inventory.GetResourceCount(type)}");
        foreach (var tool in Enum.GetValues<ToolType>()) lines.Add($"tool {tool} {inventory.HasTool(tool)}");
        foreach (var f in FollowerManager.Instance.ActiveFollowers.OrderBy(f => f.elementIndex))
            lines.Add($"follower {f.elementIndex} {f.CurrentState}");
        lines.Add($"corruption {SaveController.data.corruptionLevel}");
        return string.Join('\n', lines);
    }
}
