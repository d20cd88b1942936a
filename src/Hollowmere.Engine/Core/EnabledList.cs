namespace Hollowmere.Engine.Core;

/// <summary>
/// The enabled components of one kind in one world (its cameras, renderers, canvases), in the
/// order they were enabled; a world service, so each world draws and hits only its own.
/// </summary>
public sealed class EnabledList<T> where T : Component
{
    public readonly List<T> Items = new(16);
}
