/*
 * Steps the avatar one physics tick at a time and observes which automatic action takes the tick.
 * Carrying comes first, then picking up an animal, then gathering, then the followers'
 * interactions, and an action that takes the tick keeps the later ones from running. The
 * constructor places the avatar with two counting components, and Tick reports how often each was
 * called during a single frame.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Player;

namespace Hollowmere.Tests.Player;

/// <summary>The avatar's automatic actions, one physics tick at a time: carry, pick up, gather, followers.</summary>
public class AutomaticActionTests : PlayerTest
{
    private static readonly Vector3 Spot = new(40f, 0f, 40f);
    private TestGatherer _gatherer = null!;
    private TestConverter _converter = null!;
    private Character _character = null!;

    public AutomaticActionTests()
    {
        LoadGame();
        // Animals need level 2, so this lets the tests pick them up. The locked case sets the
        // level back to 1.
        The.Cauldron!.Level = 2;
        _character = BuildAvatar(Spot, avatar =>
        {
            _gatherer = avatar.AddComponent<TestGatherer>();
            _converter = avatar.AddComponent<TestConverter>();
        });
        Frame();
    }

    /// <summary>
    /// Returns differences and not totals, because the frame run by the constructor may already
    /// have raised both counters.
    /// </summary>
    private (int Gathers, int Interactions) Tick()
    {
        int g = _gatherer.Calls, c = _converter.Interactions;
        Frame();
        return (_gatherer.Calls - g, _converter.Interactions - c);
    }

    [Theory]
    [InlineData(false, false, 1, 1)]
    [InlineData(false, true, 1, 0)]
    [InlineData(true, false, 0, 0)]
    [InlineData(true, true, 0, 0)]
    public void TheFirstActionThatTakesTheTickEndsIt(bool animalInReach, bool gatherHits, int gathers, int interactions)
    {
        // The animal is in reach at 1.5 units, and the pickup time of 100 keeps it from being
        // picked up during the test. Its presence alone must hold the tick.
        if (animalInReach) TestAnimal.Make(Runner.World, Spot + new Vector3(1.5f, 0f, 0f), pickupTime: 100f);
        _gatherer.Hits = gatherHits;

        Assert.Equal((gathers, interactions), Tick());
        Assert.Equal((gathers, interactions), Tick());
    }

    [Fact]
    public void AnAnimalJustOutOfReachDoesNotBlockGathering()
    {
        TestAnimal.Make(Runner.World, Spot + new Vector3(2.5f, 0f, 0f));
        _gatherer.Hits = true;
        Assert.Equal((1, 0), Tick());
    }

    [Fact]
    public void CarryingBlocksEverythingElse()
    {
        var animal = TestAnimal.Make(Runner.World, Spot + new Vector3(1f, 0f, 0f));
        // Enough frames for the pickup to finish, so that the avatar is carrying before the second
        // animal appears.
        Frame(40);
        Assert.True(_character.Picker!.IsCarrying);

        // Another animal in reach changes nothing: the carried one keeps the tick.
        TestAnimal.Make(Runner.World, Spot + new Vector3(-1f, 0f, 0f));
        _gatherer.Hits = true;
        Assert.Equal((0, 0), Tick());
        Assert.Equal(AutomaticAction.Carrying, _character.TryAutomaticActions());
        Assert.Equal(1, animal.Pickups);
    }

    [Fact]
    public void AnimalsNotYetUnlockedShowTheLevelBubbleEveryTickAndStillBlockGathering()
    {
        The.Cauldron!.Level = 1;
        var animal = TestAnimal.Make(Runner.World, Spot + new Vector3(1f, 0f, 0f));
        var bubble = The.UIWorldCanvas!.requirementDisplay!;
        _gatherer.Hits = true;

        Assert.Equal((0, 0), Tick());
        Assert.Equal((0, 0), Tick());
        // One call per tick, so the bubble is renewed for as long as the locked animal is in reach
        // and not shown just once.
        Assert.Equal(2, bubble.ShowCount);
        Assert.Same(animal.GameObject, bubble.FollowTarget);
        Assert.Equal(new Vector3(0f, 3f, 0f), bubble.Offset);
        Assert.Equal(2, bubble.LevelRequirement);

        // This is longer than the 40 frames in which an unlocked animal is picked up, so zero
        // progress comes from the level and not from too short a wait.
        Frame(60);
        Assert.Equal(0, animal.Pickups);
        Assert.Equal(0f, _character.Picker!.PickProgress);
    }

    [Fact]
    public void WithTheControlsOffNothingIsPickedUpAndGatheringGoesOn()
    {
        var animal = TestAnimal.Make(Runner.World, Spot + new Vector3(1f, 0f, 0f));
        _gatherer.Hits = true;
        Controls.Enabled = false;

        // With the controls off, an animal in reach no longer takes the tick, so the gatherer gets
        // its call.
        Assert.Equal((1, 0), Tick());
        Frame(60);
        Assert.Equal(0, animal.Pickups);
        Assert.Equal(0f, _character.Picker!.PickProgress);
    }
}
