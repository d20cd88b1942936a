using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.Corruption;

/// <summary>
/// Stand-in for the corruption spread: it keeps the level it was given and hands out the objects
/// queued for a reveal. The radius-driven version replaces it.
/// </summary>
public sealed class CorruptionController : Component
{
    /// <summary>The corruption's radius by level: none at level 0, then 4n + 4.</summary>
    public static readonly float[] CorruptionRadii = [0, 8, 12, 16, 20, 24, 28, 32, 36, 40, 44, 48, 52, 56, 60, 64, 68, 72];

    /// <summary>The radius of a level, clamped into the table.</summary>
    public static float RadiusAt(int level) => CorruptionRadii[Math.Clamp(level, 0, CorruptionRadii.Length - 1)];

    private readonly List<ICameraRevealObject> _toReveal = new();

    public int Level { get; private set; }

    public void SetCorruptionLevel(int level, bool animated, bool reconstruction) => Level = level;

    /// <summary>Queues an object for the next reveal pan.</summary>
    public void AddToReveal(ICameraRevealObject obj) => _toReveal.Add(obj);

    /// <summary>The objects newly revealed since the last call.</summary>
    public List<ICameraRevealObject> GetObjectsToBeRevealed()
    {
        var list = new List<ICameraRevealObject>(_toReveal);
        _toReveal.Clear();
        return list;
    }
}
