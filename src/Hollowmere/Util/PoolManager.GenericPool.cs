namespace Hollowmere.Util;

public static partial class PoolManager
{
    /// <summary>What every pool can do, whatever its component type.</summary>
    public abstract class GenericPool
    {
        /// <summary>Parks every handed-out instance, last first.</summary>
        public abstract void ResetPool();

        /// <summary>Drops parked instances that no longer exist and destroys those parked longer than the destroy delay.</summary>
        public abstract void CleanPool();
    }
}
