using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Engine.Core;

/// <summary>
/// Loads scenes from builders registered by name. A builder creates the scene's objects in the
/// order it chooses (the bootstrap controls creation order); once it returns, every component of
/// the scene exists and <see cref="SceneStarted"/> is raised. Loading a scene destroys every object
/// of the previous one except those moved to the persistent scene.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private SceneLoadOperation? _pendingLoad;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Empty");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene's builder has run, before the first frame of the scene.</summary>
    public event Action<Scene>? SceneStarted;

    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene at once (call between frames, as the bootstrap and tests do).</summary>
    public Scene Load(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new InvalidOperationException($"No scene named '{name}' is registered.");

        UnloadActive();
        var scene = new Scene(name);
        ActiveScene = scene;
        builder(scene);
        scene.HasStarted = true;
        SceneStarted?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Starts loading a scene in the background. It reports progress up to 0.9 and waits there
    /// until <see cref="SceneLoadOperation.AllowSceneActivation"/> is set; the swap happens at the
    /// end of that frame.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name, int framesToLoad = 10)
    {
        if (!_builders.ContainsKey(name)) throw new InvalidOperationException($"No scene named '{name}' is registered.");
        if (_pendingLoad != null) Log.Warning($"[Scenes] Loading '{name}' replaces the pending load of '{_pendingLoad.SceneName}'.");
        _pendingLoad = new SceneLoadOperation(name, Math.Max(1, framesToLoad));
        return _pendingLoad;
    }

    internal void EndOfFrame()
    {
        var op = _pendingLoad;
        if (op == null) return;
        if (!op.Advance()) return;
        _pendingLoad = null;
        Load(op.SceneName);
        op.IsDone = true;
        op.Progress = 1f;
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
    private readonly int _framesToLoad;
    private int _frames;

    internal SceneLoadOperation(string sceneName, int framesToLoad)
    {
        SceneName = sceneName;
        _framesToLoad = framesToLoad;
    }

    public string SceneName { get; }

    /// <summary>0 to 0.9 while loading; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; }
    public bool IsDone { get; internal set; }

    internal bool Advance()
    {
        if (_frames < _framesToLoad) _frames++;
        Progress = 0.9f * _frames / _framesToLoad;
        return _frames >= _framesToLoad && AllowSceneActivation;
    }
}
