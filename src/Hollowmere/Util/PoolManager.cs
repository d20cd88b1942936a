using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Util;

/// <summary>
/// One pool per template of the short-lived objects that appear again and again (loot, thrown
/// resources, effects, floating texts). A pool grows on demand, one instance at a time, and never
/// shrinks in play; parked instances wait, inactive, under one holder object that outlives scene
/// loads. After warm-up, handing out and parking are list operations at the ends of the lists.
/// </summary>
public static partial class PoolManager
{
    public const string HOLDER_NAME = "[PoolManager]";

    // The pools hold objects of one world, so each world has its own.
    private sealed class Pools
    {
        public Dictionary<object, GenericPool> ByTemplate = new();
        public GameObject? Holder;
    }

    private static Pools State => World.Current.Service<Pools>();

    public static GameObject? PoolHolder => State.Holder;

    /// <summary>Sets the parent of parked instances; the holder is kept across scene loads.</summary>
    public static void Initialize(GameObject holder)
    {
        State.Holder = holder;
        if (holder.Transform.Parent == null) GameObject.DontDestroyOnLoad(holder);
    }

    /// <summary>An active instance of the template, from its pool (made first with <paramref name="sizeInitial"/> parked instances).</summary>
    public static T Spawn<T>(Template<T> template, int sizeInitial = 1, int sizeIncreaseStep = 1) where T : Component =>
        ValidatePool(template, sizeInitial).GetObject(sizeIncreaseStep);

    public static Pool<T> ValidatePool<T>(Template<T> template, int sizeInitial) where T : Component
    {
        if (State.ByTemplate.TryGetValue(template, out var existing)) return (Pool<T>)existing;
        var pool = new Pool<T>(template);
        State.ByTemplate.Add(template, pool);
        pool.IncreasePoolSize(sizeInitial);
        return pool;
    }

    /// <summary>Parks the instance in its template's pool; nothing when either is missing or the template has no pool.</summary>
    public static void Return<T>(Template<T>? template, T? instance) where T : Component
    {
        if (template == null || instance is null) return;
        if (State.ByTemplate.TryGetValue(template, out var pool)) ((Pool<T>)pool).ReturnObject(instance);
    }

    /// <summary>Parks the instance now, or after <paramref name="delay"/> real seconds (the game's time scale does not hold it back).</summary>
    public static void ReturnObjectToPool<T>(Template<T> template, T instance, float delay) where T : Component
    {
        if (delay <= 0f)
        {
            Return(template, instance);
            return;
        }
        ReturnLater(template, instance, delay);
    }

    // Apart from ReturnObjectToPool so that an immediate return does not pay for the delayed
    // call's closure: the compiler allocates a closure over parameters when the method starts.
    private static void ReturnLater<T>(Template<T> template, T instance, float delay) where T : Component =>
        World.Current.Tweens.DelayedCall(delay, () => Return(template, instance), ignoreTimeScale: true);

    public static Pool<T>? GetPool<T>(Template<T> template) where T : Component =>
        State.ByTemplate.TryGetValue(template, out var pool) ? (Pool<T>)pool : null;

    public static void ResetPool<T>(Template<T> template) where T : Component => GetPool(template)?.ResetPool();

    public static void ResetPools()
    {
        foreach (var pool in State.ByTemplate.Values) pool.ResetPool();
    }

    public static void CleanPool<T>(Template<T> template) where T : Component => GetPool(template)?.CleanPool();

    public static void CleanPools()
    {
        foreach (var pool in State.ByTemplate.Values) pool.CleanPool();
    }

    /// <summary>Forgets every pool, for reloading the scene in place; call <see cref="ResetPools"/> and <see cref="CleanPools"/> first.</summary>
    public static void ClearPools()
    {
        State.ByTemplate = new Dictionary<object, GenericPool>();
        Log.Info("[PoolManager] Pools cleared.");
    }

    internal static Transform? HolderTransform => State.Holder ? State.Holder!.Transform : null;
}
