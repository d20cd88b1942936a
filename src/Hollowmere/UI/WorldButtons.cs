using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI;

/// <summary>
/// The buttons standing in the world that are shown right now (assign followers, a resource
/// pack's watch-ad button): the gamepad's A presses the nearest pressable one, as a tap would.
/// Each registers while it is enabled.
/// </summary>
public static class WorldButtons
{
    // Each world's buttons.
    private sealed class Registry
    {
        public readonly List<UiButton> Shown = new();
    }

    private static List<UiButton> Shown => World.Current.Service<Registry>().Shown;

    public static void Add(UiButton button)
    {
        if (!Shown.Contains(button)) Shown.Add(button);
    }

    public static void Remove(UiButton button) => Shown.Remove(button);

    /// <summary>The shown, pressable button nearest to <paramref name="point"/>, or none.</summary>
    public static UiButton? Nearest(Vector3 point)
    {
        UiButton? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Shown.Count; i++)
        {
            var b = Shown[i];
            if (!b.IsActiveAndEnabled || !b.IsInteractable()) continue;
            float d = Vector3.DistanceSquared(b.Transform.Position, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }
}
