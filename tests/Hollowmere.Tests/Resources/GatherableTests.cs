/*
 * Checks the life of a gatherable node: hits lower its visual stage, the last hit turns its
 * collider off, and after a delay a regrowth sequence makes it full again. Tests place nodes with
 * FarNode or NodeAt and call ReceiveHit directly, so the pace of the gatherer's swings plays no
 * part. Results are read from the node and from shared state: the inventory in SaveController, the
 * sound counters, the object pools and the ring of hit effects. The step limit given to RunUntil
 * is a ceiling, not the expected time.
 */
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Physics;
using Hollowmere.Persistence;
using Hollowmere.Resources;
using Hollowmere.Util;

namespace Hollowmere.Tests.Resources;

/// <summary>Nodes: their stages, regrowth, disabled gathering and missing data.</summary>
public class GatherableTests : ResourceTest
{
    /// <summary>
    /// The index in expected is the number of hits taken. The rows fit hits left times (stages - 1)
    /// over total hits, rounded up: with 5 hits and 4 stages, 2 hits taken leave 3 * 3 / 5 = 1.8,
    /// so stage 2. Rounding up keeps stage 0 for a node with no hits left, unless it has only one
    /// stage.
    /// </summary>
    [Theory]
    [InlineData(3, 4, new[] { 3, 2, 1, 0 })]
    [InlineData(5, 4, new[] { 3, 3, 2, 2, 1, 0 })]
    [InlineData(4, 4, new[] { 3, 3, 2, 1, 0 })]
    [InlineData(2, 1, new[] { 0, 0, 0 })]
    public void TheStageFollowsTheHitsLeft(int totalHits, int stages, int[] expected)
    {
        for (int hits = 0; hits < expected.Length; hits++)
            Assert.Equal(expected[hits], Gatherable.StageFor(hits, totalHits, stages));
    }

    [Fact]
    public void ExactlyOneStageShowsAndAFullNodeShowsTheLast()
    {
        var node = FarNode(GatherableType.Tree);
        Assert.True(node.Full);
        Assert.Equal(GatherableModels.STAGE_COUNT - 1, node.CurrentStage);
        for (int i = 0; i < node.visualStages.Length; i++)
            Assert.Equal(i == node.CurrentStage, node.visualStages[i].ActiveSelf);

        node.ReceiveHit(AvatarGatherer);
        node.ReceiveHit(AvatarGatherer);
        Assert.Equal(2, node.CurrentStage);
        for (int i = 0; i < node.visualStages.Length; i++)
            Assert.Equal(i == 2, node.visualStages[i].ActiveSelf);
    }

    [Fact]
    public void ANodeRegrowsAfterTheDelaySinceTheFirstHitOfItsCycle()
    {
        var node = FarNode(GatherableType.Tree);
        var collider = node.GetComponent<Collider>()!;
        node.ReceiveHit(AvatarGatherer);
        Runner.Run(5f);
        // Further hits do not push the regrowth back.
        for (int i = 0; i < 3; i++) node.ReceiveHit(AvatarGatherer);
        // The fourth hit has emptied the tree, which keeps the collider off until the node is full
        // again.
        Assert.False(collider.Enabled);
        // This brings the time to 9 s after the first hit. Were the delay counted from the last
        // hit, regrowth would come 5 s later than it does.
        Runner.Run(4f);
        Assert.False(node.Full);
        Assert.False(node.RegrowSequencePlaying);

        Assert.True(Runner.RunUntil(() => node.RegrowSequencePlaying, 200));
        Assert.True(Runner.RunUntil(() => node.Full, 100));
        Assert.True(collider.Enabled);
        Assert.Equal(GatherableModels.STAGE_COUNT - 1, node.CurrentStage);
        Assert.Equal("regrow_leaves", ResourceSounds.LastPlayed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3600)]
    [InlineData(-3600)]
    public void MovingTheDeviceClockNeitherStallsNorHastensRegrowth(int clockShift)
    {
        var node = FarNode(GatherableType.Tree);
        _ = GameTime.Now; // the game has read its clock long before a player touches the device's
        Runner.Clock.WallClockOffset = clockShift;
        for (int i = 0; i < 4; i++) node.ReceiveHit(AvatarGatherer);
        // The two runs bracket the end of the delay, from 1.5 s before it to 1 s after. A device
        // clock shift that leaked into the timer would start regrowth before the first check or
        // hold it off past the second.
        Runner.Run(Gatherable.RegenerationDuration() - 1.5f);
        Assert.False(node.RegrowSequencePlaying || node.Full);
        Runner.Run(2.5f);
        // Either flag will do, since the sequence may be under way or already over by now.
        Assert.True(node.RegrowSequencePlaying || node.Full);
    }

