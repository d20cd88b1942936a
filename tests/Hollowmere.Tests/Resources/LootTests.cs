/*
 * Follows two kinds of thrown objects to their end. A Loot stack is tossed, waits a short random
 * delay, then flies to its target and returns to its pool; its bool argument decides whether the
 * count is credited on arrival. A BuildingResource visual swells and spins during an optional
 * delay, then jumps to a point or into an IResourceFlightTarget, and reports by callback or
 * splash. The remaining tests check that template names, meshes and game data agree. Arrival is
 * seen by ActiveSelf turning false, since finished objects are deactivated.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Persistence;
using Hollowmere.Resources;
using Hollowmere.Util;

namespace Hollowmere.Tests.Resources;

/// <summary>Loot stacks flying to the player and resource visuals thrown into buildings.</summary>
public class LootTests : ResourceTest
{
    private Vector3 Beside => Avatar.Transform.Position + new Vector3(3f, 0f, 0f);

    [Fact]
    public void AStackSpawnedWithoutAThrowAlwaysRises()
    {
        // The throw is random, so it is drawn ten times. The upward speed lies between 0.9 and 1.5
        // times 9.81, about 8.8 to 14.7, and the sideways speed between about 1.0 and 3.9; the
        // 0.01 covers rounding.
        for (int i = 0; i < 10; i++)
        {
            var loot = Loot.Spawn(LootElement.Type.Wood, Beside + Vector3.UnitY, Avatar.GameObject, 1, false, Vector3.Zero)!;
            var v = loot.Body!.Velocity;
            Assert.InRange(v.Y, 0.3f * 3f * 9.81f - 0.01f, 0.5f * 3f * 9.81f + 0.01f);
            float sideways = new Vector2(v.X, v.Z).Length();
            Assert.InRange(sideways, 0.1f * 9.81f - 0.01f, 0.4f * 9.81f + 0.01f);
        }
    }

    [Fact]
    public void AGivenThrowIsAppliedAsItIs()
    {
        var loot = Loot.Spawn(LootElement.Type.Fish, Beside, Avatar.GameObject, 1, true, new Vector3(1f, 2f, 3f))!;
        Assert.Equal(new Vector3(1f, 2f, 3f), loot.Body!.Velocity);
    }

    [Fact]
    public void AStackFliesToTheTargetOnTimeAndGoesBackToItsPool()
    {
        var loot = Loot.Spawn(LootElement.Type.Wood, Beside + Vector3.UnitY, Avatar.GameObject, 1, false, Vector3.Zero)!;
        Assert.InRange(loot.AutoflyDelay, 0.35f, 0.45f);
        float elapsed = 0f;
        while (!loot.Flying)
        {
            Frame();
            elapsed += TICK;
        }
        // The delay is noticed only on a whole tick, so the stack may start up to one tick after
        // it has run out.
        Assert.InRange(elapsed, 0.35f, 0.45f + TICK);
        Assert.True(loot.Body!.IsKinematic);
        Assert.Equal(ResourceSounds.LOOT_START_FLY, ResourceSounds.LastPlayed);

        float flight = 0f;
        while (loot.GameObject.ActiveSelf)
        {
            Frame();
            flight += TICK;
        }
        // The flight takes 0.35 s, and two ticks are allowed on top because it is measured in
        // whole frames.
        Assert.InRange(flight, 0.35f, 0.35f + 2 * TICK);
        var pool = PoolManager.GetPool(LootModels.LootTemplate("loot_wood")!)!;
        Assert.DoesNotContain(loot, pool.activeObjects);
        // Parked, it is a physical body again for its next use.
        Assert.False(loot.Body.IsKinematic);
    }

    [Fact]
    public void ATargetThatMovesIsFollowed()
    {
        var target = new GameObject("Target", Runner.World);
        target.Transform.Position = Beside + new Vector3(0f, 0f, 4f);
        var loot = Loot.Spawn(LootElement.Type.Stone, Beside, target, 1, false, Vector3.Zero)!;
        Runner.RunUntil(() => loot.Flying, 100);
        // The target jumps 6 units after the flight has begun, so a stack aimed at the old place
        // would end far outside the 1.5 allowed below.
        var moved = target.Transform.Position + new Vector3(-6f, 0f, 0f);
        target.Transform.Position = moved;
        Vector3 last = loot.Transform.Position;
        while (loot.GameObject.ActiveSelf)
        {
            // The position is read before the frame, because the frame of arrival returns the
            // stack to its pool.
            last = loot.Transform.Position;
            Frame();
        }
        Assert.True(Vector3.Distance(last, moved) < 1.5f, $"ended at {last}, target {moved}");
    }

    [Fact]
    public void AClaimedStackCreditsOnlyOnArrival()
    {
        // The true marks a stack still to be credited: its 3 fish are added on arrival, in memory
        // and in the saved data.
        var loot = Loot.Spawn(LootElement.Type.Fish, Beside, Avatar.GameObject, 3, true, Vector3.Zero)!;
        Runner.RunUntil(() => loot.Flying, 100);
        Assert.Equal(0, SaveController.inventoryData.fish);
        Runner.RunUntil(() => !loot.GameObject.ActiveSelf, 100);
        Assert.Equal(3, SaveController.inventoryData.fish);
        Assert.Contains("\"fish\":3", Store.GetString(SaveController.INVENTORY_DATA, ""));
    }

    [Fact]
    public void AGatheringStackCreditsNothingOnArrival()
    {
        // With false the hit has already paid, so crediting again on arrival would count the wood
        // twice.
        var loot = Loot.Spawn(LootElement.Type.Wood, Beside, Avatar.GameObject, 2, false, Vector3.Zero)!;
        Runner.RunUntil(() => !loot.GameObject.ActiveSelf, 200);
        Assert.Equal(0, SaveController.inventoryData.wood);
    }

    [Fact]
    public void AResourceThrownWithADelaySwellsAndSpinsBeforeItJumps()
    {
        var from = Beside;
        var to = from + new Vector3(0f, 0f, 6f);
        int completed = 0;
        var visual = BuildingResource.Spawn(LootElement.Type.Wood, from, to, false, 1f, false, () => completed++)!;
        var start = visual.Transform.Position;
        // The start is scattered by up to 0.3 around the given point, so the real one is read from
        // the visual for the comparison below.
        Assert.InRange(start.X - from.X, -0.3f, 0.3f);
        Assert.Equal(0.2f, visual.Transform.LocalScale.X, 3);

        // Half of the 1 s delay has passed: the visual must have grown from 0.2 and turned, but
        // not moved.
        Runner.Run(0.5f);
        Assert.Equal(start, visual.Transform.Position);
        Assert.True(visual.Transform.LocalScale.X > 0.5f);
        Assert.NotEqual(Quaternion.Identity, visual.Transform.Rotation);

        Assert.True(Runner.RunUntil(() => completed == 1, 200));
        var end = visual.Transform.Position;
        // The landing point is scattered by up to 1 unit on the ground; the 0.001 covers rounding.
        Assert.InRange(new Vector2(end.X - to.X, end.Z - to.Z).Length(), 0f, 1.001f);
        Assert.Equal(ResourceSounds.RESOURCE_IS_CONSUMED, ResourceSounds.LastPlayed);
        Assert.False(visual.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A minimal flight target: it offers a point one unit above itself to fly to and keeps each
    /// splash for the test to read.
    /// </summary>
    private sealed class Bowl : Component, IResourceFlightTarget
    {
        public readonly List<(LootElement.Type Type, Vector3 At)> Splashes = new();
        public Vector3 GetResourceFlyTo() => Transform.Position + Vector3.UnitY;
        public void PlaySplashEffect(LootElement.Type type, Vector3 position) => Splashes.Add((type, position));
    }

    [Fact]
    public void AResourceThrownIntoABuildingSplashesWhereItLands()
    {
        var bowl = new GameObject("Bowl", Runner.World).AddComponent<Bowl>();
        bowl.Transform.Position = Beside + new Vector3(0f, 0f, 5f);
        int sounds = ResourceSounds.PlayCount;
        var visual = BuildingResource.SpawnInto(bowl, LootElement.Type.Stone, Beside, true, 0f, true, null)!;
        Assert.True(Runner.RunUntil(() => bowl.Splashes.Count == 1, 200));
        Assert.Equal(LootElement.Type.Stone, bowl.Splashes[0].Type);
        Assert.InRange(Vector3.Distance(bowl.Splashes[0].At, bowl.GetResourceFlyTo()), 0f, 1.001f);
        Assert.Equal(sounds + 1, ResourceSounds.PlayCount); // the throw's sound; the splash replaces the landing sound
        Assert.False(visual.GameObject.ActiveSelf);
    }

    [Fact]
    public void AResourceWithoutAVisualIsNotThrown()
    {
        int completed = 0;
        // Unset has no visual, so null comes back at once and the callback stays uncalled, even
        // after 2 s.
        Assert.Null(BuildingResource.Spawn(LootElement.Type.Unset, Beside, Beside, true, 0f, false, () => completed++));
        Runner.Run(2f);
        Assert.Equal(0, completed);
    }

    /// <summary>
    /// What follows the prefix is matched to a type without its underscores or regard to case, so
    /// corrupted_pumpkin gives CorruptedPumpkin.
    /// </summary>
    [Theory]
    [InlineData("loot_wood", "loot_", LootElement.Type.Wood)]
    [InlineData("loot_corrupted_pumpkin", "loot_", LootElement.Type.CorruptedPumpkin)]
    [InlineData("resource_fish", "resource_", LootElement.Type.Fish)]
    [InlineData("resource_sheep", "resource_", LootElement.Type.Sheep)]
    public void TemplateNamesNameTheirResource(string name, string prefix, LootElement.Type expected)
    {
        Assert.True(LootModels.TryParseType(name, prefix, out var type));
        Assert.Equal(expected, type);
    }

    [Theory]
    [InlineData(LootElement.Type.Wood)]
    [InlineData(LootElement.Type.CorruptedStone)]
    [InlineData(LootElement.Type.Mushroom)]
    [InlineData(LootElement.Type.CorruptedPumpkin)]
    [InlineData(LootElement.Type.Fish)]
    public void FlyingLootIsDrawnFromFewerTrianglesAtTheLowQualityLevel(LootElement.Type type)
    {
        var loot = Loot.Spawn(type, Beside, null, 1, false, Vector3.Zero)!;
        var model = loot.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(LootModels.MeshFor(type), model.Mesh);
        var coarse = model.LowQualityMesh;
        Assert.Same(LootModels.MeshFor(type, coarse: true), coarse);
        Assert.InRange(coarse!.TriangleCount, 1, model.Mesh!.TriangleCount - 1);
        // The coarse mesh has to keep the height within 0.05, or the loot would change size with
        // the quality level.
        Assert.Equal(model.Mesh.Bounds.Size.Y, coarse.Bounds.Size.Y, 0.05f);
    }

    /// <summary>
    /// The names fail in different ways: an unknown resource, nothing after the prefix, and no
    /// prefix at all.
    /// </summary>
    [Theory]
    [InlineData("loot_gold")]
    [InlineData("resource_")]
    [InlineData("wood")]
    public void UnknownTemplateNamesGiveNoTemplate(string name)
    {
        Assert.Null(LootModels.LootTemplate(name));
        Assert.Null(LootModels.ResourceVisualTemplate(name));
    }

    [Fact]
    public void EveryLootAndVisualOfTheGameDataHasATemplate()
    {
        // An entry added to the game data without a matching model fails here, not when it is
        // first thrown in play.
        var database = The.Resources!.database;
        foreach (var entry in database.loot) Assert.NotNull(LootModels.LootTemplate(entry.template));
        foreach (var name in database.resourceVisualMap.Values) Assert.NotNull(LootModels.ResourceVisualTemplate(name));
    }
}
