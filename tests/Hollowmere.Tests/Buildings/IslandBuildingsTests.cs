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
    public void EveryModelStandsWhereItsBuildingStands()
    {
        foreach (var b in The.WorldController!.Buildings)
            foreach (var renderer in b.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (renderer.GetComponentInParent<Hollowmere.Buildings.InteractionArea>(includeInactive: true) != null) continue;
                if (renderer.GetComponentInParent<Hollowmere.Followers.FollowerCreator>(includeInactive: true) != null) continue;
                if (renderer.GetComponentInParent<Hollowmere.Followers.FollowerSpots>(includeInactive: true) != null) continue;
                var at = renderer.Transform.Position;
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(b.Transform.Position.X, b.Transform.Position.Z)) < 0.01f,
                    $"{b.Name}'s {renderer.GameObject.Name} stands at {at}, its building at {b.Transform.Position}");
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
                var mesh = stage!.GetComponent<MeshRenderer>()!.Mesh!;
                var size = mesh.Bounds.Size;
                // A hut is a house at half size, built where the first spread reaches beside the Cauldron.
                if (mesh.Name.StartsWith("Hut", StringComparison.Ordinal)) Assert.InRange(MathF.Max(size.X, size.Z), 2f, 4f);
                else Assert.InRange(MathF.Max(size.X, size.Z), 4f, 8f);
            }
    }
}
