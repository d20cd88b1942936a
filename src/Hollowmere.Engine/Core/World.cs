using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Routines;
using Hollowmere.Engine.Storage;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Engine.Core;

/// <summary>
/// One running game: its scenes, clocks, update lists, routines, tweens and preference store.
///
/// A frame (<see cref="Step"/>) runs, in order: the swap to a held scene whose activation was
/// allowed, commit (pending starts and list changes), the physics ticks due at 50 Hz (each: fixed
/// updates, the physics step, routines waiting for the tick), commit, the frame update, routines,
/// tweens, late update, end-of-frame routines, destruction of what was destroyed this frame, the
/// audio mix, the next stage of a background scene build, and one write of the preference store
/// if anything changed.
/// </summary>
public sealed class World : IDisposable
{
    // The one ambient static of the engine: each thread has its own current world, so worlds run
    // side by side on two threads (tests in parallel) never meet.
    [ThreadStatic] private static World? _current;

    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<EngineObject> _destroyBatch = new(64);

    public World(ITimeSource? timeSource = null, IPreferenceStore? preferences = null, bool makeCurrent = true)
    {
        TimeSource = timeSource ?? new SimulatedTimeSource();
        Time = new TimeState(TimeSource);
        Preferences = preferences ?? new MemoryPreferenceStore();
        ExceptionHandler = LogException;
        Scenes = new SceneManager(this);
        Loop = new UpdateLoop(Scenes, (c, e) => ReportException(c, e));
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Audio = new AudioMixer(this);
        if (makeCurrent) _current = this;
    }

    /// <summary>The world that new objects join; set by the newest world.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running: create a World first.");

    public static bool HasCurrent => _current != null;

    public ITimeSource TimeSource { get; }
    public TimeState Time { get; }
    public IPreferenceStore Preferences { get; set; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }

    /// <summary>The software mixer; headless until the program gives it a device output.</summary>
    public AudioMixer Audio { get; }
    internal UpdateLoop Loop { get; }

    private PhysicsWorld? _physics;
    private NavigationWorld? _navigation;

    /// <summary>Colliders, rigid bodies, character motors and the ground; made on first use.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>The walkable surface and path finder of the agents; made on first use.</summary>
    public NavigationWorld Navigation => _navigation ??= new NavigationWorld(this);

    /// <summary>Runs after the fixed updates of every physics tick; the physics world hooks in here.</summary>
    public event Action? PhysicsStep;

    /// <summary>Raised when the window gains (true) or loses (false) focus; the store is flushed on loss.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once when the program is about to quit; the store is flushed after it.</summary>
    public event Action? Quitting;

    /// <summary>What happens to an exception thrown by game code; by default it is logged and the frame goes on.</summary>
    public Action<Component?, Exception> ExceptionHandler { get; set; }

    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested { get; private set; }

    public void MakeCurrent() => _current = this;

    /// <summary>
    /// The world's one instance of an engine service (a camera registry, say), made on first use.
    /// Services live and die with the world, so nothing leaks from one test's world into the next.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>Puts a fresh instance of a service in place of the one the world had (a reset to defaults).</summary>
    public void Replace<T>(T fresh) where T : class => _services[typeof(T)] = fresh;

    /// <summary>
    /// Bumped whenever any transform of this world moves, so the physics world skips syncing its
    /// colliders on ticks where nothing moved.
    /// </summary>
    public int TransformVersion { get; internal set; }

    /// <summary>
    /// Bumped whenever a component is added, destroyed or removed or an object changes parent
    /// anywhere in this world, so a search of a subtree that found nothing need not run again
    /// until then.
    /// </summary>
    internal int HierarchyVersion { get; set; }

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        var t = Time;
        unscaledDelta = MathF.Max(0f, unscaledDelta);
        if (TimeSource is SimulatedTimeSource sim) sim.Advance(unscaledDelta);

        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.UnscaledTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameDelta = scaled;

        Scenes.StartOfFrame();
        Loop.Commit();
        RunPhysicsTicks(scaled);

