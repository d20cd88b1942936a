using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Navigation;

/// <summary>The navigation surface of one <see cref="World"/> and the path finder its agents share.</summary>
public sealed class NavigationWorld
{
    private NavGrid? _surface;

    internal NavigationWorld(World world) => World = world;

    public World World { get; }

    /// <summary>The walkable surface; without one, agents walk straight lines over the ground.</summary>
    public NavGrid? Surface
    {
        get => _surface;
        set
        {
            _surface = value;
            PathFinder = value == null ? null : new PathFinder(value);
        }
    }

    public PathFinder? PathFinder { get; private set; }

    /// <summary>Builds the surface from the world's ground and static colliders.</summary>
    public NavGrid Build(NavGridSettings settings)
    {
        Surface = NavGrid.Build(World.Physics, settings);
        return _surface!;
    }

    /// <summary>The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit)
    {
        if (_surface == null)
        {
            hit = position;
            return true;
        }
        return _surface.SamplePosition(position, maxDistance, out hit);
    }
}
