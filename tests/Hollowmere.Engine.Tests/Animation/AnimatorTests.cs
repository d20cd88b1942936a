/*
 * Drives animator state machines in 0.1 s steps and checks their states, triggers, clip events and
 * pose blends. Figure puts a controller, by default the one Avatar builds, on an object with a
 * procedural body; a test then sets parameters, steps the runner and reads the animator. The step
 * that enters a state through a transition leaves its clock at 0, so 0.4 s into a clip is reached
 * four steps after the entry.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Headless;

namespace Hollowmere.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>The player's machine: idle, walk on "Move", a one-second axe hit from any state with a throw at 0.4 s.</summary>
    private static AnimatorController Avatar()
    {
        var c = new AnimatorController("Avatar");
        c.AddBool("Move");
        c.AddFloat("Walk_Run");
        c.AddInt("Random");
        c.AddTrigger("Hit_Axe");
        // Idle is added first and is where the machine starts; with no matching condition a step
        // leaves it there.
        var idle = c.AddState("Idle", 2f);
        var walk = c.AddState("Walk", 0.5f, pose: new BodyPose(Bob: 0.1f, BobRate: 2f, Lean: 10f, Swing: 30f, SwingRate: 1f));
        walk.PoseScaleParameter = "Walk_Run";
        var run = c.AddState("Run", 0.4f);
        var dance = c.AddState("Dance", 1f);
        var hit = c.AddState("Hit", 1f, loop: false, pose: new BodyPose(Strike: 90f)).AddEvent(0.4f, "Throw", 7);
        c.AddTransition(idle, walk).When("Move");
        c.AddTransition(walk, idle).When("Move", false);
        // Run and Dance get no transition of their own, so in this controller only the any-state
        // hit leaves them.
        c.AddTransition(walk, run).When("Walk_Run", ConditionMode.Greater, 0.5f);
        c.AddTransition(idle, dance).When("Random", ConditionMode.Equals, 3f);
        // The hit starts without a blend, while the way back to Idle takes 0.25 s, long enough for
        // a 0.1 s step to land inside it.
        c.AddAnyStateTransition(hit).When("Hit_Axe").WithDuration(0f);
        c.AddTransition(hit, idle).AtExitTime(1f).WithDuration(0.25f);
        return c;
    }

    /// <summary>
    /// The runner is made before the object and handed back with the animator, because the test has
    /// to dispose it.
    /// </summary>
    private static (HeadlessRunner, Animator) Figure(AnimatorController? controller = null)
    {
        var runner = new HeadlessRunner(0.1f);
        var go = new GameObject("Figure");
        go.AddComponent<ProceduralBody>();
        var a = go.AddComponent<Animator>();
        a.Controller = controller ?? Avatar();
        return (runner, a);
    }

    /// <summary>
    /// A hash is another key to the same parameter: a value set through one is read through the
    /// other, in both directions. Case counts, so "Move" and "move" must differ.
    /// </summary>
    [Fact]
    public void ParametersAreTheSameByNameAndByHash()
    {
        var (runner, a) = Figure();
        using (runner)
        {
            int move = Animator.StringToHash("Move");
            Assert.Equal(move, a.Controller!.GetParameter("Move")!.Hash);
            Assert.Equal(move, Animator.StringToHash("Move")); // stable
            Assert.NotEqual(move, Animator.StringToHash("move"));
            a.SetBool(move, true);
            Assert.True(a.GetBool("Move"));
            a.SetFloat("Walk_Run", 0.25f);
            Assert.Equal(0.25f, a.GetFloat(Animator.StringToHash("Walk_Run")));
            a.SetInteger("Random", 4);
            Assert.Equal(4, a.GetInteger("Random"));
        }
    }

    /// <summary>
    /// Two sets and one read of the unknown name must leave a single log line, so a call repeated
    /// in every frame does not flood the log.
    /// </summary>
    [Fact]
    public void AnUnknownParameterIsReportedOnceAndChangesNothing()
    {
        var lines = new List<string>();
        using var capture = Log.CaptureOnThisThread((_, m) => lines.Add(m));
        var (runner, a) = Figure();
        try
        {
            a.SetBool("Holding_Sheep", true);
            a.SetBool("Holding_Sheep", true);
            Assert.False(a.GetBool("Holding_Sheep"));
            Assert.Single(lines);
            Assert.Contains("'Figure' has no parameter 'Holding_Sheep'", lines[0]);
        }
        finally
        {
            runner.Dispose();
        }
    }

    /// <summary>
    /// The dance needs Random to equal 3, so 2 leaves the machine in Idle. The table holds floats,
    /// which the test turns into a bool or an int to suit the parameter.
    /// </summary>
    [Theory]
    [InlineData("Move", 1f, "Walk")]
    [InlineData("Random", 3f, "Dance")]
    [InlineData("Random", 2f, "Idle")]
    public void ConditionsOnParametersPickTheNextState(string parameter, float value, string state)
    {
        var (runner, a) = Figure();
        using (runner)
        {
            if (parameter == "Move") a.SetBool(parameter, value != 0f);
            else a.SetInteger(parameter, (int)value);
            runner.Step();
            Assert.Equal(state, a.CurrentState!.Name);
        }
    }

    [Fact]
    public void FloatThresholdsLeadOnFromTheState()
    {
        var (runner, a) = Figure();
        using (runner)
        {
            a.SetBool("Move", true);
            // Exactly 0.5 does not pass the strict Greater condition: the first step enters Walk,
            // and the second must not go on to Run.
            a.SetFloat("Walk_Run", 0.5f);
            runner.Step(2);
            Assert.Equal("Walk", a.CurrentState!.Name);
            a.SetFloat("Walk_Run", 0.6f);
            runner.Step();
            Assert.Equal("Run", a.CurrentState!.Name);
        }
    }

    [Fact]
    public void ATriggerIsUsedUpByTheTransitionAndAResetOneIsNot()
    {
        var (runner, a) = Figure();
        using (runner)
        {
            var entered = new List<string>();
            a.StateEntered += (_, s) => entered.Add(s.Name);

            a.SetTrigger("Hit_Axe");
            a.ResetTrigger("Hit_Axe");
            runner.Step();
            Assert.Equal("Idle", a.CurrentState!.Name);

            a.SetTrigger("Hit_Axe");
            runner.Step();
            Assert.Equal("Hit", a.CurrentState!.Name);
            Assert.False(a.IsTriggerSet("Hit_Axe"));
            runner.Step(); // no restart: the trigger is gone and any-state does not re-enter itself
            // The entering step left the clock at 0 and this one added 0.1 s; a restart would show
            // 0 again.
            Assert.Equal(0.1f, a.StateTime, 4);

            runner.Step(10); // the clip ends and the exit-time transition returns to idle
            Assert.Equal("Idle", a.CurrentState!.Name);
            Assert.Equal(["Hit", "Idle"], entered);
        }
    }

    [Fact]
    public void ATriggerNoTransitionUsesStaysSetUntilReset()
    {
        var c = new AnimatorController();
        c.AddTrigger("Feed");
        c.AddBool("IsActive");
        var hidden = c.AddState("Hidden");
        var shown = c.AddState("Shown");
        // Feed leads out of Shown only, and the machine starts in Hidden, so the trigger has to
        // wait.
        c.AddTransition(shown, hidden).When("Feed");
        c.AddTransition(hidden, shown).When("IsActive");
        var (runner, a) = Figure(c);
        using (runner)
        {
            a.SetTrigger("Feed");
            runner.Step(3);
            Assert.True(a.IsTriggerSet("Feed"));
            a.SetBool("IsActive", true);
            runner.Step(); // Shown, and the waiting trigger fires on the next frame
            // Cleared so that Hidden, once reached through Feed, has no reason to go back to
            // Shown.
            a.SetBool("IsActive", false);
            runner.Step();
            Assert.Equal("Hidden", a.CurrentState!.Name);
            Assert.False(a.IsTriggerSet("Feed"));
        }
    }

    [Fact]
    public void StateEnterCallbacksRunForTheirOwnStateEachTime()
    {
        var c = Avatar();
        int dances = 0;
        // Clearing Random on entry is what keeps the count right: left at 3, it would send Idle
        // into another dance as soon as the first one ended.
        c.FindState("Dance")!.Entered += anim => { dances++; anim.SetInteger("Random", 0); };
        // Avatar gives Dance no way out, so one is added here. Twelve steps cover the entry, the
        // ten steps of the clip and one to spare.
        c.AddTransition(c.FindState("Dance")!, c.FindState("Idle")!).AtExitTime(1f);
        var (runner, a) = Figure(c);
        using (runner)
        {
            a.SetInteger("Random", 3);
            runner.Step(12);
            a.SetInteger("Random", 3);
            runner.Step(12);
            Assert.Equal(2, dances);
            Assert.Equal(0, a.GetInteger("Random")); // the callback randomised it away
        }
    }

    [Fact]
    public void ClipEventsFireOnceWhenThePlayheadPassesThem()
    {
        var (runner, a) = Figure();
        using (runner)
        {
            // The event goes out by two routes, the animator's EventRaised and a receiver
            // component on the same object, and both are checked.
            var receiver = a.GameObject.AddComponent<Receiver>();
            var raised = new List<float>();
            a.EventRaised += (anim, e) => raised.Add(anim.StateTime);
            a.SetTrigger("Hit_Axe");
            runner.Step(); // enters Hit
            runner.Step(3); // 0.3 s in
            Assert.Empty(raised);
            runner.Step(); // passes 0.4 s
            Assert.Single(raised);
            runner.Step(10);
            Assert.Single(raised);
            Assert.Equal([("Throw", (object?)7)], receiver.Seen);
        }
    }

    [Fact]
    public void LoopingClipsRaiseTheirEventsEveryCycleEvenInALongFrame()
    {
        var c = new AnimatorController();
        c.AddState("Walk", 0.5f).AddEvent(0f, "Footstep").AddEvent(0.25f, "Footstep");
        var (runner, a) = Figure(c);
        using (runner)
        {
            int steps = 0;
            a.EventRaised += (_, _) => steps++;
            runner.Step(9); // 0.9 s: steps at 0, 0.25, 0.5 and 0.75
            Assert.Equal(4, steps);
            // The clock goes from 0.9 s to 2.4 s in one call, passing 1.0, 1.25, 1.5, 1.75, 2.0
            // and 2.25: six events on top of the four.
            a.Tick(1.5f);   // a stall of three cycles still gives every step, 1.0 to 2.25
            Assert.Equal(10, steps);
        }
    }

    [Fact]
    public void AFailingClipEventIsReportedAndTheMachineGoesOn()
    {
        var (runner, a) = Figure();
        using (runner)
        {
            var errors = new List<Exception>();
            runner.World.ExceptionHandler = (_, e) => errors.Add(e);
            a.EventRaised += (_, _) => throw new InvalidOperationException("bad throw");
            a.SetTrigger("Hit_Axe");
            // Enough steps for the entry, the throw at 0.4 s and the end of the one-second clip.
            // The exception goes to the world's handler, and the state must still reach Idle.
            runner.Step(15);
            Assert.Single(errors);
            Assert.Equal("Idle", a.CurrentState!.Name);
        }
    }

    [Fact]
    public void TheBodyPoseBlendsAcrossATransition()
    {
        var (runner, a) = Figure();
        using (runner)
        {
            a.Play("Hit", 0.99f);
            runner.Step(); // over the end: back to idle with a 0.25 s blend
            Assert.Equal("Idle", a.CurrentState!.Name);
            Assert.True(a.IsInTransition);
            runner.Step();
            // At 0.1 s of the 0.25 s blend the strike lies between Hit's pose and Idle's, which
            // has none. The wide range leaves the shape of the blend open.
            Assert.InRange(a.CurrentPose.Strike, 1f, 89f);
            runner.Step(3);
            Assert.False(a.IsInTransition);
            Assert.Equal(0f, a.CurrentPose.Strike);
        }
    }

    [Fact]
    public void BuildingAControllerRefusesMistakes()
    {
        var c = new AnimatorController("Kraken");
        c.AddTrigger("Emerge");
        var s = c.AddState("Idle");
        Assert.Throws<ArgumentException>(() => c.AddState("Idle"));
        Assert.Throws<ArgumentException>(() => c.AddTrigger("Emerge"));
        // A condition on an undeclared parameter fails while the controller is built, and the
        // message has to name it. A trigger is only set or not set, so comparing it with Greater
        // is refused too.
        var e = Assert.Throws<ArgumentException>(() => c.AddTransition(s, s).When("Feed"));
        Assert.Contains("'Feed'", e.Message);
        Assert.Throws<ArgumentException>(() => c.AddTransition(s, s).When("Emerge", ConditionMode.Greater, 1f));
    }

    /// <summary>
    /// Keeps the events in the order they arrive, so a test can compare names, arguments and count
    /// at once.
    /// </summary>
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public List<(string, object?)> Seen { get; } = new();
        public void OnAnimationEvent(Animator animator, AnimationEvent e) => Seen.Add((e.FunctionName, e.Argument));
    }
}
