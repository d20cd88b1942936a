namespace Hollowmere.Engine.Navigation;

/// <summary>How well a path serves its destination.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination (or the walkable point next to it).</summary>
    Complete = 0,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial = 1,
    /// <summary>No path: the agent is not on the walkable surface.</summary>
    Invalid = 2,
}
