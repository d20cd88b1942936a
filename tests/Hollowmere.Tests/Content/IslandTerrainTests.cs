using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Physics;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Content;

public class IslandTerrainTests : GameTest
{
    [Fact]
    public void ThePlayerStartsOnWalkableGroundAndTheShoreRunsIntoTheSea()
    {
        var terrain = IslandTerrain.Load(ContentLoader.LocateRoot());
        var ground = terrain.HeightField();
        var spawn = GameManager.PLAYER_SPAWN_POSITION;
        Assert.True(ground.TrySample(spawn.X, spawn.Z, out var atSpawn));
        Assert.InRange(atSpawn.Height, -0.4f, 0.4f); // feet within reach of the motor's lift
        Assert.True(atSpawn.Height > ground.WalkableAbove);

        float r = terrain.Data.radius * 1.2f;
        Assert.True(ground.TrySample(r, 0f, out var offshore));
        Assert.True(offshore.Height < ground.WalkableAbove);
    }

    [Fact]
    public void TheGameSceneStandsOnTheIsland()
    {
        LoadGame();
        Runner.Run(1f);
        var feet = The.Player!.character!.Transform.Position;
        Assert.InRange(feet.Y, -0.4f, 0.4f);
        Assert.NotNull(Runner.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Island").Transform.Find("Terrain"));
    }

    [Theory]
    [InlineData("{\"radius\": 5}", "$.radius")]
    [InlineData("{\"radius\": 40, \"beachStart\": 1.5}", "$.beachStart")]
    [InlineData("{\"radius\": 40, \"seaLevel\": 0}", "$.seaLevel")]
    [InlineData("{\"shoreNoise\": 1}", "$.radius")]
    [InlineData("{\"radius\": 40, \"hills\": 3}", "$.hills")]
    public void ABadShapeFileSaysWhatAndWhere(string json, string path)
    {
        var dir = Directory.CreateTempSubdirectory("hm-island").FullName;
        File.WriteAllText(Path.Combine(dir, IslandTerrainData.FILE), json);
        var e = Assert.Throws<ContentException>(() => IslandTerrain.Load(dir));
        Assert.Equal("content/island.json", e.File);
        Assert.StartsWith(path, e.JsonPath);
        Directory.Delete(dir, recursive: true);
    }
}