    [Fact]
    public void ANodeHitOnceAndLeftAloneAlsoRegrows()
    {
        var node = FarNode(GatherableType.Rock);
        node.ReceiveHit(AvatarGatherer);
        Assert.True(Runner.RunUntil(() => node.Full, 60 * 12 * 3));
    }

    [Fact]
    public void AHitWhileTheNodeRegrowsIsIgnoredEntirely()
    {
        var node = FarNode(GatherableType.Tree);
        for (int i = 0; i < 4; i++) node.ReceiveHit(AvatarGatherer);
        Assert.True(Runner.RunUntil(() => node.RegrowSequencePlaying, 60 * 12 * 3));
        int sounds = ResourceSounds.PlayCount;
        int wood = SaveController.inventoryData.wood;

        node.ReceiveHit(AvatarGatherer);

        // The sequence has begun without resetting the hits, so a hit that was counted would show
        // here as 5.
        Assert.Equal(4, node.HitCount);
        Assert.Equal(sounds, ResourceSounds.PlayCount);
        Assert.Equal(wood, SaveController.inventoryData.wood);
    }

    [Fact]
    public void ANodeWithGatheringDisabledDepletesButYieldsNothing()
    {
        var node = FarNode(GatherableType.MushroomBush);
        node.SetGatheringEnabled(false);
        var lootPool = LootModels.LootTemplate("loot_mushroom")!;
        var textTemplate = The.Resources!.worldTextTemplate!;
        // GetPool can give null, which counts as no active objects. World texts may already be up,
        // so their number is compared with the one before the hits, while loot is expected to be
        // none.
        int textsBefore = PoolManager.GetPool(textTemplate)?.activeObjects.Count ?? 0;

        // Three hits empty the bush as they would with gathering enabled; loot, credit and text
        // are what is withheld.
        for (int i = 0; i < 3; i++) node.ReceiveHit(AvatarGatherer);

        Assert.Equal(0, node.CurrentStage);
        Assert.False(node.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0, SaveController.inventoryData.mushroom);
        Assert.Equal(0, PoolManager.GetPool(lootPool)?.activeObjects.Count ?? 0);
        Assert.Equal(textsBefore, PoolManager.GetPool(textTemplate)?.activeObjects.Count ?? 0);
    }

    [Fact]
    public void AHitShowsTheAmountOverTheNode()
    {
        var node = FarNode(GatherableType.PumpkinPatch);
        node.ReceiveHit(AvatarGatherer);
        var texts = PoolManager.GetPool(The.Resources!.worldTextTemplate!)!.activeObjects;
        // The newest text is the last in the pool's active list.
        var text = texts[^1];
        Assert.StartsWith("+2<sprite=", text.textMesh!.Text);
        Assert.Equal(node.Transform.Position.Y + 3f, text._originalYPos, 3);
        Assert.Equal(2, SaveController.inventoryData.pumpkin);
    }

    [Theory]
    [InlineData(GatherableType.CorruptedTree, LootElement.Type.CorruptedWood)]
    [InlineData(GatherableType.CorruptedRock, LootElement.Type.CorruptedStone)]
    [InlineData(GatherableType.CorruptedMushroomBush, LootElement.Type.CorruptedMushroom)]
    [InlineData(GatherableType.CorruptedPumpkinPatch, LootElement.Type.CorruptedPumpkin)]
    public void CorruptedNodesYieldCorruptedResources(GatherableType type, LootElement.Type loot)
    {
        var node = FarNode(type);
        node.ReceiveHit(AvatarGatherer);
        Assert.Equal(2, SaveController.inventoryData.GetResourceCount(loot));
    }

