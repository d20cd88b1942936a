using Hollowmere.Autoplay;
using Hollowmere.Buildings;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Autoplay;

/// <summary>
/// The bot on the real island when what it needs lies only on an islet: it builds the bridge,
/// crosses it, gathers there and comes back to pour.
/// </summary>
public sealed class BridgeRunTests : GameTest
{
    private readonly List<string> _lines = new();

    [Fact]
    public void WhenOnlyAnIsletHasStoneTheBotBuildsItsBridgeCrossesAndBringsTheStoneBack()
    {
        // The Cauldron at level 1, which asks for wood and stone.
        Store.SetString(LevelSave.KEY, """{"buildingSaves":[{"index":1,"l":1,"req":[]}]}""");
        Store.SetString(SaveController.SAVE_DATA, """{"corruptionLevel":1}""");
        Store.SetString(SaveController.PLAYER_DATA, """{"revealedLevel":1}""");
        LoadGame(runFirstFrame: false);
        var terrain = IslandTerrain.Shared(ContentLoader.LocateRoot());
        var bridge = The.WorldController!.Buildings.Single(b => b.type == Building.Type.Bridge && b.data.Name == "SouthEastBridge");
        // This bridge open from the start and asking for wood only, so the run stays short.
        bridge.data = new BuildingData
        {
            Name = "SouthEastBridge",
            levelRequirement = 1,
            requirements = { new BuildingData.Requirements { resources = [new BuildingData.ResourceRequirements(Type.Wood, 15)] } },
        };
        bridge.Requirements.Clear();
        bridge.Requirements.Add(new BuildingData.ResourceRequirements(Type.Wood, 15));
        Runner.Step();
        // No stone anywhere on the island itself: only the south-east islet's rocks give it.
        var nodes = new List<Hollowmere.Resources.Gatherable>();
        Runner.World.Scenes.ActiveScene.FindComponents(nodes);
        foreach (var node in nodes)
            if (node.GetData()?.lootType == Type.Stone && terrain.IsletAt(node.Transform.Position.X, node.Transform.Position.Z) < 0) node.GameObject.SetActive(false);
        Assert.False(bridge.IsLocked());

        bool onIslet = false;
        var result = HeadlessAutoplay.Run(Runner, 600, ads: false, _lines.Add, () =>
        {
            if (The.Player?.character?.Transform.Position is { } at && terrain.IsletAt(at.X, at.Z) >= 0) onIslet = true;
            return The.Cauldron is { Level: >= 2, IsLevellingUp: false };
        });

        var log = string.Join('\n', _lines);
        Assert.True(result.Stuck == null, result.Stuck + "\n" + log);
        Assert.Equal(1, bridge.Level);
        Assert.True(onIslet, log);
        Assert.True(The.Cauldron!.Level >= 2, log);
        // The bridge came first: it is what opened the way to the stone.
        Assert.True(_lines.FindIndex(l => l.StartsWith("level-up: SouthEastBridge 1 ", StringComparison.Ordinal)) < _lines.FindIndex(l => l.StartsWith("first-use: Stone ", StringComparison.Ordinal)), log);
    }
}
