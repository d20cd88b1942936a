using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Engine.Core;

/// <summary>
/// Loads scenes from builders registered by name. A builder creates the scene's objects in the
/// order it chooses (the bootstrap controls creation order); once it has run, every component of
/// the scene exists and <see cref="SceneStarted"/> is raised. Loading a scene destroys every object
/// of the previous one except those moved to the persistent scene.
///
/// A builder may come in stages (it yields the share of the build done so far). <see cref="Load"/>
/// runs them all at once; <see cref="LoadAsync"/> runs one stage at the end of each frame while the
/// current scene goes on, and holds the built scene back: its objects exist and have woken, but
/// nothing of it starts, updates, moves, sounds or is drawn until its activation is allowed. Then
/// it replaces the current scene at the start of the next frame, which builds nothing: the swap
/// is cheap, and that frame starts the scene as the first frame after <see cref="Load"/> does.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new();
    private SceneLoadOperation? _pendingLoad;
    private Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Empty");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene a background load is building or holding back, if any.</summary>
    public Scene? HeldScene { get; private set; }

    /// <summary>Where new root objects go: the held scene while one of its stages runs, else the active scene.</summary>
    internal Scene CreationScene => _building ?? ActiveScene;

    /// <summary>Raised after a scene's builder has run, before the first frame of the scene.</summary>
    public event Action<Scene>? SceneStarted;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when a background load's scene is built and held, waiting for its activation.</summary>
    public event Action<SceneLoadOperation>? SceneHeld;

    public void Register(string name, Action<Scene> builder) => _builders[name] = scene => Once(builder, scene);

    /// <summary>A builder in stages: each step yields the share of the build done so far (0 to 1).</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> stagedBuilder) => _builders[name] = stagedBuilder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>True for an object of the scene that a background load holds back.</summary>
    public bool IsHeld(GameObject go) => HeldScene != null && go.Scene == HeldScene;

    private static IEnumerable<float> Once(Action<Scene> builder, Scene scene)
    {
        builder(scene);
        yield return 1f;
    }

    /// <summary>Replaces the active scene at once (call between frames, as the bootstrap and tests do).</summary>
    public Scene Load(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new InvalidOperationException($"No scene named '{name}' is registered.");
        if (_pendingLoad != null) CancelPending($"'{name}' is loaded at once");

        UnloadActive();
        var scene = new Scene(name);
        ActiveScene = scene;
        foreach (var _ in builder(scene)) { }
        scene.HasStarted = true;
        SceneStarted?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Starts building a scene in the background, from the end of the next frame (so the frame
    /// that asks is drawn first), one stage per frame. Its progress goes up to 0.9 and waits there,
    /// with the scene built and held, until <see cref="SceneLoadOperation.AllowSceneActivation"/>
    /// is set; the swap happens at the start of the next frame.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new InvalidOperationException($"No scene named '{name}' is registered.");
        if (_pendingLoad != null) CancelPending($"'{name}' is loaded instead");
        _pendingLoad = new SceneLoadOperation(name, _world.Time.FrameCount);
        return _pendingLoad;
    }

    /// <summary>
    /// A built scene whose activation is allowed takes over before anything else of the frame
    /// runs, so the frame that first draws it has run its starts and its first updates (a swap at
    /// the end of a frame would show it once as built, before any of it had started).
    /// </summary>
    internal void StartOfFrame()
    {
        var op = _pendingLoad;
        if (op == null || !op.IsBuilt || !op.AllowSceneActivation) return;
        _pendingLoad = null;
        Activate(op);
    }

    internal void EndOfFrame()
    {
        var op = _pendingLoad;
        if (op == null || op.IsBuilt || _world.Time.FrameCount <= op.AskedAtFrame) return;
        BuildStage(op);
    }

    private void BuildStage(SceneLoadOperation op)
    {
        if (op.Stages == null)
        {
            var scene = new Scene(op.SceneName) { IsHeld = true };
            HeldScene = scene;
            op.Scene = scene;
            op.Stages = _builders[op.SceneName](scene).GetEnumerator();
        }
        _building = op.Scene;
        bool more;
        try { more = op.Stages.MoveNext(); }
        finally { _building = null; }
        op.BuildFrames++;
        if (more)
        {
            op.Progress = 0.9f * Math.Clamp(op.Stages.Current, 0f, 1f);
            return;
        }
        op.Stages.Dispose();
        op.IsBuilt = true;
        op.Progress = 0.9f;
        SceneHeld?.Invoke(op);
    }

    private void Activate(SceneLoadOperation op)
    {
        UnloadActive();
        var scene = op.Scene!;
        scene.IsHeld = false;
        HeldScene = null;
        ActiveScene = scene;
        _world.ReleaseHeld();
        scene.HasStarted = true;
        SceneStarted?.Invoke(scene);
        op.IsDone = true;
        op.Progress = 1f;
    }

    /// <summary>A newer load replaces a pending one: whatever it had built is destroyed.</summary>
    private void CancelPending(string why)
    {
        var op = _pendingLoad!;
        _pendingLoad = null;
        Log.Warning($"[Scenes] The pending load of '{op.SceneName}' is dropped: {why}.");
        op.Stages?.Dispose();
        if (op.Scene == null) return;
        var roots = op.Scene.RootObjects;
        for (int i = roots.Count - 1; i >= 0; i--) roots[i].DestroyNow();
        op.Scene.IsLoaded = false;
        HeldScene = null;
        _world.DropHeld();
        _world.AfterSceneUnload();
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        go.Scene.RemoveRoot(go);
        SetScene(go, Persistent);
        Persistent.AddRoot(go);
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetScene(children[i].GameObject, scene);
    }

    private void UnloadActive()
    {
        var old = ActiveScene;
        var roots = old.RootObjects;
        for (int i = roots.Count - 1; i >= 0; i--) roots[i].DestroyNow();
        old.IsLoaded = false;
        _world.AfterSceneUnload();
        SceneUnloaded?.Invoke(old);
    }
}

public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int askedAtFrame)
    {
        SceneName = sceneName;
        AskedAtFrame = askedAtFrame;
    }

    public string SceneName { get; }

    /// <summary>0 to 0.9 while building; 0.9 once built and held; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; }

    /// <summary>Every stage of the build has run: the scene exists, held back until its activation.</summary>
    public bool IsBuilt { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The frames that ran a stage of the build.</summary>
    public int BuildFrames { get; internal set; }

    internal int AskedAtFrame { get; }
    internal Scene? Scene;
    internal IEnumerator<float>? Stages;
}
