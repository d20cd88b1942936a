/*
 * Checks how scenes are built, swapped and torn down, both at once with Load and over several
 * frames with LoadAsync. A test registers a builder under a name, and objects the builder creates
 * become roots of the new scene. A background load runs the builder in stages, then holds the
 * finished scene frozen beside the active one until AllowSceneActivation is set and a frame
 * begins. Small private components count hook calls or start timed work, so the tests can tell a
 * held scene from a running one.
 */
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Routines;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Engine.Tests.Core;

public class SceneTests : EngineTestBase
{
    private sealed class SeesSiblings : Component
    {
        /// <summary>
        /// Stays at -1 until Start runs, so a Start that never came cannot pass for a count of
        /// zero.
        /// </summary>
        public int SeenAtStart = -1;
        protected override void Start() => SeenAtStart = GameObject.Scene.RootObjects.Count;
    }

    [Fact]
    public void LoadingASceneBuildsInOrderRaisesStartedAndDestroysTheOldSceneButNotPersistentObjects()
    {
        var order = new List<string>();
        Scene? started = null;
        World.Scenes.SceneStarted += s => { started = s; order.Add("started"); };
        World.Scenes.Register("One", _ =>
        {
            new GameObject("first").AddComponent<SeesSiblings>();
            order.Add("first");
            new GameObject("second");
            order.Add("second");
        });
        World.Scenes.Register("Two", _ => new GameObject("other"));

        var one = World.Scenes.Load("One");
        // All of this happens inside Load, before any frame is stepped.
        Assert.Equal(["first", "second", "started"], order);
        Assert.Same(one, started);
        Runner.Step();
        // Start runs after the whole scene was built, so it sees every root.
        Assert.Equal(2, one.RootObjects[0].GetComponent<SeesSiblings>()!.SeenAtStart);

        var keeper = one.RootObjects[1];
        // This moves the object out of its scene and into the persistent one, which is what spares
        // it from the next load.
        GameObject.DontDestroyOnLoad(keeper);
        var doomed = one.RootObjects[0];

        var two = World.Scenes.Load("Two");
        // Unlike GameObject.Destroy, a load removes the old scene's objects before it returns, so
        // no step is needed here.
        Assert.True(doomed == null);
        Assert.True(keeper != null);
        Assert.False(one.IsLoaded);
        Assert.Equal(["other"], two.RootObjects.Select(r => r.Name));
        Assert.Contains(keeper, World.Scenes.Persistent.RootObjects);
        Assert.Throws<InvalidOperationException>(() => World.Scenes.Load("Missing"));
    }

    private sealed class Counts : Component
    {
        public int Starts, Updates, FixedUpdates;
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
        protected override void FixedUpdate() => FixedUpdates++;
    }

    /// <summary>
    /// A staged builder: the code up to each yield is one frame's work, and the yielded value is
    /// the share of the build finished so far.
    /// </summary>
    private static IEnumerable<float> TwoStages(List<string> journal)
    {
        journal.Add("stage 1");
        new GameObject("held").AddComponent<Counts>();
        yield return 0.5f;
        journal.Add("stage 2");
        // Going back through GameObject after each call puts the renderer, collider and body on
        // one object.
        var body = new GameObject("falling").AddComponent<MeshRenderer>().GameObject.AddComponent<SphereCollider>().GameObject.AddComponent<Rigidbody>();
        // Starting at height 10 makes any fall visible as a drop in Y.
        body.Transform.Position = new System.Numerics.Vector3(0f, 10f, 0f);
        yield return 1f;
    }

