using System.Numerics;

namespace Hollowmere.Engine.Core;

/// <summary>
/// A recipe that builds a fresh object tree in code, the way a designer's template would be
/// instantiated. The build function makes the objects and returns the component callers want.
/// </summary>
public sealed class Template<T> where T : Component
{
    private readonly Func<T> _build;

    public Template(string name, Func<T> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public T Instantiate() => _build();

    public T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var made = _build();
        var t = made.Transform;
        if (parent != null) t.SetParent(parent, worldPositionStays: false);
        t.SetPositionAndRotation(position, rotation);
        return made;
    }

    public T Instantiate(Transform parent, bool worldPositionStays = false)
    {
        var made = _build();
        made.Transform.SetParent(parent, worldPositionStays);
        return made;
    }

    public override string ToString() => Name;
}