    [Fact]
    public void ANodeWithoutDataIsRemovedWithAWarning()
    {
        // Invalid has no entry in the data, so the node is already destroyed by the time FarNode
        // returns, and the warning is what tells of it.
        var node = FarNode(GatherableType.Invalid);
        Assert.True(node.IsDestroyed);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Message == "Data not found for Invalid, destroying object.");
    }

    [Fact]
    public void HitsBurstChipsFromTheSharedRingAtTheNodeInItsColour()
    {
        var tree = FarNode(GatherableType.Tree);
        var bush = NodeAt(GatherableType.MushroomBush, 30f, 90f);
        Frame();
        Assert.Null(tree.GetComponentInChildren<Hollowmere.Engine.Rendering.ParticleSystem>(includeInactive: true));

        tree.ReceiveHit(AvatarGatherer);
        bush.ReceiveHit(AvatarGatherer);
        Runner.Step();

        // The ring hands out its systems in turn, so the tree's hit took slot 0 and the bush's hit
        // slot 1.
        var first = HitEffects.Systems[0]!;
        var second = HitEffects.Systems[1]!;
        Assert.True(first.ParticleCount > 0 && second.ParticleCount > 0);
        Assert.Equal(tree.Transform.Position + tree.hitFxOffset, first.Transform.Position);
        Assert.Equal(bush.Transform.Position + bush.hitFxOffset, second.Transform.Position);
        Assert.Equal(GatherableModels.ChipColor(GatherableType.Tree), first.StartColor);
        Assert.Equal(GatherableModels.ChipColor(GatherableType.MushroomBush), second.StartColor);
        // The ring is shared: many more hits than systems make no new ones.
        for (int i = 0; i < HitEffects.RING * 3; i++) HitEffects.Play(first.StartColor, bush.Transform.Position);
        // The systems may sit under a holder outside the active scene's roots, so DontDestroyRoots
        // adds it to the search. The count must still be RING after three more rounds of hits.
        Assert.Equal(HitEffects.RING, Runner.World.Scenes.ActiveScene.RootObjects.Concat(DontDestroyRoots())
            .SelectMany(o => o.GetComponentsInChildren<Hollowmere.Engine.Rendering.ParticleSystem>(includeInactive: true))
            .Count(p => p.Name.StartsWith("HitFX", StringComparison.Ordinal)));
    }

    [Fact]
    public void BusyNodesHaveCoarseCopiesForTheDistance()
    {
        var patch = FarNode(GatherableType.PumpkinPatch);
        var stage = patch.visualStages[patch.CurrentStage].GetComponent<Hollowmere.Engine.Rendering.MeshRenderer>()!;

        Assert.NotNull(stage.LodMesh);
        // Each coarser mesh has at most 70 percent of the triangles of the one before: from 1000,
        // no more than 700 and then 490.
        Assert.True(stage.LodMesh!.TriangleCount <= stage.Mesh!.TriangleCount * 0.7f, $"{stage.LodMesh.TriangleCount} of {stage.Mesh.TriangleCount}");
        Assert.Equal(GatherableModels.LOD_DISTANCE, stage.LodDistance);
        // From the level-up camera's distance, an outline coarser still.
        Assert.NotNull(stage.DistantLodMesh);
        Assert.InRange(stage.DistantLodMesh!.TriangleCount, 1, (int)(stage.LodMesh.TriangleCount * 0.7f));
        Assert.Equal(stage.Mesh.SubMeshCount, stage.DistantLodMesh.SubMeshCount);
        Assert.True(GatherableModels.DISTANT_LOD_DISTANCE > stage.LodDistance);
    }

    /// <summary>
    /// Gives the object that holds the effect systems, or nothing when they have no parent. It
    /// reads slot 0, so that system must exist before the call.
    /// </summary>
    private IEnumerable<Hollowmere.Engine.Core.GameObject> DontDestroyRoots() =>
        HitEffects.Systems[0]!.Transform.Parent is { } holder ? [holder.GameObject] : [];
}
