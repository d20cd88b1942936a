/*
 * Checks the opening tutorial, which points first at the trees and then at the Cauldron.
 * TutorialTests writes a save, starts a game from it and then changes the bag, the Cauldron's
 * requirements or its level; the tutorial reacts through game events, and the tests read its step
 * and the pointers held by the PointerManager. The step moves from GetWood to BuildCauldron to
 * Idle and does not go back when wood is lost or gained later. FirstStartTests plays the first
 * switch on the real island, with the axe doing the gathering.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Persistence;
using Hollowmere.Resources;
using Hollowmere.Tests.Buildings;
using Hollowmere.UI;

namespace Hollowmere.Tests.Core;

public class TutorialTests : BuildingTest
{
    /// <summary>
    /// Looked up on each use, because the tutorial exists only once StartGame has run.
    /// </summary>
    private static Tutorial Tutorial => The.Tutorial!;
    private static bool WoodPointer => The.PointerManager!.HasPointer(Tutorial.woodPointerPos!);
    private static bool CauldronPointer => The.PointerManager!.HasPointer(Tutorial.cauldronPointerPos!);

    /// <summary>A game whose Cauldron stands at <paramref name="level"/> still needing <paramref name="outstandingWood"/>, with wood in the bag.</summary>
    private void StartWith(int level, int outstandingWood, int storedWood)
    {
        Store.SetString(LevelSave.KEY, $$"""{"buildingSaves":[{"index":1,"l":{{level}},"req":[{"type":"Wood","amount":{{outstandingWood}}}]}]}""");
        Store.SetString(SaveController.INVENTORY_DATA, $$"""{"wood":{{storedWood}}}""");
        StartGame();
    }

    /// <summary>
    /// At level 0 the bag is compared with what is still outstanding, not with the full price: 4 of
    /// 4 goes straight to BuildCauldron, while 3 of 4 stays at GetWood. From level 1 on the
    /// tutorial is Idle, however much wood there is.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, Tutorial.Step.GetWood, true, false)]
    [InlineData(0, 10, 9, Tutorial.Step.GetWood, true, false)]
    [InlineData(0, 10, 10, Tutorial.Step.BuildCauldron, false, true)]
    [InlineData(0, 4, 4, Tutorial.Step.BuildCauldron, false, true)] // progress kept from an earlier run
    [InlineData(0, 4, 3, Tutorial.Step.GetWood, true, false)]
    [InlineData(1, 20, 0, Tutorial.Step.Idle, false, false)]
    [InlineData(1, 20, 30, Tutorial.Step.Idle, false, false)]
    public void TheStartingStepFollowsTheBagAndTheCauldronsOutstandingWood(int level, int outstanding, int stored, Tutorial.Step step, bool wood, bool cauldron)
    {
        StartWith(level, outstanding, stored);
        Assert.Equal(step, Tutorial.CurrentStep);
        Assert.Equal(wood, WoodPointer);
        Assert.Equal(cauldron, CauldronPointer);
        // The required amount is checked only for GetWood, the step that uses it as its target.
        if (step == Tutorial.Step.GetWood) Assert.Equal(outstanding, Tutorial.requiredWood);
    }

    [Fact]
    public void OtherResourcesChangeNothingAndTheLastPieceOfWoodSwitchesToTheCauldron()
    {
        StartWith(0, 10, 0);
        Inventory.AddResource(LootElement.Type.Stone, 30);
        // Nine is one short of the ten outstanding. The 30 stone before it would have been more
        // than enough if other resources counted.
        Inventory.AddResource(LootElement.Type.Wood, 9);
        Assert.Equal(Tutorial.Step.GetWood, Tutorial.CurrentStep);
        Assert.True(WoodPointer);

        Inventory.AddResource(LootElement.Type.Wood, 1);
        Assert.Equal(Tutorial.Step.BuildCauldron, Tutorial.CurrentStep);
        Assert.False(WoodPointer);
        Assert.True(CauldronPointer);

        // Losing wood again does not send the player back to the trees.
        Inventory.AddResource(LootElement.Type.Wood, -5);
        Assert.False(WoodPointer);
        Assert.True(CauldronPointer);
    }

    /// <summary>
    /// The limit lies between 2 and 1 outstanding: at 2 the pointer stays, at 1 or 0 it goes and
    /// the step becomes Idle.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    public void TheCauldronPointerHidesOnceAtMostOnePieceIsOutstanding(int outstanding, bool shown)
    {
        StartWith(0, 10, 10);
        var cauldron = The.Cauldron!;
        // Writing the requirement directly does not move the tutorial. It looks at the new number
        // at the next change of wood, which the test causes below.
        cauldron.Requirements[0] = new(LootElement.Type.Wood, outstanding);

        Inventory.AddResource(LootElement.Type.Stone, -1); // only wood counts
        Assert.True(CauldronPointer);
        Inventory.AddResource(LootElement.Type.Wood, -1);
        Assert.Equal(shown, CauldronPointer);
        Assert.Equal(shown ? Tutorial.Step.BuildCauldron : Tutorial.Step.Idle, Tutorial.CurrentStep);
    }

    [Fact]
    public void DeliveringTheWoodHidesThePointerBeforeTheCauldronRisesAndItNeverReturns()
    {
        StartWith(0, 10, 10);
        // Starts as true, so the test fails if the level-up event never comes.
        bool shownAtLevelUp = true;
        // Samples the pointer at the moment the level-up starts; checking only after the wait
        // would not show in which order things happened.
        GameEvents.OnBuildingLevelUpStarted += () => shownAtLevelUp = CauldronPointer;

        EnterArea(The.Cauldron!);
        // Waits for the level and for the end of the rise, so the checks below see the settled
        // state. RunUntil returns false if the limit passes first.
        Assert.True(Runner.RunUntil(() => The.Cauldron!.Level == 1 && !The.Cauldron.IsLevellingUp, 2000));

        Assert.False(shownAtLevelUp);
        Assert.False(CauldronPointer);
        Assert.Equal(Tutorial.Step.Idle, Tutorial.CurrentStep);
        Inventory.AddResource(LootElement.Type.Wood, 50);
        Assert.False(WoodPointer);
        Assert.False(CauldronPointer);
    }

    [Fact]
    public void ALastThrowOfSeveralPiecesStillEndsThePointerWhenTheCauldronRises()
    {
        StartWith(0, 10, 10);
        // The bag is charged with the outstanding count still above 1, then the Cauldron rises.
        The.Cauldron!.Requirements[0] = new(LootElement.Type.Wood, 4);
        Inventory.AddResource(LootElement.Type.Wood, -4);
        Assert.True(CauldronPointer);

        // The level is set before the event is raised because the event carries no data; a
        // listener can only look at the Cauldron itself.
        The.Cauldron.Level = 1;
        GameEvents.RaiseBuildingLevelUpStarted();
        Assert.False(CauldronPointer);
    }

    [Fact]
    public void ADestroyedTutorialNoLongerListens()
    {
        StartWith(0, 10, 0);
        // Fetched while the tutorial still exists, since the test needs the target after the
        // tutorial is destroyed.
        var wood = Tutorial.woodPointerPos!;
        Runner.World.Destroy(Tutorial.GameObject);
        // Lets a frame pass so that the destruction is carried out before the wood arrives.
        Frame();

        // Ten wood would complete the step, so a tutorial that was still listening would move the
        // pointer to the Cauldron.
        Inventory.AddResource(LootElement.Type.Wood, 10);
        Assert.False(The.PointerManager!.HasPointer(The.Cauldron!.Transform));
        Assert.True(The.PointerManager.HasPointer(wood)); // nothing listens any more to take it down
    }
}

/// <summary>A first start on the real island: the trees, then the Cauldron.</summary>
public class FirstStartTests : Support.GameTest
{
    [Fact]
    public void TheWoodPointerLeadsToATreeAndTheGatheredWoodTurnsItToTheCauldron()
    {
        LoadGame();
        Runner.Step(5);
        var manager = The.PointerManager!;
        var tutorial = The.Tutorial!;

        var wood = tutorial.woodPointerPos!;
        Assert.True(manager.HasPointer(wood));
        // The map is keyed by the transform aimed at, so this gives the pointer object that
        // belongs to the tree.
        var pointer = manager._pointerMap[wood];
        Assert.True(pointer.GameObject.ActiveInHierarchy);
        // The pointer has to hang directly under the manager's canvas, as it is part of the
        // interface and not of the tree.
        Assert.Same(manager.GetComponent<Engine.UI.Canvas>()!.GameObject, pointer.Transform.Parent!.GameObject);
        var tree = wood.GameObject.GetComponentInChildren<Gatherable>();
        Assert.NotNull(tree);
        Assert.Equal(GatherableType.Tree, tree!.gatherableType);
        Assert.Equal(The.Cauldron!.Transform, tutorial.cauldronPointerPos);
        Assert.False(manager.HasPointer(tutorial.cauldronPointerPos!));

        // Stand by that tree and let the axe work until the Cauldron's wood is in the bag.
        var character = The.Player!.character!;
        var toTree = Vector3.Normalize(wood.Position - character.Transform.Position);
        var motor = character.GetComponent<Engine.Physics.CharacterMotor>()!;
        // Places the character 1.6 units short of the tree, on the side it came from.
        motor.SetPosition(wood.Position - toTree * 1.6f);
        // Turning by zero faces +Z, so the angle is Atan2(x, z) and not the usual (y, x). A tree
        // straight along +X gives Atan2(1, 0), a quarter turn.
        motor.SetRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toTree.X, toTree.Z)));
        // A short first wait for any wood at all separates an axe that cannot reach the tree from
        // one that is only slow to fill the bag.
        Assert.True(Runner.RunUntil(() => SaveController.inventoryData.wood > 0, 600), "the axe never gathered from the tree the pointer aims at");
        Assert.True(Runner.RunUntil(() => !manager.HasPointer(wood), 60 * 120));

        // At least ten rather than exactly ten, as one gathering may add more than a single piece.
        Assert.True(SaveController.inventoryData.wood >= 10);
        Assert.True(manager.HasPointer(tutorial.cauldronPointerPos!));
        Assert.True(manager._pointerMap[tutorial.cauldronPointerPos!].GameObject.ActiveSelf);
        Assert.Equal(Tutorial.Step.BuildCauldron, tutorial.CurrentStep);
    }
}
