/*
 * Runs tweens and sequences frame by frame in a headless world and checks values, callbacks and
 * lifetime. A test creates a tween through World.Tweens or a Transform extension, calls
 * Runner.Step to let time pass, then reads the variable or transform that the tween writes. The
 * getter and setter lambdas capture locals, so a local is both the tween's start and its output.
 * Expected values follow from the number of steps times the frame time, which the constructor sets
 * to 0.1 s.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Engine.Tests.Tweens;

public class TweenTests : EngineTestBase
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so this holds before any test body runs. Ten
    /// steps make one second; tests that need a one-second tween to be over step at least eleven,
    /// leaving a frame to spare for rounding.
    /// </summary>
    public TweenTests() => Runner.FrameTime = 0.1f;

    private Transform NewTransform() => new GameObject("t").Transform;

    [Fact]
    public void AValueTweenTakesItsStartAtFirstUpdateAndLandsExactlyOnTheEnd()
    {
        float v = 0f;
        int completes = 0;
        var tween = World.Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        v = 2f; // changed before the tween's first frame: the tween starts from here
        Runner.Step(5);
        // Halfway from 2 to 10 is 6. A start read when the tween was created would give 5.
        Assert.Equal(6f, v, 3);
        Runner.Step(6);
        // Compared without a tolerance: the last update has to write the end value itself, not an
        // interpolation that comes close.
        Assert.Equal(10f, v);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void DefaultEaseAppliesToTweensThatSetNone()
    {
        World.Tweens.DefaultEase = Ease.InQuad;
        float v = 0f;
        World.Tweens.To(() => v, x => v = x, 1f, 1f);
        Runner.Step(5);
        // InQuad gives 0.5 * 0.5 = 0.25 at half time, where a linear tween would be at 0.5.
        Assert.Equal(0.25f, v, 3);
    }

    [Fact]
    public void DelayHoldsTheStartAndUnscaledTweensIgnoreTimeScale()
    {
        float scaled = 0f, unscaled = 0f;
        World.Tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        World.Tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Runner.Step(5);
        // Five frames only use up the 0.5 s delay; the next five cover half of the one-second run.
        Assert.Equal(0f, scaled);
        Runner.Step(5);
        Assert.Equal(0.5f, scaled, 3);

        World.Time.TimeScale = 0f;
        float frozen = scaled;
        // The first unscaled tween has brought this to about 1. Without the reset the new tween
        // would run from 1 to 1 and never show 0.5.
        unscaled = 0f;
        World.Tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Runner.Step(5);
        Assert.Equal(frozen, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    /// <summary>
    /// The first four samples fall at 0.4, 0.8, 1.2 and 1.6 s of two one-second loops. At 1.2 s the
    /// second loop is 0.2 in: Restart shows 0.2, Yoyo runs backwards and shows 1 - 0.2 = 0.8, and
    /// Incremental builds on the first loop's end and shows 1.2. The fifth sample is the resting
    /// value, which for Yoyo is the start again.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.4f, 0.8f, 0.2f, 0.6f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.4f, 0.8f, 0.8f, 0.4f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.4f, 0.8f, 1.2f, 1.6f, 2f })]
    public void LoopsRestartYoyoOrIncrement(LoopType type, float[] samples)
    {
        float v = 0f;
        int steps = 0, completes = 0;
        // The loop count is the total number of plays, so 2 gives two step completions, the final
        // one included, and one completion.
        World.Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Runner.Step(4);
            // Rounded because the arrays are compared for exact equality below.
            seen.Add(MathF.Round(v, 3));
        }
        Runner.Step(10);
        seen.Add(MathF.Round(v, 3));
        Assert.Equal(samples, seen);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void InfiniteLoopsRunUntilKilled()
    {
        float v = 0f;
        var t = World.Tweens.To(() => v, x => v = x, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // Ten seconds, or twenty loops of 0.5 s.
        Runner.Step(100);
        Assert.True(t.IsActive);
        Assert.Equal(float.PositiveInfinity, t.FullDuration);
        t.Kill();
        // The count is read after one more frame, so the test does not demand that Kill shrinks
        // the list at once.
        Runner.Step();
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void KillWithoutCompletingLeavesTheValueAndSkipsOnCompleteKillWithCompletingJumpsToTheEnd()
    {
        float a = 0f, b = 0f;
        int aDone = 0, bDone = 0, aKilled = 0;
        var ta = World.Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++).OnKill(() => aKilled++);
        var tb = World.Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        Runner.Step(3);
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(0.3f, a, 3);
        Assert.Equal(1f, b);
        // Read with no step in between: both kills act within the call. The plain kill raises
        // OnKill but not OnComplete, while the completing one writes the end value and raises
        // OnComplete.
        Assert.Equal((0, 1, 1), (aDone, aKilled, bDone));
        Runner.Step(10);
        Assert.Equal(0.3f, a, 3);
    }

    [Fact]
    public void KillByTargetAndByIdFindOnlyTheirTweens()
    {
        var t1 = NewTransform();
        var t2 = NewTransform();
        var m1 = t1.TweenMove(new Vector3(10, 0, 0), 1f);
        var s1 = t1.TweenScale(2f, 1f);
        // Shares its id with a tween that has no transform behind it, so the id search has to
        // cross targets, and the kill on t1 must pass this one by.
        var m2 = t2.TweenMove(new Vector3(10, 0, 0), 1f).SetId("mover");
        float v = 0;
        var byId = World.Tweens.To(() => v, x => v = x, 1, 1).SetId("mover");

        // The return value is the number of tweens killed, here the move and the scale.
        Assert.Equal(2, t1.KillTweens());
        Assert.False(m1.IsActive);
        Assert.False(s1.IsActive);
        Assert.True(m2.IsActive);
        Assert.Equal(2, World.Tweens.KillById("mover"));
        Assert.False(byId.IsActive);
        Assert.Equal(0, World.Tweens.Kill(t2.GameObject)); // nothing left for the object either
    }

    [Fact]
    public void ADestroyedTargetStopsItsTweenQuietly()
    {
        var t = NewTransform();
        int completes = 0;
        var tween = t.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completes++);
        Runner.Step(2);
        GameObject.Destroy(t.GameObject);
        // Two seconds, well past the tween's one-second length, so a completion that still fired
        // would be counted.
        Runner.Step(20);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, completes);
        tween.Kill(complete: true); // completing a gone target is a no-op, not a crash
        Assert.Equal(0, completes);
    }

    [Fact]
    public void SequencePlacesAppendJoinInsertIntervalAndCallbacksOnOneTimeline()
    {
        Runner.FrameTime = 0.125f; // exact in binary, so the timeline lands on whole frames
        var log = new List<string>();
        float a = 0f, b = 0f, c = 0f;
        var seq = World.Tweens.Sequence();
        // The timeline becomes: a from 0 to 1 s, b joined at a's start and ending at 0.5, a gap up
        // to 1.5, the callback there, then c from 1.5 to 2.5. The insert at 0.2 lies inside that
        // span and adds nothing to the duration of 2.5.
        seq.Append(World.Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add($"a@{World.Time.Time:F1}")));
        seq.Join(World.Tweens.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear));
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() => log.Add($"callback@{World.Time.Time:F1}"));
        seq.Append(World.Tweens.To(() => c, x => c = x, 1f, 1f).SetEase(Ease.Linear));
        // A zero-length tween whose setter only logs. The log below holds its entry once and
        // first, so it fires a single time, ahead of a's end at 1.0.
        seq.Insert(0.2f, World.Tweens.To(() => c, _ => log.Add("never before 0.2"), 1f, 0f));
        seq.OnComplete(() => log.Add($"sequence@{World.Time.Time:F1}"));
        Assert.Equal(2.5f, seq.Duration, 4);

        // Four frames of 0.125 s reach 0.5 s: a is halfway, b has ended and c has not begun.
        Runner.Step(4);
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));
        // Now at 1.5 s, exactly where c starts, so it still reads 0.
        Runner.Step(8);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(0f, c, 3);
        Runner.Step(4);
        Assert.Equal(0.5f, c);
        Runner.Step(4);
        Assert.Equal(1f, c);
        Assert.Equal(["never before 0.2", "a@1.0", "callback@1.5", "sequence@2.5"], log);
        Assert.False(seq.IsActive);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void KillingASequenceKillsItsTweensAndLoopingReplaysThem()
    {
        float v = 0f;
        int callbacks = 0;
        var inner = World.Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear);
        var seq = World.Tweens.Sequence().Append(inner).AppendCallback(() => callbacks++).SetLoops(3);
        // Loops last 0.5 s, so the callback has run at 0.5 and 1.0 s, and the third loop is 0.2 s
        // in: 0.2 / 0.5 = 0.4.
        Runner.Step(12); // 1.2 s: the third loop is under way
        Assert.Equal(2, callbacks);
        Assert.Equal(0.4f, v, 3);
        seq.Kill();
        Assert.True(inner.IsKilled);
        Runner.Step(10);
        Assert.Equal(0.4f, v, 3);
    }

    [Fact]
    public void JumpArrivesAtTheEndAndPeaksAtTheHeight()
    {
        var t = NewTransform();
        float peak = 0f;
        // The height returns to 0 on landing, so the peak has to be gathered during flight. The
        // fifth frame falls at the middle of the single jump, where the arc is highest.
        t.TweenJump(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear).OnUpdate(() => peak = MathF.Max(peak, t.Position.Y));
        Runner.Step(11);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
        Assert.Equal(2f, peak, 2);
    }

    [Fact]
    public void PunchOvershootsAndReturnsToTheStart()
    {
        var t = NewTransform();
        t.LocalScale = Vector3.One;
        float max = 0f;
        t.TweenPunchScale(new Vector3(0.5f), 1f, vibrato: 4, elasticity: 0f).OnUpdate(() => max = MathF.Max(max, t.LocalScale.X));
        Runner.Step(11);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.True(max > 1.2f);
        Assert.Equal(0f, PunchTween.Wave(0.5f, 4, 0f), 5); // with no elasticity it never dips below the start
        // At 0.375 the wave is on a swing below the start: elasticity 1 lets it go negative,
        // elasticity 0 flattens it to 0.
        Assert.True(PunchTween.Wave(0.375f, 4, 0f) == 0f && PunchTween.Wave(0.375f, 4, 1f) < 0f);
    }

    [Fact]
    public void AdditiveRotationAddsUpWithOtherRotation()
    {
        var t = NewTransform();
        // Both tweens drive the same rotation, and 360 + 90 degrees ends at a plain 90. The end is
        // compared by angle with a small tolerance because rotations built up over frames carry
        // rounding.
        t.TweenRotateAdd(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        t.TweenRotateAdd(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        Runner.Step(11);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), t.LocalRotation) < 0.1f);
    }

    [Fact]
    public void DesignerCurveEasesTheTween()
    {
        float v = 0f;
        // The curve reaches 1 at half time, so the tween is already at 10 after 0.5 s, where a
        // linear one would be at 5.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1f), new Keyframe(1, 1));
        World.Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(curve);
        Runner.Step(5);
        Assert.Equal(10f, v, 3);
    }

    [Fact]
    public void DelayedCallIgnoresTimeScaleUnlessAsked()
    {
        int a = 0, b = 0;
        World.Time.TimeScale = 0f;
        World.Tweens.DelayedCall(0.3f, () => a++);
        World.Tweens.DelayedCall(0.3f, () => b++, ignoreTimeScale: false);
        // 0.5 s of unscaled time passes the 0.3 s delay, while scaled time stands still.
        Runner.Step(5);
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void CapacityReservesRoomSoRunningTweensDoNotGrowTheList()
    {
        World.Tweens.SetCapacity(500, 50);
        float v = 0;
        // Ten-second tweens cannot finish in the single step below, so the full 550 must still be
        // counted.
        for (int i = 0; i < 550; i++) World.Tweens.To(() => v, x => v = x, 1, 10);
        Runner.Step();
        Assert.Equal(550, World.Tweens.ActiveCount);
    }
    [Fact]
    public void AKeptTweenOutlivesItsEndAndRestartsFromItsFirstStartOnce()
    {
        float v = 2f;
        int completes = 0, kills = 0;
        // With auto-kill off, reaching the end completes the tween without killing it. It leaves
        // the active list, which is why the count is 0 below, but can be restarted.
        var tween = World.Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(() => completes++).OnKill(() => kills++);
        Runner.Step(12);
        Assert.Equal((10f, 1, 0), (v, completes, kills));
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsKilled);
        Assert.Equal(0, World.Tweens.ActiveCount);

        tween.Restart();
        // Restart writes the start value at once, before any step. Reading the start again would
        // have given 10, the value left by the first run.
        Assert.Equal(2f, v); // the start read the first time
        Runner.Step(5);
        Assert.Equal(6f, v, 3);
        Runner.Step(6);
        Assert.Equal((10f, 2), (v, completes));

        // Restarted from its own completion callback, it is listed once and runs at normal speed.
        tween.OnComplete(() => { if (completes == 3) tween.Restart(); });
        tween.Restart();
        // Stops in the very frame of the third completion, with 20 frames as a limit. The counting
        // handler is still attached and runs before the restarting one, which therefore sees 3.
        for (int i = 0; i < 20 && completes < 3; i++) Runner.Step();
        Assert.Equal(3, completes);
        Assert.Equal(1, World.Tweens.ActiveCount);
        float elapsed = tween.Elapsed;
        Runner.Step(4);
        Assert.Equal(elapsed + 0.4f, tween.Elapsed, 3); // one advance a frame, not two
        tween.Kill();
        Assert.Equal(1, kills);
        float killedAt = v;
        // A killed tween cannot be revived: Restart neither rewinds the value nor sets it running
        // again.
        tween.Restart();
        Runner.Step(3);
        Assert.Equal(killedAt, v);
    }

    [Fact]
    public void ARestartedSequenceReplaysItsTweensAndCallbacks()
    {
        float v = 0f;
        int calls = 0;
        var seq = World.Tweens.Sequence().SetAutoKill(false);
        // Placed at time 0, so it must fire as the sequence starts and once more after the
        // restart.
        seq.AppendCallback(() => calls++);
        seq.Append(World.Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear));
        Runner.Step(8);
        Assert.Equal((1f, 1), (v, calls));
        seq.Restart();
        Runner.Step(3);
        // 0.3 s of 0.5 s gives 0.6, which needs the inner tween to run from 0 again. From the 1 it
        // had reached, it would not move.
        Assert.Equal(0.6f, v, 3);
        Runner.Step(5);
        Assert.Equal((1f, 2), (v, calls));
    }
}
