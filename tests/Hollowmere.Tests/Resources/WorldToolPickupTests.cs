/*
 * Checks tool stands in the loaded game scene: a stand is built beside the idle player, frames are
 * stepped, and the stand's progress, its bar, the pointer arrows, the saved inventory and the
 * tool-added event are read back. One frame advances the stand by one 0.02 s tick, so frame counts
 * stand for time: 100 frames are the two seconds a handover takes and 150 are well past it. Tests
 * that need the level set it in the save data before building the stand, or raise the level-up
 * event afterwards.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Persistence;
using Hollowmere.Resources;
using Hollowmere.UI;

namespace Hollowmere.Tests.Resources;

/// <summary>Tool stands handing tools to the player standing at them.</summary>
public class WorldToolPickupTests : ResourceTest
{
    private readonly List<ToolType> _added = new();

    /// <summary>
    /// The base constructors run first, so this subscription follows the reset of the statics and
    /// the loading of the game, and the list holds what is added from then on.
    /// </summary>
    public WorldToolPickupTests() => GameEvents.OnToolAdded += _added.Add;

    private static UIWorldProgressBar Bar => The.UIWorldCanvas!.worldProgressBar!;

    /// <summary>
    /// The default half unit puts the player inside the stand's reach, so the wait begins at once.
    /// Tests about the stand's looks or pointer pass 30 to keep a handover out of the way.
    /// </summary>
    private WorldToolPickup StandAtPlayer(ToolType tool, float distance = 0.5f)
    {
        var stand = ToolStandModels.Build(tool, Avatar.Transform.Position + new Vector3(distance, 0f, 0f));
        Frame(); // start
        return stand;
    }

    [Fact]
    public void StandingTwoSecondsAtTheStandHandsTheToolOver()
    {
        SaveController.data.corruptionLevel = 1;
        Hollowmere.Publisher.Tarnwick.remoteConfig.ad_resource_level_requirement = 0; // packs may come at any level
        var stand = StandAtPlayer(ToolType.Pickaxe);
        // Taken before the handover because the check further down is relative: the pickup must
        // raise this count by exactly one.
        int packs = The.WorldController!.ResourcePackEnables;
        Assert.True(Runner.RunUntil(() => Bar.Shown, 5));
        Assert.False(The.UIWorldCanvas!.characterProgressBar!.Shown); // the stand has its own bar; the character's stays free
        // The bar has to appear at the start of the wait, with no more than 0.04 s counted.
        Assert.True(stand.PickProgress <= 2 * TICK);

        Assert.True(Runner.RunUntil(() => stand.PickedUp, 200));
        Assert.True(stand.IsPickedUp());
        Assert.Equal([ToolType.Pickaxe], _added);
        Assert.False(Bar.Shown);
        Assert.True(stand.disappearAnim!.ActiveSelf);
        Assert.Equal(ResourceSounds.TOOL_STAND_DEACTIVATE, ResourceSounds.LastPlayed);
        Assert.False(The.PointerManager!.HasPointer(stand.pointerArrowTarget!.Transform));
        Assert.Equal(packs + 1, The.WorldController.ResourcePackEnables);
        // Reads the preference store, not the live inventory, so the pickup must already have been
        // written without the test asking for a save.
        Assert.Contains("2", Store.GetString(SaveController.INVENTORY_DATA, ""));

        // Another 3 s with the player still there would be enough for a second handover if the
        // stand stayed active.
        Frame(150);
        Assert.Equal([ToolType.Pickaxe], _added);
    }

    [Fact]
    public void TheToolComesOnTheFirstTickAtTwoSeconds()
    {
        SaveController.data.corruptionLevel = 1;
        var stand = StandAtPlayer(ToolType.Pickaxe);
        int ticks = 0;
        // The cap of 300 ends the loop when no tool comes, and the range check below then fails
        // the test.
        while (!stand.PickedUp && ticks < 300)
        {
            Frame();
            ticks++;
            if (!stand.PickedUp) Assert.InRange(Bar.Progress, 0f, 1f);
        }
        // 100 ticks of 0.02 s fill the two seconds, one more takes the tool (a tick either way for float sums).
        Assert.InRange(ticks, 99, 102);
    }

    [Fact]
    public void BelowTheToolsLevelTheStandAsksForTheLevel()
    {
        var stand = StandAtPlayer(ToolType.Sickle);
        // 3 s exceed the two a handover needs, so a progress of zero means the stand is refusing,
        // not that it is too early.
        Frame(150);
        var bubble = The.UIWorldCanvas!.requirementDisplay!;
        Assert.False(stand.PickedUp);
        Assert.Equal(3, bubble.LevelRequirement);
        Assert.Equal(stand.Transform.Position + new Vector3(0f, 4.5f, 0f), bubble.Offset);
        Assert.Equal(0f, stand.PickProgress);
        Assert.False(The.PointerManager!.HasPointer(stand.pointerArrowTarget!.Transform));
    }

    [Fact]
    public void LeavingTheStandResetsTheProgress()
    {
        SaveController.data.corruptionLevel = 1;
        var stand = StandAtPlayer(ToolType.Pickaxe);
        Frame(40);
        // Progress counts seconds: 40 ticks give about 0.8, where a fraction of the two seconds
        // would read only 0.4.
        Assert.True(stand.PickProgress > 0.5f);
        // The stand moves instead of the player, which opens the same gap, about 10.5 units.
        stand.Transform.Position += new Vector3(10f, 0f, 0f);
        Frame(2);
        Assert.Equal(0f, stand.PickProgress);
        Assert.False(Bar.Shown);
    }

    [Fact]
    public void AnyColliderLeavingResetsTheProgress()
    {
        SaveController.data.corruptionLevel = 1;
        var stand = StandAtPlayer(ToolType.Pickaxe);
        var visitor = new GameObject("Visitor", Runner.World);
        visitor.Transform.Position = stand.Transform.Position;
        visitor.AddComponent<Hollowmere.Engine.Physics.Rigidbody>().IsKinematic = true;
        visitor.AddComponent<Hollowmere.Engine.Physics.SphereCollider>().Radius = 0.3f;
        Frame(40);
        visitor.Transform.Position += new Vector3(20f, 0f, 0f);
        Frame();
        // The player never left, so counting may resume at once. The bound leaves room for two
        // ticks (0.04) but not for the 0.8 built up before.
        Assert.True(stand.PickProgress < 0.05f);
    }

    [Theory]
    [InlineData(ToolType.Pickaxe, UIPointer.Type.Pickaxe)]
    [InlineData(ToolType.Sickle, UIPointer.Type.Sickle)]
    [InlineData(ToolType.Staff, UIPointer.Type.Sickle)]
    public void TheStandsPointerShowsItsToolOnceTheLevelAllowsIt(ToolType tool, UIPointer.Type expected)
    {
        var stand = StandAtPlayer(tool, 30f);
        var target = stand.pointerArrowTarget!.Transform;
        var pointers = The.PointerManager!;
        // The stand's own unlock level decides what to expect before the event, so one body serves
        // tools allowed from the start and tools that must wait.
        bool allowedAtStart = stand.GetUnlockLevel() == 0;
        Assert.Equal(allowedAtStart, pointers.HasPointer(target));

        GameEvents.RaiseAfterCauldronLevelUp(3);

        Assert.True(pointers.HasPointer(target));
        Assert.Same(pointers._pointerIconMap[expected], pointers._pointerMap[target].icon!.Sprite);
    }

    [Fact]
    public void AStandOfAToolAlreadyOwnedIsHidden()
    {
        // No test code hands over an axe: the player of the loaded game already owns one, so the
        // stand hides itself as it starts.
        var stand = StandAtPlayer(ToolType.Axe);
        Assert.True(stand.IsPickedUp());
        Assert.False(stand.toolStand!.ActiveSelf);
        Assert.Null(stand.GetComponent<Hollowmere.Engine.Physics.SphereCollider>());
        // The same kind of event brings up the pointer of a stand whose tool is still to be had,
        // so it must have no effect here.
        GameEvents.RaiseAfterCauldronLevelUp(5);
        Assert.False(The.PointerManager!.HasPointer(stand.pointerArrowTarget!.Transform));
        Frame(150);
        Assert.Empty(_added);
    }

    [Fact]
    public void TheStandShowsItsToolModel()
    {
        var stand = StandAtPlayer(ToolType.Sickle, 30f);
        Assert.NotNull(stand.ToolVisual);
        Assert.Equal("tool_sickle", stand.ToolVisual!.Name);
        var renderer = stand.ToolVisual.GetComponent<Hollowmere.Engine.Rendering.MeshRenderer>()!;
        Assert.Equal(3010, renderer.SharedMaterial!.RenderQueue);
    }
}
