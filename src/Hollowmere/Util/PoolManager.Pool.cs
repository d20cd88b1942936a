using Hollowmere.Engine.Core;

namespace Hollowmere.Util;

public static partial class PoolManager
{
    /// <summary>The instances of one template: handed out (in order of handing out) and parked (with their expiry time).</summary>
    public sealed class Pool<T> : GenericPool where T : Component
    {
        /// <summary>Seconds of scaled time a parked instance may wait before a clean destroys it.</summary>
        public const float DESTROY_DELAY = 20f;

        public readonly Template<T> template;
        public readonly List<T> activeObjects = new();
        public readonly List<(T instance, double expiry)> inactiveObjects = new();

        public Pool(Template<T> template) => this.template = template;

        public void IncreasePoolSize(int n)
        {
            // Both lists get room for every instance now, so handing out and parking never grow
            // a list later, in the middle of play.
            int total = activeObjects.Count + inactiveObjects.Count + n;
            if (activeObjects.Capacity < total) activeObjects.Capacity = Math.Max(total, activeObjects.Capacity * 2);
            if (inactiveObjects.Capacity < total) inactiveObjects.Capacity = Math.Max(total, inactiveObjects.Capacity * 2);
            for (int i = 0; i < n; i++)
            {
                var holder = HolderTransform;
                var instance = holder != null ? template.Instantiate(holder) : template.Instantiate();
                instance.GameObject.SetActive(false);
                inactiveObjects.Add((instance, Expiry(instance)));
            }
        }

        /// <summary>The last parked instance (grown by <paramref name="step"/> when none is left), active; still under the holder.</summary>
        public T GetObject(int step)
        {
            // A parked instance can be destroyed with a parent it was left under: drop it, never hand it out.
            while (inactiveObjects.Count > 0 && inactiveObjects[^1].instance.IsDestroyed)
                inactiveObjects.RemoveAt(inactiveObjects.Count - 1);
            if (inactiveObjects.Count == 0) IncreasePoolSize(Math.Max(1, step));

            var instance = inactiveObjects[^1].instance;
            inactiveObjects.RemoveAt(inactiveObjects.Count - 1);
            instance.GameObject.SetActive(true);
            activeObjects.Add(instance);
            instance.GameObject.GetComponent<IPoolable>()?.OnSpawn();
            return instance;
        }

        /// <summary>Parks a handed-out instance; one not handed out (or returned twice) changes nothing.</summary>
        public void ReturnObject(T instance)
        {
            int index = activeObjects.LastIndexOf(instance);
            if (index >= 0) ReturnObject(index);
        }

        /// <summary>Parks the handed-out instance at <paramref name="index"/>; one that no longer exists is only forgotten.</summary>
        public void ReturnObject(int index)
        {
            var instance = activeObjects[index];
            activeObjects.RemoveAt(index);
            if (instance.IsDestroyed) return;

            inactiveObjects.Add((instance, Expiry(instance)));
            var go = instance.GameObject;
            var holder = HolderTransform;
            if (holder != null) go.Transform.SetParent(holder, worldPositionStays: false);
            go.SetActive(false);
            go.GetComponent<IPoolable>()?.OnReturn();
        }

        public override void ResetPool()
        {
            for (int i = activeObjects.Count - 1; i >= 0; i--) ReturnObject(i);
        }

        public override void CleanPool()
        {
            double now = World.Current.Time.Time;
            for (int i = inactiveObjects.Count - 1; i >= 0; i--)
            {
                var (instance, expiry) = inactiveObjects[i];
                if (instance.IsDestroyed)
                {
                    inactiveObjects.RemoveAt(i);
                }
                else if (expiry < now)
                {
                    inactiveObjects.RemoveAt(i);
                    GameObject.Destroy(instance.GameObject);
                }
            }
        }

        private static double Expiry(T instance) => instance.GameObject.World.Time.Time + DESTROY_DELAY;
    }
}
