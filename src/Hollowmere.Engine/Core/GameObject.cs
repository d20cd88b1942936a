namespace Hollowmere.Engine.Core;

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a <see cref="Transform"/> and components.
/// Deactivating an object deactivates its whole subtree; destroying it destroys the subtree at the
/// end of the frame.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object at the root of the world's active scene (or of the scene a background load is building).</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current) { }

    public GameObject(string name, World world)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        Scene = world.Scenes.CreationScene;
        Scene.AddRoot(this);
    }

    public string Name { get; set; }
    public World World { get; }
    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; children share their root's scene.</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Physics layer, 0 to 31; queries and trigger callbacks report it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0 to 31.");
            _layer = value;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Every hook any of its components overrides (kept as they come and go), so the physics
    /// world can pass over the trigger stays of the many objects that never listen for them.
    /// </summary>
    internal UpdateHooks ComponentHooks { get; private set; }

    /// <summary>Changes whenever a component is added, destroyed or removed, so lookups made through it can be kept.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>What the UI's hit test keeps of this object; made at its first hit test.</summary>
    internal UI.UiHitParts? HitParts { get; set; }

    /// <summary>It has a UI rectangle, so its coming and going, moving and switching tell the layouts.</summary>
    internal bool HasRect { get; private set; }

    internal void ComponentsChanged()
    {
        ComponentsVersion++;
        World.HierarchyVersion++;
        TellLayouts();
    }

    internal void TellLayouts()
    {
        if (HasRect) UI.UiLayoutClock.Tick(World);
    }

    public override string ToString() => Name;

    // ---- activation -------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged()
    {
        World.HierarchyVersion++;
        TellLayouts();
        var newScene = Transform.Parent?.GameObject.Scene ?? Scene;
        if (Transform.Parent == null) Scene.AddRoot(this);
        else Scene.RemoveRoot(this);
        if (newScene != Scene) SetSceneRecursive(newScene);
        RefreshActiveInHierarchy();
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(scene);
    }

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool shouldBe = _activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (shouldBe == ActiveInHierarchy) return;
        ActiveInHierarchy = shouldBe;
        TellLayouts();

        if (shouldBe)
        {
            // Awake every component of this object before any of them is enabled.
            for (int i = 0; i < _components.Count; i++) _components[i].AwakeIfNeeded();
            for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
    }

    // ---- components -------------------------------------------------------------------------

    /// <summary>
    /// Adds a component. On an active object its <c>Awake</c> and <c>OnEnable</c> run at once;
    /// <c>Start</c> runs before its first update.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        ComponentHooks |= c.Hooks;
        if (c is UI.RectTransform) HasRect = true;
        ComponentsChanged();
        if (ActiveInHierarchy)
        {
            c.AwakeIfNeeded();
            c.RefreshEnabledState();
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The component whose type is exactly <typeparamref name="T"/>, not a subclass.</summary>
    public T? GetExactComponent<T>() where T : Component
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i].GetType() == typeof(T) && !_components[i].IsDestroyed) return (T)_components[i];
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first search of this object and its descendants in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Collects, depth first in hierarchy order, the components of this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of the type on this object or the nearest ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (!_components.Remove(c)) return;
        ComponentsChanged();
        var hooks = UpdateHooks.None;
        for (int i = 0; i < _components.Count; i++) hooks |= _components[i].Hooks;
        ComponentHooks = hooks;
    }

    // ---- destruction ------------------------------------------------------------------------

    /// <summary>Marks the object and its subtree for destruction at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Current.Destroy(obj);

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.World.Scenes.MoveToPersistent(obj);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, last first, so that they leave while their parent still stands.
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyNow();

        bool wasActive = ActiveInHierarchy;
        if (wasActive)
        {
            ActiveInHierarchy = false;
            for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
        }
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].DestroyNow();
        _components.Clear();
        ComponentHooks = UpdateHooks.None;
        ComponentsChanged();

        if (Transform.Parent == null) Scene.RemoveRoot(this);
        Transform.DetachFromParentSilently();
        IsDestroyed = true;
        Transform.IsDestroyed = true;
    }
}
