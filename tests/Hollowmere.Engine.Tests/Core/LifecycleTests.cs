/*
 * Pins down when the engine calls a component's hooks as objects are created, switched on and off,
 * reparented and destroyed. Each test builds recorders, usually through Make, advances frames with
 * Runner.Step and compares the shared journal of "tag:Hook" entries with an exact sequence. Tests
 * that care about one later event step once to get Awake and Start out of the way, then clear the
 * journal. The remaining tests check component lookup, the loop's update lists, the layer range
 * and how destroyed objects compare.
 */
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Tests.Core;

public class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// Every recorder in a test writes here, so the list shows the order between objects as well as
    /// within one. xUnit builds a new instance of the class for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>The journal without physics ticks, for tests about the frame update.</summary>
    private List<string> FrameLog => _log.Where(e => !e.EndsWith(":FixedUpdate", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Returns a recorder whose Awake and OnEnable have already been journalled if the object was
    /// active, and are still to come if it was not.
    /// </summary>
    private Recorder Make(string tag, GameObject? on = null)
    {
        var go = on ?? new GameObject(tag);
        // Awake already ran by the time AddComponent returns, so hook the journal up through a
        // component whose fields are set before it is added: add to an inactive object first.
        bool wasActive = go.ActiveSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Journal = _log;
        r.Tag = tag;
        // Restoring the earlier state is what runs Awake and OnEnable on an active object, now
        // that Journal and Tag are set.
        go.SetActive(wasActive);
        return r;
    }

    [Fact]
    public void FirstFrameRunsAwakeEnableStartThenTicksUpdateLate()
    {
        Make("a");
        Runner.Step(); // 1/60 s: no physics tick is due yet
        Runner.Step(); // 2/60 s: one tick is due (0.02 s)
        // One frame of 0.0167 s is short of the 0.02 s tick, while two make 0.0333 s and release
        // one. The tick runs before that frame's Update, and Start does not repeat.
        Assert.Equal(
            ["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:FixedUpdate", "a:Update", "a:LateUpdate"],
            _log);
    }

    [Fact]
    public void AddingToAnInactiveObjectDefersAwakeUntilActivation()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Journal = _log;
        r.Tag = "x";
        Runner.Step();
        Assert.Empty(_log);

        go.SetActive(true);
        Assert.Equal(["x:Awake", "x:OnEnable"], _log);
        Runner.Step();
        // The second step reaches 2/60 s and brings a physics tick, which FrameLog filters out.
        Assert.Equal(["x:Awake", "x:OnEnable", "x:Start", "x:Update", "x:LateUpdate"], FrameLog);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheWholeSubtreeAndReactivatingEnablesItAgain()
    {
        var parent = Make("p");
        var child = Make("c");
        child.Transform.SetParent(parent.Transform);
        Runner.Step();
        _log.Clear();

        parent.GameObject.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // The child's own flag is untouched by the parent, which is why reactivating the parent is
        // enough to bring it back.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.Equal(["p:OnDisable", "c:OnDisable"], _log);

        // A physics tick is due in this second frame, so comparing the unfiltered journal shows
        // that FixedUpdate stays silent too.
        Runner.Step();
        Assert.Equal(["p:OnDisable", "c:OnDisable"], _log); // no updates while inactive

        _log.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(["p:OnEnable", "c:OnEnable"], _log); // no second Awake or Start
        Runner.Step();
        Assert.Equal(["p:OnEnable", "c:OnEnable", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate"], FrameLog);
    }

    [Fact]
    public void ActivatingAChildUnderAnInactiveParentDoesNotWakeIt()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Assert.False(child.ActiveInHierarchy);

        // The child's own flag goes off first so that switching it on below is a real change, made
        // while the parent still holds it inactive.
        child.SetActive(false);
        var r = child.AddComponent<Recorder>();
        r.Journal = _log;
        r.Tag = "c";
        child.SetActive(true);
        Assert.Empty(_log);

        // Awake waits for the whole chain of ancestors to be active, so it is the parent's switch
        // that finally wakes the child.
        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable"], _log);
    }

    [Fact]
    public void EnabledFlagIsSeparateFromTheActiveFlag()
    {
        var r = Make("a");
        Runner.Step();
        _log.Clear();

        r.Enabled = false;
        Assert.Equal(["a:OnDisable"], _log);
        Assert.True(r.GameObject.ActiveInHierarchy);
        Assert.False(r.IsActiveAndEnabled);
        Runner.Step();
        Assert.Equal(["a:OnDisable"], _log);

        // Deactivating while disabled raises nothing; enabling while inactive raises nothing.
        r.GameObject.SetActive(false);
        // OnEnable needs both flags on. This sets one of them while the object is inactive, so the
        // event waits for SetActive(true) below.
        r.Enabled = true;
        Assert.Equal(["a:OnDisable"], _log);
        r.GameObject.SetActive(true);
        Assert.Equal(["a:OnDisable", "a:OnEnable"], _log);
    }

    [Fact]
    public void ComponentsMadeDuringUpdateStartAndUpdateFromTheNextFrame()
    {
        var spawner = Make("s");
        Recorder? spawned = null;
        spawner.OnUpdateAction = _ =>
        {
            // The action runs on each Update of the spawner, so without this guard the second
            // frame would spawn another recorder.
            if (spawned != null) return;
            spawned = Make("n");
        };
        Runner.Step();
        // Awake and OnEnable run at once, inside the spawner's Update, but the newcomer gets no
        // LateUpdate although that phase is still ahead in this frame.
        Assert.Equal(["s:Awake", "s:OnEnable", "s:Start", "s:Update", "n:Awake", "n:OnEnable", "s:LateUpdate"], _log);

        _log.Clear();
        Runner.Step(); // 2/60 s: a physics tick is due this frame
        // The pending Start runs ahead of the physics tick, so no hook of the newcomer's frame
        // work sees it unstarted.
        Assert.Equal(["n:Start", "s:FixedUpdate", "n:FixedUpdate", "s:Update", "n:Update", "s:LateUpdate", "n:LateUpdate"], _log);
    }

    [Fact]
    public void DestroyDuringIterationTakesEffectAtTheEndOfTheFrameAndSkipsNoOne()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        Runner.Step();
        _log.Clear();

        a.OnUpdateAction = _ => GameObject.Destroy(b.GameObject);
        Runner.Step();
        // b still updates this frame; it is destroyed after the late update.
        Assert.Equal(["a:Update", "b:Update", "c:Update", "a:LateUpdate", "b:LateUpdate", "c:LateUpdate", "b:OnDisable", "b:OnDestroy"], FrameLog);
        // The variable keeps a real reference. It is the type's own == operator and bool
        // conversion that report a destroyed object as gone.
        var bObject = b.GameObject;
        Assert.True(bObject == null);
        Assert.False(bObject);
        Assert.True(b == null);

        _log.Clear();
        a.OnUpdateAction = null;
        Runner.Step(2);
        Assert.DoesNotContain(_log, s => s.StartsWith("b:", StringComparison.Ordinal));
        Assert.Contains("c:Update", _log);
    }

    [Fact]
    public void DisablingALaterComponentDuringUpdateStopsItsUpdateThatFrame()
    {
        var a = Make("a");
        var b = Make("b");
        Runner.Step();
        _log.Clear();
        // a comes before b in the list, so b is switched off before its turn comes. Its OnDisable
        // is raised on the spot and it misses LateUpdate as well.
        a.OnUpdateAction = _ => b.Enabled = false;
        Runner.Step();
        Assert.Equal(["a:Update", "b:OnDisable", "a:LateUpdate"], FrameLog);
    }

    [Fact]
    public void UpdatesKeepTheirOrderAsComponentsLeaveAndComeBackAnywhereInTheList()
    {
        // Holes are closed from the first one on; what comes back joins at the end.
        var all = new[] { "a", "b", "c", "d", "e", "f" }.Select(t => Make(t)).ToArray();
        Runner.Step();
        // Traced through: a b c d e f loses e and b, leaving a c d f. Then f leaves and b returns
        // at the end, giving a c d b.
        all[4].Enabled = false;
        all[1].Enabled = false;
        Runner.Step();
        all[5].Enabled = false;
        all[1].Enabled = true;
        Runner.Step();
        _log.Clear();
        Runner.Step();
        // Tags here are one letter long, so the first character of an entry is its tag.
        Assert.Equal(["a", "c", "d", "b"], FrameLog.Where(e => e.EndsWith(":Update", StringComparison.Ordinal)).Select(e => e[..1]));
    }

    [Fact]
    public void DestroyingAParentDestroysChildrenFirstAndOnlyAwokenComponentsGetOnDestroy()
    {
        var parent = Make("p");
        var child = Make("c");
        child.Transform.SetParent(parent.Transform);

        // This object is inactive from before its recorder is added, so the recorder never gets
        // Awake, even under an active parent.
        var sleeping = new GameObject("z");
        sleeping.SetActive(false);
        var z = sleeping.AddComponent<Recorder>();
        z.Journal = _log;
        z.Tag = "z";
        sleeping.Transform.SetParent(parent.Transform);
        Runner.Step();
        _log.Clear();

        GameObject.Destroy(parent.GameObject);
        // Destroy only schedules the removal, so nothing is raised until the step below.
        Assert.Empty(_log);
        Runner.Step();
        // The frame's ordinary updates are journalled first, so only the last four entries belong
        // to the destruction.
        Assert.Equal(["c:OnDisable", "c:OnDestroy", "p:OnDisable", "p:OnDestroy"], _log[^4..]);
        Assert.DoesNotContain("z:OnDestroy", _log);
        // The sleeping object is destroyed with its parent all the same; only the OnDestroy call
        // is withheld.
        Assert.True(sleeping == null);
        Assert.Empty(World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void OnlyComponentsWithUpdateHooksSitInUpdateLists()
    {
        for (int i = 0; i < 10; i++) new GameObject("plain").AddComponent<Plain>();
        Make("r");
        Runner.Step(2);
        // The ten plain components appear in none of the three lists, so each holds just the
        // recorder.
        Assert.Equal(1, World.Loop.Count(0));
        Assert.Equal(1, World.Loop.Count(1));
        Assert.Equal(1, World.Loop.Count(2));
    }

    [Fact]
    public void GetOrAddComponentAddsOnceAndDestroyedComponentsAreNotFound()
    {
        var go = new GameObject("g");
        var a = go.GetOrAddComponent<Plain>();
        Assert.Same(a, go.GetOrAddComponent<Plain>());
        GameObject.Destroy(a);
        Assert.Same(a, go.GetComponent<Plain>()); // still there until the end of the frame
        Runner.Step();
        Assert.True(a == null);
        Assert.Empty(go.Components);
        // The destroyed component has left the object, so this call has to add a new one.
        Assert.NotSame(a, go.GetOrAddComponent<Plain>());
    }

    [Fact]
    public void DestroyedObjectsStayDistinctInCollectionsWhileComparingAsGone()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var list = new List<GameObject> { a, b };
        var set = new HashSet<GameObject> { a, b };
        GameObject.Destroy(a);
        GameObject.Destroy(b);
        Runner.Step();

        // Equals goes by identity, unlike the == operator. If it treated two destroyed objects as
        // equal, IndexOf(b) would give 0 and Remove(b) would take out a.
        Assert.False(a.Equals(b));
        Assert.Equal(1, list.IndexOf(b));
        Assert.True(list.Remove(b));
        Assert.Same(a, Assert.Single(list));
        Assert.Equal(2, set.Count);
        // Finding b again also needs its hash code to be the same after destruction as when it was
        // added.
        Assert.True(set.Remove(b));
        Assert.Contains(a, set);
        Assert.True(a == null && b == null && a == b); // both still read as gone through the operator
    }

    [Fact]
    public void ComponentSearchIsDepthFirstInHierarchyOrderAndCanIncludeInactive()
    {
        var root = new GameObject("root");
        var first = new GameObject("first");
        var firstChild = new GameObject("first/child");
        var second = new GameObject("second");
        first.Transform.SetParent(root.Transform);
        firstChild.Transform.SetParent(first.Transform);
        second.Transform.SetParent(root.Transform);
        var deep = firstChild.AddComponent<Plain>();
        var shallow = second.AddComponent<Plain>();

        // The deep component wins although it sits two levels down, because the whole branch under
        // first is searched before second.
        Assert.Same(deep, root.GetComponentInChildren<Plain>());
        var all = new List<Plain>();
        root.GetComponentsInChildren(all);
        Assert.Equal([deep, shallow], all);

        // Only first is switched off, yet its child drops out of the search too, since being
        // active in the hierarchy is what counts.
        first.SetActive(false);
        Assert.Same(shallow, root.GetComponentInChildren<Plain>());
        Assert.Same(deep, root.GetComponentInChildren<Plain>(includeInactive: true));
        Assert.Equal(2, root.Transform.ChildCount); // inactive children are still children
        // The upward search begins with the object itself, so it finds the component without
        // leaving firstChild.
        Assert.Same(deep, firstChild.GetComponentInParent<Component>(includeInactive: true));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void LayerOutsideZeroToThirtyOneIsRefused(int layer)
    {
        var go = new GameObject("g");
        // The two cases are the nearest values on either side of the valid range 0 to 31.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = layer);
        go.Layer = 9;
        Assert.Equal(9, go.Layer);
    }
}
