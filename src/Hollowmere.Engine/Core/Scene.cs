namespace Hollowmere.Engine.Core;

/// <summary>A named set of root objects, loaded and unloaded together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>True while a background load builds the scene or holds it back before its activation.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>True once the scene's builder has run and every component of it was created.</summary>
    public bool HasStarted { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public override string ToString() => Name;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>Depth-first search over every object of the scene.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }
}
