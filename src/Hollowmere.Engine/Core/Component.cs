using System.Collections;
using System.Reflection;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Routines;

namespace Hollowmere.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
///
/// Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active in the hierarchy (at once when the
/// component is added to an active object).</item>
/// <item><c>OnEnable</c> right after <c>Awake</c>, and again whenever the component becomes both
/// enabled and active in the hierarchy.</item>
/// <item><c>Start</c> once, before the component's first update, at the next commit point of the
/// frame (the start of a frame, or just before the frame update for components made during the
/// physics ticks).</item>
/// <item>Each frame: the <c>FixedUpdate</c>s of the physics ticks due, one <c>Update</c>, one
/// <c>LateUpdate</c>, while enabled and active.</item>
/// <item><c>OnDisable</c> when it stops being enabled and active; <c>OnDestroy</c> when it is
/// destroyed (only if it was awoken).</item>
/// </list>
/// Only components that override an update hook sit in the world's update lists; additions and
/// removals made while a list runs are committed at the next commit point.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private List<Routine>? _routines;

    internal bool Awoken;
    internal bool Started;
    internal bool IsEnabledAndActive;
    internal bool StartQueued;
    internal readonly int[] UpdateSlots = [-1, -1, -1];
    internal UpdateHooks Hooks;

    /// <summary>The world of the object it is on; none before it is added to one.</summary>
    internal World? AttachedWorld => _gameObject?.World;

    // The throw lives in a helper so this getter, read everywhere every frame, can be inlined.
    public GameObject GameObject => _gameObject ?? NotAttached();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    protected World World => GameObject.World;

    /// <summary>The component's own switch, separate from the object's active flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (this is UI.LayoutElement) UI.UiLayoutClock.Tick(this);
            if (_gameObject != null && !IsDestroyed) RefreshEnabledState();
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledAndActive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>A collider began to overlap a trigger on this object, or this object's collider entered a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics tick while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended: moved apart, or one side was disabled or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public static void Destroy(EngineObject? obj) => GameObject.Destroy(obj);

    // ---- routines ---------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine owned by this component; it runs to its first wait at once. It stops
    /// when the component is destroyed or its object deactivated (disabling the component alone
    /// does not stop it). Starting one on an inactive object does nothing and returns a finished
    /// routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(body, this);
        if (!Awoken || IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            routine.Finish();
            return routine;
        }
        (_routines ??= new List<Routine>()).Add(routine);
        World.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Finish();
        _routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        for (int i = _routines.Count - 1; i >= 0; i--) _routines[i].Finish();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    // ---- lifecycle plumbing -----------------------------------------------------------------

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Hooks = UpdateHookCache.For(GetType());
    }

    internal void AwakeIfNeeded()
    {
        if (Awoken || IsDestroyed) return;
        Awoken = true;
        Awake();
    }

    internal void RefreshEnabledState()
    {
        bool should = _enabled && Awoken && !IsDestroyed && _gameObject!.ActiveInHierarchy;
        if (should == IsEnabledAndActive) return;
        IsEnabledAndActive = should;
        if (should)
        {
            World.Loop.Register(this);
            OnEnable();
        }
        else
        {
            if (!_gameObject!.ActiveInHierarchy) StopAllRoutines();
            World.Loop.Unregister(this);
            OnDisable();
        }
    }

    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerStay(Collider other) => OnTriggerStay(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    internal void RunStart()
    {
        if (Started || IsDestroyed) return;
        Started = true;
        Start();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (IsEnabledAndActive)
        {
            IsEnabledAndActive = false;
            StopAllRoutines();
            World.Loop.Unregister(this);
            OnDisable();
        }
        if (Awoken) OnDestroy();
        Release();
        World.Loop.Forget(this);
        IsDestroyed = true;
        _gameObject?.ComponentsChanged();
    }

    /// <summary>
    /// Lets go of what the engine counts for this component (a renderer's meshes), on destruction
    /// whether or not it ever woke: a component built on an inactive object and destroyed there
    /// gets no <c>OnDestroy</c>, yet holds its counts from the moment they were set.
    /// </summary>
    internal virtual void Release() { }

    internal void RemoveFromObject() => _gameObject?.RemoveComponent(this);
}

[Flags]
internal enum UpdateHooks
{
    None = 0,
    Fixed = 1,
    Frame = 2,
    Late = 4,
    Start = 8,
    TriggerEnter = 16,
    TriggerStay = 32,
    TriggerExit = 64,
}

/// <summary>Which update and trigger hooks a component type overrides, found once per type.</summary>
internal static class UpdateHookCache
{
    private static readonly Dictionary<Type, UpdateHooks> Cache = new();

    public static UpdateHooks For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = UpdateHooks.None;
            if (Overrides(type, "FixedUpdate")) hooks |= UpdateHooks.Fixed;
            if (Overrides(type, "Update")) hooks |= UpdateHooks.Frame;
            if (Overrides(type, "LateUpdate")) hooks |= UpdateHooks.Late;
            if (Overrides(type, "Start")) hooks |= UpdateHooks.Start;
            if (Overrides(type, "OnTriggerEnter", typeof(Collider))) hooks |= UpdateHooks.TriggerEnter;
            if (Overrides(type, "OnTriggerStay", typeof(Collider))) hooks |= UpdateHooks.TriggerStay;
            if (Overrides(type, "OnTriggerExit", typeof(Collider))) hooks |= UpdateHooks.TriggerExit;
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
