namespace Hollowmere.Engine.Cameras;

/// <summary>The enabled virtual cameras of one world, with the order they were enabled in.</summary>
public sealed class VirtualCameraRegistry
{
    private readonly List<VirtualCamera> _enabled = new();
    private int _stamp;

    public IReadOnlyList<VirtualCamera> Enabled => _enabled;

    internal void Add(VirtualCamera camera)
    {
        camera.ActivationStamp = ++_stamp;
        if (!_enabled.Contains(camera)) _enabled.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _enabled.Remove(camera);

    /// <summary>The camera that should be live: highest priority, and among equals the one enabled last.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _enabled.Count; i++)
        {
            var c = _enabled[i];
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                best = c;
        }
        return best;
    }
}
