namespace Hollowmere.Engine.Core;

/// <summary>
/// The enabled components of one kind in one world (its cameras, renderers, canvases), in the
/// order they were enabled; a world service, so each world draws and hits only its own. Those of
/// a scene still held back by a background load wait aside, so the screen shows none of the
/// coming scene until it takes over; then they join in the order they were enabled.
/// </summary>
public sealed class EnabledList<T> : IHeldSceneList where T : Component
{
    public readonly List<T> Items = new(16);
    private readonly List<T> _held = new();

    public void Add(T item)
    {
        if (item.GameObject.World.Scenes.IsHeld(item.GameObject)) _held.Add(item);
        else Items.Add(item);
    }

    /// <summary>
    /// Takes a component out, keeping the order of the rest. Looked for from the end by reference:
    /// what turns off is most often what came last (loot, effects), and a list of thousands of
    /// renderers searched from the front through their equality was a real cost.
    /// </summary>
    public void Remove(T item)
    {
        if (!RemoveLast(Items, item)) RemoveLast(_held, item);
    }

    private static bool RemoveLast(List<T> list, T item)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>The held scene's components that are waiting to join the list.</summary>
    public IReadOnlyList<T> Held => _held;

    void IHeldSceneList.Release()
    {
        Items.AddRange(_held);
        _held.Clear();
    }
}

/// <summary>A world service that keeps a held scene's members aside until the scene takes over.</summary>
internal interface IHeldSceneList
{
    void Release();
}
