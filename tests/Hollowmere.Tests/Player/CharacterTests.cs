/*
 * Drives the player's avatar through touches, tool swings, rituals, the corruption border and idle
 * head gestures, and checks what the body, motor, tweens and haptics show for it. Both classes
 * load the game and run three frames in their constructors, and xUnit builds a new instance per
 * test, so each test begins with that setup. A test then acts by finger, direct call or raised
 * game event, lets frames pass where the effect needs time, and reads the result. Waits are
 * counted in ticks of 0.02 s, fifty to the second. The follower test alone builds a second player
 * and avatar.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Quality;
using Hollowmere.UI.Animation;
using Hollowmere.Util;

namespace Hollowmere.Tests.Player;

/// <summary>The scene's own player, made from the real template.</summary>
public class CharacterTests : PlayerTest
{
    /// <summary>
    /// The cast holds only while the recording haptics are the installed platform service. Tests
    /// compare against a count taken just before they act, so pulses from earlier steps don't
    /// matter.
    /// </summary>
    private static List<(float Strength, float Seconds)> HapticPulses => ((Hollowmere.Engine.Platform.RecordingHaptics)Hollowmere.Engine.Platform.PlatformServices.Haptics).Pulses;

    public CharacterTests()
    {
        LoadGame();
        // The template test reads the grounding status without running a frame itself, so it
        // depends on these.
        Frame(3);
    }

    private static Character Avatar => The.Player!.character!;
    private static CharacterBody Body => Avatar.Body!;
    private static CharacterMovement Movement => Avatar.Movement!;

    /// <summary>
    /// The links are checked in both directions, because each part calls back through its owner:
    /// avatar to part, and part to the same avatar.
    /// </summary>
    [Fact]
    public void TheTemplateWiresEveryPartToTheAvatar()
    {
        Assert.NotNull(Avatar.Movement);
        Assert.NotNull(Avatar.Picker);
        Assert.NotNull(Avatar.Body);
        Assert.Same(Avatar, Avatar.Picker!.Owner);
        Assert.Same(Avatar, Body.Owner);
        Assert.Same(Movement, Movement.Motor!.CharacterController);
        Assert.Equal(9, Avatar.GameObject.Layer);
        foreach (var bone in Enum.GetValues<CharacterBody.Bone>()) Assert.NotNull(Body.GetBone(bone));
        Assert.Equal(ToolType.Staff, Body.EquippedTool);
        Assert.True(Movement.Motor.GroundingStatus.IsStableOnGround);
    }

    [Fact]
    public void TheSceneHasTheControlsAndAJoystickDrawnFromTheUiAtlas()
    {
        UIJoystick? joystick = null;
        Controls? controls = null;
        foreach (var root in Runner.World.Scenes.ActiveScene.RootObjects)
        {
            // The search includes inactive objects, since a hidden joystick must still be found,
            // and ??= keeps the first match across the roots.
            joystick ??= root.GetComponentInChildren<UIJoystick>(includeInactive: true);
            controls ??= root.GetComponentInChildren<Controls>(includeInactive: true);
        }
        Assert.NotNull(controls);
        Assert.NotNull(joystick);
        Assert.NotNull(joystick!.joystickBg!.GameObject.GetComponent<UiImage>()!.Sprite);
        Assert.NotNull(joystick.knob!.GameObject.GetComponent<UiImage>()!.Sprite);
        Assert.False(joystick.IsShown);
    }

    [Fact]
    public void DraggingAFingerUpTheScreenWalksTheAvatarToWorldPlusZAndLiftingStopsIt()
    {
        // Beside the spawn, so the walk north passes the Cauldron's walls instead of meeting them.
        Avatar.GetComponent<Engine.Physics.CharacterMotor>()!.SetPosition(new Vector3(4f, 0f, -8f));
        Frame();
        var start = Avatar.Transform.Position;
        var centre = new Vector2(640f, 300f);
        Press(centre);
        // A thirtieth of the screen height is full deflection, so this is a straight-up push at
        // full strength.
        DragTo(centre + new Vector2(0f, H / 30f));
        Frame(50);

        Assert.True(Avatar.Transform.Position.Z - start.Z > 8f);
        // X has to hold to two decimals: a push straight up must not drift sideways.
        Assert.Equal(start.X, Avatar.Transform.Position.X, 2);
        Assert.True(Vector3.Dot(Avatar.Transform.Forward, Vector3.UnitZ) > 0.99f);
        Assert.True(Body.Animator!.GetBool("Move"));

        Lift();
        Frame(30);
        Assert.True(Movement.Motor!.Velocity.Length() < 0.01f);
        Assert.False(Body.Animator.GetBool("Move"));
    }

    /// <summary>
    /// Walk_Run takes the length of the input vector, not one of its axes: (0.3, 0.4) gives the
    /// square root of 0.09 + 0.16, which is 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, true, 0.5f)]
    [InlineData(0f, 1f, true, 1f)]
    [InlineData(0f, 0f, false, 0f)]
    public void MovementInputDrivesTheWalkParameters(float x, float y, bool move, float walkRun)
    {
        Avatar.HandleInput(new Vector2(x, y));
        Assert.Equal(move, Body.Animator!.GetBool("Move"));
        Assert.Equal(walkRun, Body.Animator.GetFloat("Walk_Run"), 4);
    }

    /// <summary>
    /// The staff is the odd case: it is shown and pulses like the others, but the animator stays in
    /// Idle.
    /// </summary>
    [Theory]
    [InlineData(ToolType.Axe, "Hit")]
    [InlineData(ToolType.Pickaxe, "Hit")]
    [InlineData(ToolType.Sickle, "Hit")]
    [InlineData(ToolType.Staff, "Idle")]
    public void ASwingShowsTheToolPlaysTheHitAndPulses(ToolType tool, string state)
    {
        int pulses = HapticPulses.Count;
        Avatar.TryAnimateGathering(tool);
        Frame();

        Assert.Equal(tool, Body.EquippedTool);
        Assert.Equal(state, Body.Animator!.CurrentState!.Name);
        Assert.Equal(pulses + 1, HapticPulses.Count);
        Assert.Equal(0.3f, HapticPulses[^1].Strength); // strength 0 is the light tap
    }

    /// <summary>
    /// No frame runs between the two calls, so the pulse must come from each call itself and must
    /// not be merged per tick.
    /// </summary>
    [Fact]
    public void TwoNodesHitInOneTickPulseTwice()
    {
        int pulses = HapticPulses.Count;
        Avatar.TryAnimateGathering(ToolType.Axe);
        Avatar.TryAnimateGathering(ToolType.Axe);
        Assert.Equal(pulses + 2, HapticPulses.Count);
    }

    /// <summary>
    /// The second swing restarts the one-second wait. It comes at 0.6 s, so at 1.5 s the first
    /// swing's second is over but the pickaxe is still out, and at 1.7 s the staff is back.
    /// </summary>
    [Fact]
    public void TheStaffComesBackOneSecondAfterTheLastSwing()
    {
        Avatar.TryAnimateGathering(ToolType.Axe);
        Runner.Run(0.6f);
        Avatar.TryAnimateGathering(ToolType.Pickaxe);
        Runner.Run(0.9f);
        Assert.Equal(ToolType.Pickaxe, Body.EquippedTool);
        Runner.Run(0.2f);
        Assert.Equal(ToolType.Staff, Body.EquippedTool);
        Assert.True(Body.StaffEquipped);

        // Each tool model is made once and shown again on the next swing.
        var axe = Body.pooledTools[ToolType.Axe];
        Avatar.TryAnimateGathering(ToolType.Axe);
        Assert.Same(axe, Body.pooledTools[ToolType.Axe]);
        Assert.True(axe.ActiveSelf);
        Assert.False(Body.pooledTools[ToolType.Staff].ActiveSelf);
    }

    /// <summary>
    /// The pool entry is swapped inside the unlock call, before a frame runs. The old model's
    /// destruction is checked only after the next frame.
    /// </summary>
    [Fact]
    public void ANewStaffSkinReplacesTheStaffModelAtOnce()
    {
        var old = Body.pooledTools[ToolType.Staff];
        SaveController.Player.UnlockStaffSkin(2, autoEquip: true);

        var staff = Body.pooledTools[ToolType.Staff];
        Assert.NotSame(old, staff);
        Assert.Equal("staff_crystal", staff.Name);
        Assert.True(staff.ActiveSelf);
        Frame();
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void ARitualEndsWithItsTriggerAndAPulse()
    {
        var target = new GameObject("Target", Runner.World);
        Avatar.StartRitual(target);
        Frame(5);
        Assert.Equal("Ritual", Body.Animator!.CurrentState!.Name);

        // Counted after the ritual has started, so only the pulse from ending it is measured.
        int pulses = HapticPulses.Count;
        Avatar.EndRitual();
        Frame(5);
        Assert.Equal("Idle", Body.Animator.CurrentState!.Name);
        Assert.Equal(pulses + 1, HapticPulses.Count);
    }

    /// <summary>
    /// The effect is one object that lives under the avatar and is switched on, so the reference
    /// taken while it was inactive stays valid.
    /// </summary>
    [Fact]
    public void ArrivingLootRestartsThePickupEffect()
    {
        var fx = Avatar.PickupVFX!;
        Assert.False(fx.ActiveSelf);
        Assert.Same(Avatar.Transform, fx.Transform.Parent);
        Avatar.PlayLootPickupVFX();
        Assert.True(fx.ActiveSelf);
    }

    /// <summary>
    /// The event sets the final speed at once, then a tween overwrites it from the next frame.
    /// Entering reads 8, jumps above 10 and eases back to 8; leaving reads 6.66, dips below 5.5 and
    /// climbs back. Both have settled 1.1 s later.
    /// </summary>
    [Fact]
    public void EnteringTheCorruptionBoostsTheSpeedFrom11DownTo8()
    {
        GameEvents.RaisePlayerEnteredCorruption();
        Assert.Equal(8f, Movement.MaxStableMoveSpeed);
        Assert.Equal(3f, Avatar.runTrail!.RateOverDistance);
        Assert.True(Avatar.corruptionEnterFX!.ActiveSelf);

        Frame();
        Assert.True(Movement.MaxStableMoveSpeed > 10f);
        Runner.Run(1.1f);
        Assert.Equal(8f, Movement.MaxStableMoveSpeed, 4);

        GameEvents.RaisePlayerLeftCorruption();
        Assert.Equal(6.66f, Movement.MaxStableMoveSpeed);
        Assert.Equal(0f, Avatar.runTrail.RateOverDistance);
        Frame();
        Assert.True(Movement.MaxStableMoveSpeed < 5.5f);
        Runner.Run(1.1f);
        Assert.Equal(6.66f, Movement.MaxStableMoveSpeed, 4);
    }

    /// <summary>
    /// Entering and leaving each replace only a running tween of their own kind, so one of each can
    /// overlap. Enter, then leave 0.3 s later, gives two; entering again swaps the first and leaves
    /// two. If the leaving tween outlasted the last entering one, the speed would end at 6.66
    /// instead of 8.
    /// </summary>
    [Fact]
    public void EachBorderCrossingKillsOnlyItsOwnPreviousTween()
    {
        Frame();
        int Count() => Runner.World.Tweens.CountFor(Avatar);
        // Taken as a starting point because the avatar may own tweens that have nothing to do with
        // the border.
        int baseline = Count();
        GameEvents.RaisePlayerEnteredCorruption();
        Runner.Run(0.3f);
        GameEvents.RaisePlayerLeftCorruption();
        Frame();
        Assert.Equal(baseline + 2, Count()); // the entering tween still writes

        GameEvents.RaisePlayerEnteredCorruption();
        Frame();
        Assert.Equal(baseline + 2, Count()); // the first entering tween was replaced

        Runner.Run(1.2f);
        Assert.Equal(baseline, Count());
        Assert.Equal(8f, Movement.MaxStableMoveSpeed, 4); // the last crossing's tween wrote last
    }

    /// <summary>
    /// The edge itself is outside: at level 1 a distance of 7.9 is in and 8 is out. Levels 0 and -3
    /// leave even one unit from the origin outside.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, false)]
    [InlineData(1, 7.9f, true)]
    [InlineData(1, 8f, false)]
    [InlineData(3, 15f, true)]
    [InlineData(40, 71f, true)]
    [InlineData(-3, 1f, false)]
    public void TheAvatarIsInTheCorruptionWithinTheSavedLevelsRadius(int level, float distance, bool inside)
    {
        SaveController.data.corruptionLevel = level;
        // No frame follows, so the query must answer from the position just set.
        Movement.Motor!.SetPosition(new Vector3(0f, 0f, -distance));
        Assert.Equal(inside, The.Player!.IsCharacterInCorruptedArea());
    }

    [Fact]
    public void AFollowerAskingToFollowJoinsTheConverterWithAnAssignEffect()
    {
        var playerObject = new GameObject("OtherPlayer", Runner.World);
        var player = playerObject.AddComponent<Hollowmere.Player.Player>();
        TestConverter converter = null!;
        // The callback fills in converter while the avatar is being built, so the variable is
        // usable only after BuildAvatar returns.
        player.character = BuildAvatar(new Vector3(30f, 0f, 0f), a => converter = a.AddComponent<TestConverter>());
        var follower = new GameObject("Follower", Runner.World).AddComponent<Follower>();
        follower.Transform.Position = new Vector3(31f, 0f, 2f);

        player.AskToFollow(follower);

        Assert.Equal([follower], converter.Followers);
        var pool = PoolManager.GetPool(Hollowmere.Content.Effects.Named(The.Resources!.database.followerAssignFX)!)!;
        var fx = Assert.Single(pool.activeObjects);
        Assert.Equal(follower.Transform.Position, fx.Transform.Position);
        // The effect goes back to its pool after about a second, which empties the active list
        // without destroying the pool.
        Runner.Run(1.1f);
        Assert.Empty(pool.activeObjects);
    }
}

/// <summary>The avatar's head gestures while it stands still.</summary>
public class IdleGestureTests : PlayerTest
{
    public IdleGestureTests()
    {
        LoadGame();
        Frame(3);
    }

    private static Character Avatar => The.Player!.character!;
    private static IdleGestures Gestures => Avatar.Body!.GetComponent<IdleGestures>()!;
    private static Transform Head => Avatar.Body!.GetBone(CharacterBody.Bone.Head)!.Transform;
    /// <summary>
    /// W of a unit quaternion is the cosine of half the angle, so a turn of 0.1 rad gives about
    /// 0.9988. Abs treats q and -q as the same rotation, and Clamp keeps Acos from returning NaN
    /// when rounding pushes W above 1.
    /// </summary>
    private static float HeadTurn => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Head.LocalRotation.W), 0f, 1f));

    [Fact]
    public void StandingStillNodsLooksOrTiltsAndWalkingNeverDoes()
    {
        var gestures = Gestures;
        float largestTurn = 0f;
        for (int i = 0; i < 12 * 50; i++)
        {
            Frame();
            largestTurn = MathF.Max(largestTurn, HeadTurn);
        }
        Assert.True(gestures.Played >= 1, "twelve idle seconds bring at least one gesture");
        Assert.True(largestTurn > 0.1f, $"the head turned by {largestTurn} rad at most");

        Frame(150); // let any gesture end
        var centre = new Vector2(640f, 300f);
        // The finger resting on the stick still stands the figure still: a gesture may start then.
        Press(centre);
        // Read after the press and before the drag, so a gesture that starts under the resting
        // finger is not blamed on walking.
        int played = gestures.Played;
        DragTo(centre + new Vector2(H / 30f, 0f));
        Assert.Equal("Walk", Avatar.Body!.Animator!.CurrentState!.Name);
        int framesGesturing = WalkingFramesWithAGesture(12 * 50);
        // Still walking at the end, otherwise a count of zero gestures would prove nothing.
        Assert.Equal("Walk", Avatar.Body.Animator!.CurrentState!.Name);
        Assert.Equal(played, gestures.Played);
        Assert.Equal(0, framesGesturing);
    }

    /// <summary>
    /// A gesture falls due a second after the wait restarts (fifty frames); the figure sets off on
    /// the given frame: well before it, on the frames around it, and while one plays.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(49)]
    [InlineData(50)]
    [InlineData(51)]
    [InlineData(52)]
    [InlineData(70)]
    public void SettingOffCutsAGestureShortOrKeepsItFromStarting(int setOffFrame)
    {
        var gestures = Gestures;
        // Equal limits take the chance out of the wait. They must be set before the component is
        // enabled again, as that is when the wait restarts.
        gestures.minWait = gestures.maxWait = 1f;
        gestures.Enabled = false;
        gestures.Enabled = true; // the wait restarts at one second
        int playedBefore = gestures.Played;
        var centre = new Vector2(640f, 300f);
        // Press and DragTo account for the two frames left out, so the walk begins on the given
        // frame.
        Frame(setOffFrame - 2);
        Press(centre);
        int played = gestures.Played;
        DragTo(centre + new Vector2(H / 30f, 0f));
        Assert.Equal("Walk", Avatar.Body!.Animator!.CurrentState!.Name);

        // The count includes the moment before the first further frame, so a running gesture must
        // already have stopped and the head be back at rest.
        Assert.Equal(0, WalkingFramesWithAGesture(5 * 50));
        Assert.Equal(played, gestures.Played);
        Assert.True(HeadTurn < 1e-3f, $"the head is {HeadTurn} rad off its rest while walking");
        // At 70 the gesture due at 50 has begun, and at 20 it cannot have. Between 49 and 52
        // either is accepted, as long as nothing plays while walking.
        if (setOffFrame >= 70) Assert.Equal(playedBefore + 1, played); // the case that cuts one short
        if (setOffFrame <= 20) Assert.Equal(playedBefore, played);
    }

    /// <summary>Walks on for some frames, counting those in which a gesture plays or the head is turned.</summary>
    private int WalkingFramesWithAGesture(int frames)
    {
        var player = Gestures.gesture!.Player!;
        // Samples once before the loop, so the result can reach frames + 1. The head angle is
        // tested too, to catch a gesture that stopped but left the head turned.
        int gesturing = player.IsPlaying || HeadTurn > 1e-3f ? 1 : 0;
        for (int i = 0; i < frames; i++)
        {
            Frame();
            if (player.IsPlaying || HeadTurn > 1e-3f) gesturing++;
        }
        return gesturing;
    }
}
