using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Navigation;

/// <summary>The navigation surface of one <see cref="World"/> and the path finder its agents share.</summary>
public sealed class NavigationWorld
{
    private NavGrid? _surface;
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();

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

    /// <summary>The enabled agents, which keep apart from each other.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>The enabled moving obstacles (the player), which agents step aside for.</summary>
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    // The lists themselves, for the agents' every-frame pass over each other (no interface calls).
    internal List<NavAgent> AgentList => _agents;
    internal List<NavObstacle> ObstacleList => _obstacles;

    internal void Add(NavAgent agent) => _agents.Add(agent);

    private int _agentNumbers;

    /// <summary>The next agent's number, counted per world: the same run numbers its agents alike, which an object's hash code does not.</summary>
    internal int NumberAgent() => ++_agentNumbers;
    internal void Remove(NavAgent agent) => _agents.Remove(agent);
    internal void Add(NavObstacle obstacle) => _obstacles.Add(obstacle);
    internal void Remove(NavObstacle obstacle) => _obstacles.Remove(obstacle);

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
