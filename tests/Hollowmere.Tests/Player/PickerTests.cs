/*
 * Checks how an avatar picks up, carries, drops and hands over animals that come near it. The
 * constructor loads the game and builds a separate avatar at Spot; tests place animals beside it
 * and let ticks of 0.02 s run. The picker takes a close animal as candidate, fills its progress,
 * lifts it onto the head, and lets go through Drop or ConsumeFor. Each change has to reach the
 * animal, the HUD button, the progress bar and the equipped tool alike, so the tests look at
 * several of them together.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Player;
using Hollowmere.Util;

namespace Hollowmere.Tests.Player;

public class PickerTests : PlayerTest
{
    private static readonly Vector3 Spot = new(40f, 0f, 40f);
    private readonly Character _character;
    private Picker Picker => _character.Picker!;
    private CharacterBody Body => _character.Body!;

    public PickerTests()
    {
        // Comes first because the cauldron and the HUD that the tests reach through The belong to
        // the loaded game.
        LoadGame();
        The.Cauldron!.Level = 2;
        _character = BuildAvatar(Spot);
        Frame();
    }

    private TestAnimal Carry()
    {
        var animal = TestAnimal.Make(Runner.World, Spot + new Vector3(1f, 0f, 0f));
        // Forty ticks are 0.8 s, enough for the default pickup time; the assert stops a test here
        // if that ever changes.
        Frame(40);
        Assert.True(Picker.IsCarrying);
        return animal;
    }

    [Fact]
    public void StayingCloseFillsTheBarThenLiftsTheAnimalOntoTheHead()
    {
        var animal = TestAnimal.Make(Runner.World, Spot + new Vector3(1f, 0f, 0f), pickupTime: 0.5f);
        var bar = The.UIWorldCanvas!.characterProgressBar!;

        Frame(11); // candidate on the first tick, then 10 ticks of 0.02 s
        Assert.Same(animal, Picker.Pickable);
        // The picker counts seconds while the bar shows a share: ten ticks make 0.2 s, and 0.2 /
        // 0.5 is 0.4.
        Assert.Equal(0.2f, Picker.PickProgress, 4);
        Assert.True(bar.Shown);
        Assert.Equal(0.4f, bar.Progress, 4);
        Assert.Equal(Color.Hex("#3AEA88"), bar.FillColor);
        Assert.Equal(animal.GetPosition() + new Vector3(0f, 2f, 0f), bar.Position);
        Assert.False(Picker.IsCarrying);

        // Brings the total to 26 ticks, or 0.52 s, just past the pickup time of 0.5 s.
        Frame(16);
        Assert.True(Picker.IsCarrying);
        Assert.Equal(1, animal.Pickups);
        Assert.False(bar.Shown);
        Assert.Same(Body.GetBone(CharacterBody.Bone.Head)!.Transform, animal.Transform.Parent);
        var hud = The.UIGameplay!;
        Assert.True(hud.DropButtonShown);
        Assert.Equal(LootElement.Type.Sheep, hud.DropButtonType);
        Assert.Equal(ToolType.Invalid, Body.EquippedTool);
        Assert.True(Body.Animator!.GetBool("Holding_Sheep"));

        Frame(20); // the lift's jump ends at the carry height
        Assert.Equal(new Vector3(0f, _character.carryHeight, 0f), animal.Transform.LocalPosition);
    }

    /// <summary>
    /// Becoming the candidate and being lifted happen in the same tick here, whereas with a longer
    /// time the first tick only chooses the candidate.
    /// </summary>
    [Fact]
    public void AZeroPickupTimeLiftsOnTheFirstTick()
    {
        var animal = TestAnimal.Make(Runner.World, Spot + new Vector3(1f, 0f, 0f), pickupTime: 0f);
        Frame();
        Assert.True(Picker.IsCarrying);
        Assert.Equal(1, animal.Pickups);
    }

    /// <summary>
    /// The picker hears nothing from the removal and must notice by itself that the animal is gone,
    /// then clear the button and bring back the staff as after a drop.
    /// </summary>
    [Fact]
    public void ACarriedAnimalRemovedByOthersEndsTheCarrying()
    {
        var animal = Carry();
        Component.Destroy(animal.GameObject);
        Frame(2);

        Assert.False(Picker.IsCarrying);
        Assert.Null(Picker.Pickable);
        Assert.False(The.UIGameplay!.DropButtonShown);
        Assert.Equal(ToolType.Staff, Body.EquippedTool);
    }

    [Fact]
    public void LeavingReachForgetsTheCandidateAndHidesTheBar()
    {
        // Five seconds is far more than the test runs, so the animal stays a candidate and is
        // never lifted.
        var animal = TestAnimal.Make(Runner.World, Spot + new Vector3(1f, 0f, 0f), pickupTime: 5f);
        Frame(10);
        Assert.True(The.UIWorldCanvas!.characterProgressBar!.Shown);

        animal.Transform.Position = Spot + new Vector3(10f, 0f, 0f);
        Frame();
        Assert.Null(Picker.Pickable);
        Assert.Equal(0f, Picker.PickProgress);
        Assert.False(The.UIWorldCanvas.characterProgressBar.Shown);
    }

    /// <summary>
    /// Progress belongs to one animal: the nearer one takes over and starts at zero, not at the
    /// 0.38 s the first had gathered.
    /// </summary>
    [Fact]
    public void AnotherAnimalComingCloserRestartsTheProgress()
    {
        TestAnimal.Make(Runner.World, Spot + new Vector3(1.5f, 0f, 0f), pickupTime: 5f);
        Frame(20);
        Assert.True(Picker.PickProgress > 0.3f);

        var closer = TestAnimal.Make(Runner.World, Spot + new Vector3(0.5f, 0f, 0f), pickupTime: 5f);
        Frame();
        Assert.Same(closer, Picker.Pickable);
        Assert.Equal(0f, Picker.PickProgress);
    }

    /// <summary>
    /// The whole release happens inside the button press, with no frame needed, and a second drop
    /// must not release the animal again.
    /// </summary>
    [Fact]
    public void DroppingReleasesTheAnimalHidesTheButtonAndPutsTheStaffBack()
    {
        var animal = Carry();
        Assert.Equal(ToolType.Invalid, Body.EquippedTool);

        The.UIGameplay!.PressDropButton();

        Assert.False(Picker.IsCarrying);
        Assert.Null(Picker.Pickable);
        Assert.Equal(1, animal.Releases);
        Assert.False(The.UIGameplay.DropButtonShown);
        Assert.Equal(ToolType.Staff, Body.EquippedTool);
        Assert.False(Body.Animator!.GetBool("Holding_Sheep"));
        Assert.Null(animal.Transform.Parent);

        Picker.Drop(); // nothing left to drop
        Assert.Equal(1, animal.Releases);
    }

    /// <summary>
    /// Handing over has two stages. The picker lets go and the animal is told at once, but the
    /// callback and the removal wait until the throw has landed.
    /// </summary>
    [Fact]
    public void AConsumerThatIsNotTheCauldronGetsTheCallbackAndTheRemovalOnly()
    {
        var animal = Carry();
        var target = new GameObject("Kraken", Runner.World);
        target.Transform.Position = Spot + new Vector3(5f, 0f, 0f);
        int consumed = 0;

        Picker.ConsumeFor(target, () => consumed++);

        Assert.Equal(1, animal.Consumes);
        Assert.False(Picker.IsCarrying);
        Assert.False(The.UIGameplay!.DropButtonShown); // gone before the animal lands
        Assert.Equal(0, consumed);

        Frame(30);
        Assert.Equal(1, consumed);
        Assert.True(animal.IsDestroyed);
        // Null means no pool was ever made for this effect, so it was not played at all.
        Assert.Null(PoolManager.GetPool(Hollowmere.Content.Effects.Named(The.Resources!.database.animalThrowInFX)!));
    }

    [Fact]
    public void TheCauldronPlaysItsThrowInEffectAtGroundLevel()
    {
        Carry();
        var cauldron = The.Cauldron!.GameObject;
        cauldron.Transform.Position = Spot + new Vector3(3f, 1.5f, 0f);

        Picker.ConsumeFor(cauldron, null);
        Frame(30);

        var pool = PoolManager.GetPool(Hollowmere.Content.Effects.Named(The.Resources!.database.animalThrowInFX)!);
        Assert.NotNull(pool);
        var effect = Assert.Single(pool!.activeObjects);
        Assert.Equal(Spot.X + 3f, effect.Transform.Position.X, 3);
        // The cauldron stands at 1.5, yet the effect is placed at height 0: only X and Z follow
        // the target.
        Assert.Equal(0f, effect.Transform.Position.Y);
        Assert.True(effect.IsPlaying);

        Runner.Run(1.1f); // handed back after a second
        Assert.Empty(pool.activeObjects);
    }

    /// <summary>
    /// The drop, the stop and the new look direction are all in place when StartRitual returns;
    /// only the turn itself takes frames.
    /// </summary>
    [Fact]
    public void ARitualStartedWhileCarryingDropsTheAnimalFirstAndFacesTheTarget()
    {
        var animal = Carry();
        var target = new GameObject("Cauldron target", Runner.World);
        target.Transform.Position = Spot + new Vector3(0f, 0f, -6f);

        _character.StartRitual(target);

        Assert.Equal(1, animal.Releases);
        Assert.False(Picker.IsCarrying);
        var movement = _character.Movement!;
        Assert.Equal(Vector3.Zero, movement.MoveInputVector);
        Assert.True(Vector3.Dot(Vector3.Normalize(movement.LookInputVector), -Vector3.UnitZ) > 0.99f);
        Frame(60);
        Assert.True(Vector3.Dot(_character.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        Assert.Equal("Ritual", Body.Animator!.CurrentState!.Name);
    }

    /// <summary>Lifted, and a few ticks into the 0.3 s lift onto the head.</summary>
    private TestAnimal MidLift()
    {
        var animal = TestAnimal.Make(Runner.World, Spot + new Vector3(1f, 0f, 0f), pickupTime: 0f);
        // The first tick lifts, so about three ticks, or 0.06 s, of the lift have run.
        Frame(4);
        Assert.True(Picker.IsCarrying);
        animal.pickupTime = 100f; // once let go, it is not lifted again at once
        return animal;
    }

    /// <summary>
    /// The drop has to end the running lift, or it would go on moving the animal. The 30 ticks
    /// outlast what was left of it, and only the height may change.
    /// </summary>
    [Fact]
    public void ADropDuringTheLiftLeavesTheAnimalOnTheGround()
    {
        var animal = MidLift();
        var droppedAt = animal.Transform.Position;
        Picker.Drop();
        Frame(30);

        Assert.Null(animal.Transform.Parent);
        Assert.Equal(0f, animal.Transform.Position.Y, 3);
        Assert.Equal(droppedAt.X, animal.Transform.Position.X, 3);
        Assert.Equal(droppedAt.Z, animal.Transform.Position.Z, 3);
    }

    [Fact]
    public void AConsumeDuringTheLiftTakesTheAnimalOffTheHeadAndOutOfTheLift()
    {
        var animal = MidLift();
        var target = new GameObject("Consumer", Runner.World);
        target.Transform.Position = Spot + new Vector3(0f, 0f, 5f);
        var start = animal.Transform.Position;
        Picker.ConsumeFor(target, null);
        Assert.Null(animal.Transform.Parent);

        // Only the throw moves it now: each tick it comes nearer the target, seen from above.
        float last = Vector3.Distance(start with { Y = 0f }, target.Transform.Position with { Y = 0f });
        // 24 ticks are 0.48 s, longer than the 0.3 s lift, so a lift still running would show as a
        // pull back towards the head.
        for (int f = 0; f < 24; f++)
        {
            Frame();
            float d = Vector3.Distance(animal.Transform.Position with { Y = 0f }, target.Transform.Position with { Y = 0f });
            Assert.True(d < last + 1e-4f, $"tick {f}: pulled away from the target");
            last = d;
        }
    }
}
