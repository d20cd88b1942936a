/*
 * Checks the corruption in the loaded game scene, where the controller, the island's nodes, the
 * player and the light work together. After LoadGame a test raises the corruption level with
 * RaiseLevel, or with a spreading call to SetCorruptionLevel, and lets frames pass so that nodes
 * and listeners can react. A node is judged by its closest and furthest points from the island's
 * centre against the radius of the level. The player tests move the character's motor across that
 * radius and watch the zone events, the light and the footstep dust.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Persistence;
using Hollowmere.Resources;
using Hollowmere.Tests.Player;

namespace Hollowmere.Tests.Corruption;

/// <summary>The corruption in the real game scene: the island's nodes, the player's zone events and the reveal queue.</summary>
public class CorruptionInGameTests : PlayerTest
{
    private static CorruptionController Controller => The.CorruptionController!;

    /// <summary>
    /// The saved level and the controller are set together so that they agree. The first false
    /// means no spreading, so the new radius applies at once.
    /// </summary>
    private void RaiseLevel(int level)
    {
        SaveController.data.corruptionLevel = level;
        Controller.SetCorruptionLevel(level, false, false);
    }

    [Fact]
    public void TheIslandsNodesInsideTheDiscBecomeTheirCorruptedKind()
    {
        LoadGame();
        var nodes = Controller.Corruptables.OfType<CorruptableResource>().ToList();
        Assert.NotEmpty(nodes);
        Assert.All(nodes, n => Assert.Equal(CorruptionState.Normal, n.State));

        RaiseLevel(5);
        Frame();
        float r = CorruptionController.CorruptionRadii[5];
        // A node is inside only if even its furthest point is within the radius.
        var inside = nodes.Where(n => n.GetFurthestPointFromCenter().Length() < r).ToList();
        Assert.NotEmpty(inside);
        // The plain object has to be off and the corrupted twin on, and the twin's kind must match
        // the plain one's through CorruptedKind.
        foreach (var n in inside)
        {
            Assert.Equal(CorruptionState.Corrupted, n.State);
            Assert.False(n.normalObject!.ActiveSelf);
            var twin = n.corruptedObject!.GetComponent<Gatherable>()!;
            Assert.True(twin.GameObject.ActiveInHierarchy);
            Assert.Equal(CorruptableNodes.CorruptedKind(n.normalObject.GetComponent<Gatherable>()!.gatherableType), twin.gatherableType);
        }
        // Outside means that even the closest point is at or beyond the radius. Nodes across the
        // border belong to neither group and are not checked here.
        Assert.All(nodes.Where(n => n.GetClosestPointToCenter().Length() >= r), n => Assert.Equal(CorruptionState.Normal, n.State));
    }

    [Fact]
    public void ANodeTheSpreadPassesIsCutWhileItSpreadsAndPlainOnceSettled()
    {
        LoadGame();
        float r = CorruptionController.CorruptionRadii[5];
        // Picks a node that lies wholly between the radii of levels 4 and 5, so it is untouched at
        // level 4 and fully passed by the step to 5.
        var node = Controller.Corruptables.OfType<CorruptableResource>()
            .First(n => n.GetFurthestPointFromCenter().Length() < r && n.GetClosestPointToCenter().Length() >= CorruptionController.CorruptionRadii[4]);
        RaiseLevel(4);
        // The corrupted half is still switched off at level 4, so the search has to include
        // inactive objects.
        var corruptedRenderer = node.corruptedObject!.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;

        SaveController.data.corruptionLevel = 5;
        Controller.SetCorruptionLevel(5, true, false);
        // While the border moves through the node both halves are active, and the masked shader
        // decides which part of the corrupted one is visible.
        Assert.True(node.normalObject!.ActiveSelf && node.corruptedObject.ActiveSelf);
        Assert.Equal(Shaders.MASKED, corruptedRenderer.SharedMaterial!.Shader);

        Frame(30);
        Assert.Equal(CorruptionState.Corrupted, node.State);
        Assert.False(node.normalObject.ActiveSelf);
        // Read again after the spread, because settling puts a different material on the renderer.
        var plain = corruptedRenderer.SharedMaterial!;
        Assert.Equal(Shaders.LIT, plain.Shader);
        Assert.Equal(1f, plain.Color.A); // the inside look, not the cleared outside one
    }

    [Fact]
    public void AResourceThatTurnsMixedStopsYieldingForGood()
    {
        LoadGame();
        var node = CorruptableNodes.Build(GatherableType.Tree, new Vector3(0f, 0f, 30f), 0f, null);
        Frame();
        var gatherable = node.normalObject!.GetComponent<Gatherable>()!;
        Assert.Equal(CorruptionState.Normal, node.State);
        Assert.True(gatherable.GatheringEnabled);

        // A node made after the controller is outside its list; it is evaluated by hand as the level-up would.
        node.CalculateObjectBounds();
        float closest = node.GetClosestPointToCenter().Length();
        // A radius just past the closest point touches the node without covering it: with a
        // closest point at 29.5, the radius would be 29.51, and the state is Mixed.
        node.UpdateCorruptionState(closest + 0.01f);
        Assert.Equal(CorruptionState.Mixed, node.State);
        Assert.False(gatherable.GatheringEnabled);
        Assert.True(node.normalObject.ActiveSelf && node.corruptedObject!.ActiveSelf);

        node.UpdateCorruptionState(0f); // the radius never shrinks in play, and gathering stays off regardless
        Assert.False(gatherable.GatheringEnabled);
    }

    [Fact]
    public void ThePlayerWalkingInAndOutOfTheDiscRaisesTheZoneEvents()
    {
        LoadGame();
        var events = new List<string>();
        GameEvents.OnPlayerEnteredCorruption += () => events.Add("entered");
        GameEvents.OnPlayerLeftCorruption += () => events.Add("left");
        var motor = The.Player!.character!.GetComponent<CharacterMotor>()!;
        // Thirty units from the centre is outside the radius of 16 used below, so raising the
        // level must not raise an event.
        motor.SetPosition(new Vector3(0f, 0f, -30f));
        Frame(5);

        RaiseLevel(3); // radius 16
        Frame(5);
        Assert.Empty(events);

        var light = Controller.GetComponent<CorruptionLight>()!;
        Assert.Equal(0f, light.Blend);
        motor.SetPosition(new Vector3(0f, 0f, -5f));
        Frame(5);
        // The list holds one entry after five frames inside, so the event comes at the crossing
        // and not once a frame.
        Assert.Equal(["entered"], events);
        Assert.True(The.Player.IsCharacterInCorruptedArea());
        Frame(50); // the zone relay turns the light cold and violet
        Assert.Equal(1f, light.Blend);
        Assert.Equal(CorruptionLight.CorruptedSun, RenderSettings.SunColor);

        motor.SetPosition(new Vector3(0f, 0f, -30f));
        Frame(5);
        Assert.Equal(["entered", "left"], events);
        Frame(50);
        Assert.Equal(CorruptionLight.HealthySun, RenderSettings.SunColor);
    }

    /// <summary>
    /// The first call gives the world's own list with the queued target at its end; the second
    /// gives the world's list alone, so a target is not revealed twice.
    /// </summary>
    [Fact]
    public void QueuedRevealsAreHandedOutOnce()
    {
        LoadGame();
        var target = Support.CountingReveal.Make();
        Controller.AddToReveal(target);
        var island = The.WorldController!.GetObjectsToReveal();
        // The world registry's list first, then what was queued; the queue empties once handed out.
        Assert.Equal(island.Append(target), Controller.GetObjectsToBeRevealed());
        Assert.Equal(island, Controller.GetObjectsToBeRevealed());
    }

    [Fact]
    public void TheAvatarsFeetPuffDustOnHealthyGroundOnly()
    {
        LoadGame();
        var feet = The.Player!.character!.GetComponentInChildren<PlayFootstepVFX>()!;
        var motor = The.Player.character.GetComponent<CharacterMotor>()!;
        RaiseLevel(1); // radius 8 around the Cauldron
        The.Cauldron!.Level = 1;

        // This is about 20.4 units from the centre, well outside the radius of 8, and walking west
        // only leads further away.
        motor.SetPosition(new Vector3(-4f, 0f, -20f)); // healthy ground, nothing in the way to the south-west
        Frame();
        Touch.KeyAxis = new System.Numerics.Vector2(-1f, 0f);
        Frame(60);
        Assert.True(feet.Puffs >= 2, $"{feet.Puffs} puffs on a second's walk");

        int outside = feet.Puffs;
        // Five units from the centre, inside the radius of 8. The axis still points west, so the
        // character walks here too and would puff if the ground were healthy.
        motor.SetPosition(new Vector3(3f, 0f, -4f)); // inside the ring, south of the Cauldron's walls
        Frame(25);
        var at = The.Player.character.Transform.Position;
        // Guards the final check: leaving the ring would allow new puffs and make a failure there
        // misleading.
        Assert.True(at.Length() < CorruptionController.RadiusAt(1), $"walked out of the ring to {at}");
        Touch.KeyAxis = System.Numerics.Vector2.Zero;
        Assert.Equal(outside, feet.Puffs);
    }
}
