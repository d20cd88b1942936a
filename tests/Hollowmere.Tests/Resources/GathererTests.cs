/*
 * Runs the avatar's gatherer tick by tick against nodes placed at a distance and angle from the
 * avatar. The closest node in reach decides the tool: if it is owned, a swing hits the nodes in
 * the arc that need it and resets the timer; if not, a bubble shows the missing tool and the timer
 * runs on. Tests compare GatherActions.Count before and after, because it tells of a swing even
 * when no node was hit. The axe works from the start, while the pickaxe has to be added to the
 * inventory.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.Resources;
using Hollowmere.Util;

namespace Hollowmere.Tests.Resources;

/// <summary>The avatar's gatherer swinging at nodes in the real scene.</summary>
public class GathererTests : ResourceTest
{
    private static int Wood => SaveController.inventoryData.wood;

    [Fact]
    public void AHitCreditsTheLootAtOnceAndThrowsStacksAtTheGatherer()
    {
        var tree = NodeAt(GatherableType.Tree, 1.2f);
        int before = Wood;
        int swings = GatherActions.Count;

        // The timer ran while nothing was in reach, so the first tick in reach swings.
        Frame();

        Assert.Equal(swings + 1, GatherActions.Count);
        Assert.Equal(1, tree.HitCount);
        Assert.Equal(before + 2, Wood);
        var pool = PoolManager.GetPool(Hollowmere.Content.LootModels.LootTemplate("loot_wood")!);
        Assert.NotNull(pool);
        // One hit pays 2 wood into the inventory at once and sends 2 stacks flying, which are only
        // for show and add nothing to the total.
        Assert.Equal(2, pool!.activeObjects.Count);
        Assert.Equal(ToolType.Axe, Avatar.Body!.EquippedTool);
    }

    [Fact]
    public void SwingsComeAtTheToolsPace()
    {
        NodeAt(GatherableType.Tree, 1.2f);
        var swingTicks = new List<int>();
        // 80 ticks are 1.6 s: swings fall on about ticks 0, 30 and 60, and a fourth, near 90, lies
        // outside.
        for (int tick = 0; tick < 80; tick++)
        {
            int before = GatherActions.Count;
            Frame();
            if (GatherActions.Count > before) swingTicks.Add(tick);
        }
        // The axe swings every 0.6 s: 30 ticks of 0.02 s (one more where the float sum falls short).
        Assert.Equal(3, swingTicks.Count);
        Assert.InRange(swingTicks[1] - swingTicks[0], 30, 31);
        Assert.InRange(swingTicks[2] - swingTicks[1], 30, 31);
    }

    [Fact]
    public void TheLastHitDepletesTheNodeAndLaterSwingsFindNothing()
    {
        var tree = NodeAt(GatherableType.Tree, 1.2f);
        Runner.RunUntil(() => tree.HitCount == 4, 400);
        Assert.Equal(0, tree.CurrentStage);
        Assert.False(tree.GetComponent<Hollowmere.Engine.Physics.Collider>()!.Enabled);
        int wood = Wood;

        int swings = GatherActions.Count;
        Frame(40);
        Assert.Equal(4, tree.HitCount);
        Assert.Equal(wood, Wood);
        Assert.Equal(swings, GatherActions.Count); // nothing in reach: no swing at all
    }

    [Fact]
    public void OneSwingHitsEveryNodeInTheArcThatNeedsTheSameTool()
    {
        var a = NodeAt(GatherableType.Tree, 1.2f, -30f);
        // The trees stand 30 degrees to either side, both in the arc, so one swing pays 2 wood for
        // each, 4 in all.
        var b = NodeAt(GatherableType.Tree, 1.4f, 30f);
        Frame();
        Assert.Equal(1, a.HitCount);
        Assert.Equal(1, b.HitCount);
        Assert.Equal(4, Wood);
    }

    [Fact]
    public void ANodeBehindIsNotHitButTheSwingStillCountsAndResetsTheTimer()
    {
        // At 180 degrees the tree is within reach but outside the arc: reach alone starts a swing,
        // and the arc only decides what is hit.
        var behind = NodeAt(GatherableType.Tree, 1.2f, 180f);
        int swings = GatherActions.Count;
        Frame();
        Assert.Equal(0, behind.HitCount);
        Assert.Equal(swings + 1, GatherActions.Count);
        Assert.Equal(0f, AvatarGatherer.GatherTimer);
    }

    [Fact]
    public void WhenTheClosestNodeNeedsAMissingToolNothingIsHitAndTheToolBubbleShows()
    {
        var rock = NodeAt(GatherableType.Rock, 1.3f);
        // The axe at hand would do for this tree, but the rock is nearer, 1.3 against 1.9, and its
        // need for a pickaxe stops the whole swing.
        var tree = NodeAt(GatherableType.Tree, 1.9f, 20f);
        var bubble = The.UIWorldCanvas!.requirementDisplay!;
        int swings = GatherActions.Count;

        Frame(5);

        Assert.Equal(0, rock.HitCount);
        Assert.Equal(0, tree.HitCount);
        Assert.Equal(swings, GatherActions.Count);
        Assert.Equal(ToolType.Pickaxe, bubble.Tool);
        Assert.Same(Avatar.GameObject, bubble.FollowTarget);
        Assert.Equal(new Vector3(0f, 3.5f, 0f), bubble.Offset);
        Assert.True(AvatarGatherer.GatherTimer > 0.6f); // the timer is not reset by a missing tool
    }

    [Fact]
    public void WithThePickaxeOwnedTheRockIsWorked()
    {
        SaveController.inventoryData.AddTool(ToolType.Pickaxe);
        var rock = NodeAt(GatherableType.Rock, 1.3f);
        Frame();
        Assert.Equal(1, rock.HitCount);
        Assert.Equal(2, SaveController.inventoryData.stone);
        Assert.Equal(ToolType.Pickaxe, Avatar.Body!.EquippedTool);
    }

    [Fact]
    public void NodesInTheArcThatNeedAnotherToolThanTheClosestArePassedOver()
    {
        SaveController.inventoryData.AddTool(ToolType.Pickaxe);
        var tree = NodeAt(GatherableType.Tree, 1.1f);
        // Both tools are owned here, so the rock is left out because the closer tree chose the
        // axe, not because a tool is missing.
        var rock = NodeAt(GatherableType.Rock, 1.6f, 25f);
        Frame();
        Assert.Equal(1, tree.HitCount);
        Assert.Equal(0, rock.HitCount);
        Assert.Equal(0, SaveController.inventoryData.stone);
    }

    [Fact]
    public void AGatheringThatCannotGatherDoesNothingAndKeepsItsTimer()
    {
        var tree = NodeAt(GatherableType.Tree, 1.2f);
        AvatarGatherer.CanGather = false;
        float timer = AvatarGatherer.GatherTimer;
        Assert.False(AvatarGatherer.TryToGather());
        Frame(3);
        Assert.Equal(0, tree.HitCount);
        // While CanGather is false the timer neither runs on nor resets.
        Assert.Equal(timer, AvatarGatherer.GatherTimer);
    }

    [Fact]
    public void ANodeTheCharacterStandsInCountsAsInFront()
    {
        // A zero offset has no direction to measure, so it is given the angle 0, which counts as
        // straight ahead.
        Assert.Equal(0f, Gatherer.AngleDegrees(Vector3.UnitZ, Vector3.Zero));
        Assert.Equal(90f, Gatherer.AngleDegrees(Vector3.UnitZ, Vector3.UnitX), 3);
        Assert.Equal(180f, Gatherer.AngleDegrees(Vector3.UnitZ, -Vector3.UnitZ), 3);
    }

    [Fact]
    public void TheRegrowthDelayIsReadOnceForTheWholeRun()
    {
        Tarnwick.remoteConfig.gatherables_regeneration_time = 7;
        Assert.Equal(7, Gatherable.RegenerationDuration());
        // The first call has stored the 7, so a later change of the setting is ignored; the
        // setting must be in place before anything asks for the delay.
        Tarnwick.remoteConfig.gatherables_regeneration_time = 99;
        Assert.Equal(7, Gatherable.RegenerationDuration());
    }
}
