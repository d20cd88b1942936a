/*
 * Checks when routines started on a component run, wait, resume and stop, using the World and
 * Runner inherited from the test base. Most tests start an iterator on a fresh Host, step the
 * runner a known number of frames and compare a shared log or a counter. Log entries often carry
 * the frame number, so an entry one frame early or late fails the test. StartRoutine runs the body
 * at once up to its first wait, which is why the expected counts include one run before any step.
 */
using System.Collections;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;

namespace Hollowmere.Engine.Tests.Routines;

public class RoutineTests : EngineTestBase
{
    /// <summary>
    /// An empty component, there only because routines are started on a component and end with its
    /// object.
    /// </summary>
    private sealed class Host : Component { }

    private readonly List<string> _log = new();
    private Host NewHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Adds the current frame number, as in "a@1", so the log shows when a line ran as well as in
    /// what order.
    /// </summary>
    private string Stamp(string what) => $"{what}@{World.Time.FrameCount}";

    [Fact]
    public void NullWaitsOneFrameAndTheBodyRunsAtOnceUntilItsFirstWait()
    {
        IEnumerator Body()
        {
            _log.Add(Stamp("a"));
            yield return null;
            _log.Add(Stamp("b"));
            yield return null;
            _log.Add(Stamp("c"));
        }
        // Moves to frame 1 first, so "a@1" shows that the body ran inside StartRoutine without
        // another step.
        Runner.Step();
        var r = NewHost().StartRoutine(Body());
        Assert.Equal(["a@1"], _log);
        // Frames 2, 3 and 4. The body ends in frame 3 right after logging "c", and the last step
        // changes nothing.
        Runner.Step(3);
        Assert.Equal(["a@1", "b@2", "c@3"], _log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void ScaledSecondsFollowTheTimeScaleAndRealSecondsIgnoreIt()
    {
        // Minus one means not reached, which lies outside both expected ranges.
        double scaledAt = -1, realAt = -1;
        IEnumerator Scaled() { yield return Wait.Seconds(1f); scaledAt = World.Time.RealtimeSinceStartup; }
        IEnumerator Real() { yield return Wait.RealSeconds(1f); realAt = World.Time.RealtimeSinceStartup; }
        var host = NewHost();
        // At half speed one scaled second takes two real ones, while the real wait still takes
        // one.
        World.Time.TimeScale = 0.5f;
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        Runner.Run(3f);
        // A routine resumes only on a frame, so the wait may overshoot; one and a half frames of
        // 1/60 second are allowed.
        Assert.InRange(realAt, 1.0, 1.0 + 1.5 / 60);
        Assert.InRange(scaledAt, 2.0, 2.0 + 1.5 / 60);
    }

    [Fact]
    public void ZeroSecondWaitStillWaitsForTheNextFrame()
    {
        IEnumerator Body() { yield return Wait.Seconds(0f); _log.Add(Stamp("after")); }
        Runner.Step();
        NewHost().StartRoutine(Body());
        Assert.Empty(_log);
        Runner.Step();
        Assert.Equal(["after@2"], _log);
    }

    private sealed class TickWatcher : Component
    {
        /// <summary>
        /// Set right after AddComponent and before the first step; the callbacks rely on that and
        /// do not check for null.
        /// </summary>
        public List<string>? Log;
        protected override void FixedUpdate() => Log!.Add("fixed@" + World.Time.FixedStepCount);
        protected override void LateUpdate() => Log!.Add("late");
    }

    [Fact]
    public void FixedUpdateWaitResumesRightAfterTheNextTickAndEndOfFrameAfterLateUpdate()
    {
        var watcher = new GameObject("w").AddComponent<TickWatcher>();
        watcher.Log = _log;
        IEnumerator Body()
        {
            yield return Wait.FixedUpdate;
            _log.Add("routine after tick " + World.Time.FixedStepCount);
            yield return Wait.EndOfFrame;
            _log.Add("routine at end of frame");
        }
        Runner.Step();
        // Drops whatever the watcher logged in the first frame, so the log holds the second frame
        // alone.
        _log.Clear();
        NewHost().StartRoutine(Body());
        Runner.Step(); // 2/60: one tick is due
        Assert.Equal(["fixed@1", "routine after tick 1", "late", "routine at end of frame"], _log);
    }

    [Fact]
    public void UntilAndWhileCheckTheirConditionEachFrame()
    {
        bool open = false;
        IEnumerator Body()
        {
            yield return Wait.Until(() => open);
            _log.Add(Stamp("opened"));
            yield return Wait.While(() => open);
            _log.Add(Stamp("closed"));
        }
        NewHost().StartRoutine(Body());
        Runner.Step(3);
        Assert.Empty(_log);
        // Three frames have passed, so the condition is first seen true in frame 4. The second
        // wait then holds through frames 5 and 6 and ends in frame 7, after the flag is cleared.
        open = true;
        Runner.Step(3);
        Assert.Equal(["opened@4"], _log);
        open = false;
        Runner.Step();
        Assert.Equal(["opened@4", "closed@7"], _log);
    }

    [Fact]
    public void NestedRoutinesRunInsideAndTheOuterWaitsForThem()
    {
        IEnumerator Inner(string name)
        {
            _log.Add(Stamp(name + " start"));
            yield return null;
            _log.Add(Stamp(name + " end"));
        }
        IEnumerator Outer(Host host)
        {
            // Yielding an iterator runs it inside the outer routine, starting in the same frame.
            // When it ends in frame 2 the outer goes on at once, so "started start" is also
            // stamped 2.
            yield return Inner("nested");
            var other = host.StartRoutine(Inner("started"));
            // Waiting on a routine that runs by itself also resumes in the frame it ends, here
            // frame 3.
            yield return other;
            _log.Add(Stamp("outer done"));
        }
        Runner.Step();
        var h = NewHost();
        h.StartRoutine(Outer(h));
        Runner.Step(4);
        Assert.Equal(["nested start@1", "nested end@2", "started start@2", "started end@3", "outer done@3"], _log);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivatedOrDestroyedButNotWhenTheComponentIsDisabled()
    {
        int ticks = 0;
        // Counts once when started and once in each later frame, so three steps give 1 + 3 = 4.
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var disabled = NewHost();
        disabled.StartRoutine(Forever());
        disabled.Enabled = false;
        Runner.Step(3);
        Assert.Equal(4, ticks); // disabling a component leaves its routines running

        ticks = 0;
        var deactivated = NewHost();
        var r1 = deactivated.StartRoutine(Forever());
        deactivated.GameObject.SetActive(false);
        var destroyed = NewHost();
        var r2 = destroyed.StartRoutine(Forever());
        GameObject.Destroy(destroyed.GameObject);
        // This routine shares the counter and would otherwise add to it in the steps below.
        disabled.StopAllRoutines();
        Runner.Step(3);
        Assert.True(r1.IsDone);
        Assert.True(r2.IsDone);
        // One count from each of the two starts, plus one from the destroyed host's last frame;
        // the deactivated host adds none after its start.
        Assert.Equal(3, ticks); // the destroyed host still ran in the frame it was destroyed

        deactivated.GameObject.SetActive(true);
        Runner.Step(2);
        Assert.Equal(3, ticks); // a stopped routine does not come back
        Assert.True(deactivated.StartRoutine(Forever()) is { IsDone: false });
    }

    [Fact]
    public void StartingOnAnInactiveObjectGivesAFinishedRoutineAndStopFromInsideEndsIt()
    {
        var host = NewHost();
        host.GameObject.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // The caller gets a routine that is already done, not null, and the body does not run at
        // all.
        Assert.True(host.StartRoutine(Body()).IsDone);
        Assert.False(ran);

        host.GameObject.SetActive(true);
        Routine? self = null;
        // The first yield is needed: StartRoutine runs the body up to it before returning, so self
        // is not yet assigned until then. Stopping does not cut off the running code, which goes
        // on to its next yield and is not resumed from there.
        IEnumerator StopsItself() { yield return null; host.StopRoutine(self); _log.Add("after stop"); yield return null; _log.Add("never"); }
        self = host.StartRoutine(StopsItself());
        Runner.Step(3);
        Assert.Equal(["after stop"], _log);
        Assert.True(self.IsDone);
    }

    [Fact]
    public void DelayedCallIgnoresTimeScaleByDefault()
    {
        int calls = 0;
        World.Time.TimeScale = 0f;
        World.Routines.DelayedCall(0.5f, () => calls++);
        // Adds 10 where the other adds 1, so the total tells which call ran. With time stopped,
        // only the unscaled one may, giving 1.
        World.Routines.DelayedCall(0.5f, () => calls += 10, ignoreTimeScale: false);
        Runner.Run(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnExceptionEndsOnlyTheRoutineThatThrew()
    {
        var errors = new List<Exception>();
        World.ExceptionHandler = (_, e) => errors.Add(e);
        int good = 0;
        // Throws in the first step, not inside StartRoutine, because of the wait before it.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { while (true) { good++; yield return null; } }
        var host = NewHost();
        var bad = host.StartRoutine(Bad());
        host.StartRoutine(Good());
        Runner.Step(3);
        Assert.True(bad.IsDone);
        Assert.Single(errors);
        // One run at the start and one in each of three frames: the routine on the same host loses
        // no frame to the failure.
        Assert.Equal(4, good);
    }
}