    [Fact]
    public void ABackgroundLoadBuildsOneStagePerFrameAndHoldsTheBuiltSceneStillUntilItsActivation()
    {
        var journal = new List<string>();
        World.Scenes.Register("Next", _ => TwoStages(journal));
        World.Scenes.Register("Current", _ => new GameObject("current").AddComponent<Counts>());
        var current = World.Scenes.Load("Current").RootObjects[0].GetComponent<Counts>()!;
        Runner.Step();

        SceneLoadOperation? op = null;
        // The request comes from inside an Update, so it lands in mid-frame. The ??= keeps later
        // frames from asking again.
        current.GetComponent<Counts>()!.GameObject.AddComponent<Recorder>().OnUpdateAction = r => op ??= World.Scenes.LoadAsync("Next");
        Runner.Step();
        // The frame that asked for the load is left alone, so it can be drawn at once.
        Assert.NotNull(op);
        Assert.Empty(journal);
        Assert.Null(World.Scenes.HeldScene);
        Runner.Step();
        Assert.Equal(["stage 1"], journal);
        // The builder's share fills only the first 0.9 of the bar: 0.5 × 0.9 = 0.45 here and 1 ×
        // 0.9 = 0.9 once built. The rest comes with activation.
        Assert.Equal(0.45f, op.Progress, 3);
        Runner.Step();
        Assert.Equal(["stage 1", "stage 2"], journal);

        // A full second of frames, long enough for an unheld body to fall well away from its
        // starting height.
        Runner.Step(60);
        Assert.True(op.IsBuilt);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        var held = World.Scenes.HeldScene!;
        Assert.Equal("Current", World.Scenes.ActiveScene.Name);
        var counts = held.RootObjects[0].GetComponent<Counts>()!;
        var body = held.RootObjects[1].GetComponent<Rigidbody>()!;
        // Built and awake, but it neither starts, updates, falls nor is drawn while held.
        Assert.True(counts.IsActiveAndEnabled);
        Assert.Equal((0, 0, 0), (counts.Starts, counts.Updates, counts.FixedUpdates));
        Assert.Equal(10f, body.Transform.Position.Y);
        Assert.DoesNotContain(body.GetComponent<MeshRenderer>()!, MeshRenderer.EnabledRenderers);
        // The current scene has run all along: 4 single steps and these 60 make 64 updates.
        Assert.True(current.Updates > 60);

        // Setting the flag swaps nothing by itself; the next step does.
        op.AllowSceneActivation = true;
        Runner.Step();
        // The swap opens the frame, so the first frame of the scene is a whole one: started and updated.
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Same(held, World.Scenes.ActiveScene);
        Assert.False(held.IsHeld);
        Assert.Null(World.Scenes.HeldScene);
        Assert.True(current.IsDestroyed);
        Assert.Contains(body.GetComponent<MeshRenderer>()!, MeshRenderer.EnabledRenderers);
        Assert.Equal((1, 1), (counts.Starts, counts.Updates));
        Runner.Step(29);
        // One update in the swap frame and 29 more make 30, with Start still at one.
        Assert.Equal((1, 30), (counts.Starts, counts.Updates));
        Assert.True(counts.FixedUpdates > 0);
        Assert.True(body.Transform.Position.Y < 10f, "the body falls once its scene has taken over");
    }

    /// <summary>
    /// Starts a routine, a tween and a sound from Awake, which does run while the scene is held.
    /// Each is timed separately, so each could run ahead on its own.
    /// </summary>
    private sealed class WaitsHalfASecond : Component
    {
        public bool Done;
        public float Tweened;

        protected override void Awake()
        {
            StartRoutine(Wait());
            // Linear easing makes the value proportional to the time passed, so a quarter of a
            // second should read about 0.5.
            World.Tweens.To(() => Tweened, v => Tweened = v, 1f, 0.5f).SetEase(Ease.Linear);
            var source = GameObject.AddComponent<AudioSource>();
            source.Clip = Synth.Tone("hum", 440f, 5f);
            source.Play();
        }

        private System.Collections.IEnumerator Wait()
        {
            yield return new WaitSeconds(0.5f);
            Done = true;
        }
    }

    [Fact]
    public void RoutinesTweensAndSoundsStartedWhileAHeldSceneIsBuiltBeginWhenItTakesOver()
    {
        World.Scenes.Register("Next", _ => new GameObject("waits").AddComponent<WaitsHalfASecond>());
        var op = World.Scenes.LoadAsync("Next");
        Runner.Step(3);
        var waits = World.Scenes.HeldScene!.RootObjects[0].GetComponent<WaitsHalfASecond>()!;
        var source = waits.GetComponent<AudioSource>()!;
        // Two seconds of frames, four times what the routine and tween need, so either would have
        // finished if its clock were running.
        Runner.Step(120);
        Assert.False(waits.Done);
        Assert.Equal(0f, waits.Tweened);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, World.Audio.PlayingCount);

        op.AllowSceneActivation = true;
        // 15 frames are 0.25 s, half of the wait. The range below leaves about three frames of
        // slack either way.
        Runner.Step(15);
        Assert.False(waits.Done);
        Assert.InRange(waits.Tweened, 0.4f, 0.6f);
        Assert.Equal(1, World.Audio.PlayingCount);
        // 31 frames in all are 0.517 s, just past the half second.
        Runner.Step(16);
        Assert.True(waits.Done);
        Assert.Equal(1f, waits.Tweened);
    }

    [Fact]
    public void LoadingAnotherSceneDropsAHeldOneWithWhatItStarted()
    {
        World.Scenes.Register("Next", _ => new GameObject("waits").AddComponent<WaitsHalfASecond>());
        World.Scenes.Register("Other", _ => new GameObject("other"));
        World.Scenes.LoadAsync("Next");
        Runner.Step(3);
        var waits = World.Scenes.HeldScene!.RootObjects[0].GetComponent<WaitsHalfASecond>()!;

        // The held scene was never allowed to activate; loading another one discards it together
        // with the old active scene.
        World.Scenes.Load("Other");
        // One second is enough for a leftover routine or tween to finish and give itself away in
        // the checks below.
        Runner.Step(60);
        Assert.True(waits.IsDestroyed);
        Assert.False(waits.Done);
        Assert.Equal(0f, waits.Tweened);
        Assert.Null(World.Scenes.HeldScene);
        Assert.Equal(0, World.Routines.Count);
        Assert.Equal(0, World.Audio.PlayingCount);
        Assert.Equal(["other"], World.Scenes.ActiveScene.RootObjects.Select(r => r.Name));
    }
}
