using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Buildings;

public class IslandBuildingsTests : BuildingTest
{
    public IslandBuildingsTests() => StartGame();

    [Fact]
    public void EveryBuildingHasAStagePerLevelAndShowsOnlyItsOwn()
    {
        foreach (var b in The.WorldController!.Buildings)
        {
            Assert.Equal(b.data.requirements.Count + 1, b.visualStages.Length);
            Assert.Equal([0], b.visualStages.Select((s, i) => (s, i)).Where(x => x.s!.ActiveSelf).Select(x => x.i));
        }
    }

    [Fact]
    public void EveryModelAndPatchStandsWhereItsBuildingOrAreaStands()
    {
        foreach (var b in The.WorldController!.Buildings)
        {
            foreach (var stage in b.visualStages)
                Assert.Equal(b.Transform.Position, stage!.Transform.Position);
            var area = b.interactionArea!;
            foreach (var patch in new[] { area.unlocked, area.locked, area.activeFrame, area.unlockAnimation })
            {
                var at = patch!.Transform.Position;
                Assert.Equal(new Vector2(area.Transform.Position.X, area.Transform.Position.Z), new Vector2(at.X, at.Z));
            }
            // Patches drawn over the open one stand above it.
            Assert.True(area.activeFrame!.Transform.Position.Y > area.unlocked!.Transform.Position.Y);
        }
    }

    [Fact]
    public void AreasStandClearOfEveryBuildingAndOfThePlayersArrival()
    {
        var buildings = The.WorldController!.Buildings;
        foreach (var b in buildings)
        {
            var area = b.interactionArea!.Transform.Position;
            Assert.True(Vector3.Distance(area, GameManager.PLAYER_SPAWN_POSITION) > 3f, b.Name);
            foreach (var other in buildings)
                Assert.True(Vector3.Distance(area, other.Transform.Position) >= 3f, $"{b.Name}'s area is on {other.Name}");
        }
    }

    [Fact]
    public void TheModelsAreBetweenFourAndEightUnitsAcross()
    {
        foreach (var b in The.WorldController!.Buildings)
            foreach (var stage in b.visualStages.Skip(1))
            {
                var size = stage!.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size;
                Assert.InRange(MathF.Max(size.X, size.Z), 4f, 8f);
            }
    }
}
