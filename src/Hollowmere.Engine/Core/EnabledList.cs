namespace Hollowmere.Engine.Core;

/// <summary>
/// The enabled components of one kind in one world (its cameras, renderers, canvases), in the
/// order they were enabled; a world service, so each world draws and hits only its own.
/// </summary>
public sealed class EnabledList<T> where T : Component
{
    public readonly List<T> Items = new(16);

    /// <summary>
    /// Takes a component out, keeping the order of the rest. Looked for from the end by reference:
    /// what turns off is most often what came last (loot, effects), and a list of thousands of
    /// renderers searched from the front through their equality was a real cost.
    /// </summary>
    public void Remove(T item)
    {
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(Items[i], item)) continue;
            Items.RemoveAt(i);
            return;
        }
    }
}
