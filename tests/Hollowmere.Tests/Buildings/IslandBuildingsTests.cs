/*
 * Checks the buildings of the loaded island as placed content: one visual stage per level, models
 * and area patches standing where their building or area stands, sizes, spacing and heights over
 * the terrain. The constructor starts the game for each test, so a test reads
 * The.WorldController's building list from a freshly started island. The layout tests measure
 * transforms, active flags and mesh bounds without running further frames. The last test drives
 * the player instead: it puts him down behind a building, holds the touch axis for a number of
 * frames and measures where the avatar ends.
 */
using System.Numerics;
using Hollowmere.Buildings;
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
            // One stage more than requirements, since a requirement leads from one level to the
            // next: three of them join four levels.
            Assert.Equal(b.data.requirements.Count + 1, b.visualStages.Length);
            // Keeping the index of each active stage and comparing the list with [0] checks two
            // things at once: stage 0 is on and no other stage is.
            Assert.Equal([0], b.visualStages.Select((s, i) => (s, i)).Where(x => x.s!.ActiveSelf).Select(x => x.i));
        }
    }

    [Fact]
    public void EveryModelStandsWhereItsBuildingStands()
    {
        foreach (var b in The.WorldController!.Buildings)
            foreach (var renderer in b.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // Renderers under an interaction area or a follower part are skipped, because
                // those stand beside the building and not on its centre.
                if (renderer.GetComponentInParent<Hollowmere.Buildings.InteractionArea>(includeInactive: true) != null) continue;
                if (renderer.GetComponentInParent<Hollowmere.Followers.FollowerCreator>(includeInactive: true) != null) continue;
                if (renderer.GetComponentInParent<Hollowmere.Followers.FollowerSpots>(includeInactive: true) != null) continue;
                var at = renderer.Transform.Position;
                // Only X and Z are compared, so a model may be raised or sunk without failing
                // here.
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
            // The inner loop also meets b itself, so an area has to keep its 3 units from its own
            // building too.
            foreach (var other in buildings)
                Assert.True(Vector3.Distance(area, other.Transform.Position) >= 3f, $"{b.Name}'s area is on {other.Name}");
        }
    }

    [Fact]
    public void TheModelsAreBetweenFourAndEightUnitsAcross()
    {
        // A bridge is as long as the water it spans.
        foreach (var b in The.WorldController!.Buildings.Where(b => b.type != Building.Type.Bridge))
            foreach (var stage in b.visualStages.Skip(1))
            {
                // Stage 0 was skipped as the unbuilt state. The mesh must sit on the stage object
                // itself, since children are not searched.
                var mesh = stage!.GetComponent<MeshRenderer>()!.Mesh!;
                // These are the mesh's own bounds, so a scale set on a transform does not enter
                // the measured size.
                var size = mesh.Bounds.Size;
                // A hut is a house at half size, built where the first spread reaches beside the Cauldron.
                if (mesh.Name.StartsWith("Hut", StringComparison.Ordinal)) Assert.InRange(MathF.Max(size.X, size.Z), 2f, 4f);
                else Assert.InRange(MathF.Max(size.X, size.Z), 4f, 8f);
            }
    }

    [Fact]
    public void EveryPartOfABuildingStandsAtItsBuildingAndNotAtTheIslandsCentre()
    {
        foreach (var b in The.WorldController!.Buildings)
            foreach (var r in b.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // Unlike the test that compares exact positions, this one leaves nothing out:
                // areas and follower parts must also lie within 6.5 units on the ground plane.
                var offset = r.Transform.Position - b.Transform.Position;
                Assert.True(new Vector2(offset.X, offset.Z).Length() < 6.5f, $"{b.Name}/{r.Name} is drawn {offset} away from its building");
            }
    }

    [Fact]
    public void AreaPatchesLieAboveTheGroundAndOnTheirOwnLayers()
    {
        var terrain = Hollowmere.Content.IslandTerrain.Shared(Hollowmere.Data.ContentLoader.LocateRoot());
        foreach (var b in The.WorldController!.Buildings)
        {
            var area = b.interactionArea!;
            var patches = new[] { area.unlocked!, area.locked!, area.activeFrame!, area.unlockAnimation! }
                .Select(p => p.GetComponent<MeshRenderer>()!).ToList();
            foreach (var patch in patches)
            {
                var bounds = patch.WorldBounds;
                // Sixteen points, 22.5 degrees apart, on the ellipse that fits the patch's bounds.
                // Each compares the patch's lowest height with the ground below that point, so a
                // slope under one edge is noticed.
                for (int i = 0; i < 16; i++)
                {
                    float a = i * MathF.Tau / 16f;
                    var p = bounds.Center + new Vector3(MathF.Cos(a) * bounds.Extents.X, 0f, MathF.Sin(a) * bounds.Extents.Z);
                    Assert.True(bounds.Min.Y > terrain.HeightAt(p.X, p.Z) + 0.01f, $"{b.Name}/{patch.Name} dips into the ground at {p}");
                }
            }
            // Patches shown together (open or locked, with the active frame and the unlock ring) never share a plane.
            var heights = patches.Skip(1).Select(p => p.WorldBounds.Center.Y).ToList();
            // Equal heights would make Distinct shorter than the list. The open patch was left out
            // by Skip(1), so three heights are compared.
            Assert.Equal(heights.Count, heights.Distinct().Count());
        }
    }

    [Theory]
    [InlineData("Chapel", 0f, 9.5f)]
    [InlineData("Cottage", 16f, -1f)]
    public void ABuildingsWallsStopTheCharacterWalkingIntoIt(string name, float x, float z)
    {
        // Name and position together pick the building, and Single throws if the island's layout
        // no longer has exactly one there.
        var building = The.WorldController!.Buildings.Single(b => b.Name == name && b.Transform.Position == new Vector3(x, 0f, z));
        var centre = building.Transform.Position;
        // Points from the island's origin through the building. For the Chapel at (0, 0, 9.5) it
        // is (0, 0, 1), so the player starts at z 14.5 and walks towards smaller z.
        var outward = Vector3.Normalize(centre);
        PutPlayer(centre + outward * 5f);
        Frame();

        Touch.KeyAxis = new Vector2(-outward.X, -outward.Z); // straight at it from behind, towards the island's centre
        Frame(150);
        Touch.KeyAxis = Vector2.Zero;

        // Signed distance along the outward line: it starts at 5, and a negative value would mean
        // the character came out on the far side.
        float reached = Vector3.Dot(Avatar.Transform.Position - centre, outward);
        // Walked up to the wall and stopped there, not through.
        Assert.True(reached is > 1f and < 4f, $"{name}: the character ended {reached} from its centre");
    }
}
