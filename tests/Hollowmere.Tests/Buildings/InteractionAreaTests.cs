/*
 * Tests a trigger area by itself, with no building behind it: its enter, stay and exit events, its
 * lock, its frames, its glow and the way it turns itself. The constructor starts the game and
 * places one area away from the player. Tests that care about events call Subscribe before moving
 * the player, and the handlers write to one list, so its order is the order of firing.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Tests.Buildings;

public class InteractionAreaTests : BuildingTest
{
    private static readonly Vector3 Spot = new(-40f, 0f, 40f);
    private readonly InteractionArea _area;
    private readonly List<string> _calls = new();

    public InteractionAreaTests()
    {
        StartGame();
        var root = new GameObject("AreaOwner", Runner.World);
        root.Transform.Position = Spot;
        _area = MakeArea(root.Transform);
        // Lets the new area run once with the player still outside, so a later entry is a real
        // change.
        Frame();
    }

    /// <summary>
    /// Kept out of the constructor so that a test can also run the area with no listeners at all.
    /// </summary>
    private void Subscribe()
    {
        _area.OnAreaEnter += () => _calls.Add("enter");
        _area.OnAreaStay += () => _calls.Add("stay");
        _area.OnAreaExit += () => _calls.Add("exit");
    }

    [Fact]
    public void ThePlayerEntersStaysEveryTickAndLeaves()
    {
        Subscribe();
        PutPlayer(Spot);
        Frame(3);
        Assert.True(_area.activeFrame!.ActiveSelf);
        PutPlayer(Away);
        Frame();

        Assert.Equal("enter", _calls[0]);
        Assert.Equal("exit", _calls[^1]);
        // Three frames were run inside. The range accepts either answer to whether the entering
        // frame also counts as a stay.
        Assert.InRange(_calls.Count(c => c == "stay"), 2, 3);
        Assert.False(_area.activeFrame.ActiveSelf);
        Assert.True(_area.passiveFrame!.ActiveSelf);
    }

    /// <summary>
    /// With nobody listening, the area must still fire its events without failing and go on to
    /// switch its frames.
    /// </summary>
    [Fact]
    public void WithoutSubscribersTheAreaStillRunsItsFrames()
    {
        PutPlayer(Spot);
        Frame(3);
        PutPlayer(Away);
        Frame();
        Assert.True(_area.passiveFrame!.ActiveSelf);
    }

    [Fact]
    public void SomethingThatIsNotThePlayerTriggersNothing()
    {
        Subscribe();
        var walker = new GameObject("Animal", Runner.World);
        // Five units off is outside the box, which reaches 1.5 to each side, so the later move
        // makes a true entry and not an overlap from the start.
        walker.Transform.Position = Spot + new Vector3(5f, 0f, 0f);
        var body = walker.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        walker.AddComponent<SphereCollider>().Radius = 0.4f;
        Frame();
        walker.Transform.Position = Spot + new Vector3(0f, 0.5f, 0f);
        Frame(3);

        Assert.Empty(_calls);
    }

    /// <summary>
    /// Entering is still reported while locked, which lets an owner react, for example by showing
    /// the level it needs. Only the switch to the active frame is held back.
    /// </summary>
    [Fact]
    public void ALockedAreaTellsItsOwnerButKeepsThePassiveFrame()
    {
        Subscribe();
        _area.ToggleLocked(true);
        PutPlayer(Spot);
        Frame();

        Assert.Equal("enter", _calls[0]);
        Assert.True(_area.passiveFrame!.ActiveSelf);
        Assert.True(_area.locked!.ActiveSelf);
        Assert.False(_area.unlocked!.ActiveSelf);
    }

    [Fact]
    public void TheUnlockAnimationLeavesTheLockStateToTheOwner()
    {
        _area.unlockAnimation = new GameObject("Unlock", Runner.World);
        _area.unlockAnimation.SetActive(false);
        _area.ToggleLocked(true);

        _area.PlayUnlockAnimation();

        // The area stays locked while both lock markers are hidden and the animation shows;
        // opening it is left to a later ToggleLocked by the owner.
        Assert.True(_area.IsLocked);
        Assert.False(_area.locked!.ActiveSelf);
        Assert.False(_area.unlocked!.ActiveSelf);
        Assert.True(_area.unlockAnimation.ActiveSelf);
    }

    [Fact]
    public void TheGlowStartsOnceAndHidesAfterTurningOff()
    {
        var glow = new GameObject("Glow", Runner.World);
        new GameObject("Pulse", Runner.World).Transform.SetParent(glow.Transform);
        glow.SetActive(false);
        _area.glow = glow;
        // The game runs tweens of its own, so only the growth from this count says anything about
        // the glow.
        int before = Runner.World.Tweens.ActiveCount;

        _area.ToggleGlow(true);
        _area.ToggleGlow(true);
        // Two more tweens after two calls: the second call finds the glow on and starts nothing.
        Assert.Equal(before + 2, Runner.World.Tweens.ActiveCount);
        Assert.True(glow.ActiveSelf);

        Frame(20);
        _area.ToggleGlow(false);
        _area.ToggleGlow(false);
        // Switching off isn't instant, so frames must pass before the object is hidden; the
        // repeated call must not disturb that.
        Frame(20);
        Assert.False(glow.ActiveSelf);
    }

    /// <summary>
    /// A quaternion and its negation describe the same facing, yet the area tells them apart by
    /// sign. For a 30 degree yaw W is about 0.97, or -0.97 when negated; only the negated one is
    /// turned, and only with the flag on.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void AnAreaWhoseRotationPointsAwayIsTurnedRoundWhenAsked(bool force, bool negated, bool turned)
    {
        var go = new GameObject("Turned", Runner.World);
        // Inactive until the flag is set, because the turn is decided once the object becomes
        // active.
        go.SetActive(false);
        var yaw = Quat.Euler(0f, 30f, 0f);
        go.Transform.Rotation = negated ? Quaternion.Negate(yaw) : yaw; // the same facing, the other sign
        var area = go.AddComponent<InteractionArea>();
        area.forceTowardsZBack = force;
        go.SetActive(true);
        Frame();

        var forward = Vector3.Transform(Vector3.UnitZ, go.Transform.Rotation);
        var authored = Vector3.Transform(Vector3.UnitZ, yaw);
        // Both directions have length 1, so the dot product is 1 for the same facing and -1 for a
        // half turn.
        Assert.Equal(turned ? -1f : 1f, Vector3.Dot(forward, authored), 3);
    }
}