        t.DeltaTime = scaled;
        t.Time += scaled;
        Loop.Commit();
        Loop.RunUpdate();
        Routines.AfterUpdate();
        Tweens.Tick(scaled, unscaledDelta);
        Loop.RunLate();
        Routines.AtEndOfFrame();
        DestroyQueued();
        Audio.Update(unscaledDelta);
        Scenes.EndOfFrame();
        SaveIfDue();
    }

    /// <summary>Seconds before the first retry of a failed write; each failure doubles it, up to the most.</summary>
    public const float SAVE_RETRY_FIRST = 1f;
    public const float SAVE_RETRY_MOST = 60f;

    private float _saveRetryDelay;
    private double _saveRetryAt;

    /// <summary>
    /// The frame's write of the store. A store that cannot write (read-only folder, full disk) is
    /// not asked again every frame: retries back off from one second to a minute, and a good
    /// write starts over. Losing focus and quitting still write at once.
    /// </summary>
    private void SaveIfDue()
    {
        var store = Preferences;
        if (!store.IsDirty) return;
        if (store.SaveProblem != null && Time.UnscaledTime < _saveRetryAt) return;
        store.Save();
        if (store.IsDirty && store.SaveProblem != null)
        {
            _saveRetryDelay = _saveRetryDelay <= 0f ? SAVE_RETRY_FIRST : MathF.Min(_saveRetryDelay * 2f, SAVE_RETRY_MOST);
            _saveRetryAt = Time.UnscaledTime + _saveRetryDelay;
        }
        else _saveRetryDelay = 0f;
    }

    private void RunPhysicsTicks(float scaled)
    {
        var t = Time;
        float step = t.FixedDeltaTime;
        t.FixedAccumulator += scaled;
        int steps = 0;
        double frameTime = t.Time;
        while (t.FixedAccumulator >= step && steps < t.MaxFixedStepsPerFrame)
        {
            t.FixedAccumulator -= step;
            steps++;
            t.FixedStepCount++;
            t.FixedTime += step;
            t.InFixedStep = true;
            t.DeltaTime = step;
            t.Time = t.FixedTime;
            if (steps > 1) Loop.Commit();
            Loop.RunFixed();
            try { PhysicsStep?.Invoke(); }
            catch (Exception e) { ReportException(null, e); }
            Routines.AfterFixedStep();
            t.InFixedStep = false;
        }
        // Past the catch-up cap the backlog is dropped, so a long stall does not snowball.
        if (t.FixedAccumulator >= step) t.FixedAccumulator %= step;
        t.Time = frameTime;
    }

    // ---- destruction ------------------------------------------------------------------------

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once; for pools and teardown, not for code running inside the object's own update.</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        DestroyOne(obj);
    }

    private void DestroyQueued()
    {
        // Destroy callbacks may destroy more; those go in the same pass.
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyBatch.Count; i++) DestroyOne(_destroyBatch[i]);
            _destroyBatch.Clear();
        }
    }

    private void DestroyOne(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        try
        {
            switch (obj)
            {
                case GameObject go: go.DestroyNow(); break;
                case Component c:
                    c.DestroyNow();
                    c.RemoveFromObject();
                    break;
            }
        }
        catch (Exception e) { ReportException(obj as Component, e); }
    }

    // ---- focus and quit ---------------------------------------------------------------------

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { ReportException(null, e); }
        if (!focused) Preferences.Save();
    }

    /// <summary>Tells the game it is quitting and writes the store; the program loop then ends.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { ReportException(null, e); }
        Preferences.Save();
    }

    // ---- errors and teardown ----------------------------------------------------------------

    public void ReportException(Component? source, Exception e) => ExceptionHandler(source, e);

    private static void LogException(Component? source, Exception e)
    {
        var where = source is null ? "" : $" in {source.GetType().Name} on '{(source.IsDestroyed ? "(destroyed)" : source.Name)}'";
        Log.Error($"[Engine] Exception{where}: {e}");
    }

    internal void AfterSceneUnload() => DestroyQueued();

    /// <summary>A held scene takes over: what it started while it was built joins the running world.</summary>
    internal void ReleaseHeld()
    {
        Loop.ReleaseHeld();
        Routines.ReleaseHeld();
        Tweens.ReleaseHeld();
        Audio.ReleaseHeld();
        foreach (var service in _services.Values)
            if (service is IHeldSceneList list) list.Release();
        UI.UiScreen.Projector = Rendering.Camera.Main;
    }

    /// <summary>A held scene is dropped unused: what it started while it was built goes with it.</summary>
    internal void DropHeld()
    {
        Routines.DropHeld();
        Tweens.DropHeld();
        Audio.DropHeld();
    }

    /// <summary>Ends the world: destroys every object and forgets it as the current world.</summary>
    public void Dispose()
    {
        var roots = new List<GameObject>(Scenes.ActiveScene.RootObjects);
        roots.AddRange(Scenes.Persistent.RootObjects);
        if (Scenes.HeldScene != null) roots.AddRange(Scenes.HeldScene.RootObjects);
        foreach (var go in roots) go.DestroyNow();
        Routines.StopAll();
        Tweens.Clear();
        Audio.Dispose();
        if (_current == this) _current = null;
    }
}
