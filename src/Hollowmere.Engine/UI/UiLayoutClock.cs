using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Counts the changes to anything a layout group reads: rectangles' anchors, sizes and pivots,
/// laid-out children's positions, layout elements and groups, texts, canvases and the screen,
/// and UI objects coming, going, moving in the hierarchy or turning on and off. A group whose
/// last rebuild saw the current count would only compute the same placements again, so it skips.
/// </summary>
internal sealed class UiLayoutClock
{
    public int Version;

    public static void Tick(World world) => world.Service<UiLayoutClock>().Version++;

    /// <summary>Sets a layout input of <paramref name="owner"/>, telling the layouts only when the value changed.</summary>
    public static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Tick(owner);
    }

    /// <summary>A change on a component; one not yet on an object (being set up) is nobody's layout yet.</summary>
    public static void Tick(Component component)
    {
        var world = component.AttachedWorld;
        if (world != null) Tick(world);
    }
}
