namespace Hollowmere.Player;

/// <summary>
/// Stand-in: the avatar's gatherer as the character sees it, until the gathering component
/// exists; that component implements this on the avatar's object.
/// </summary>
public interface IGatherer
{
    /// <summary>Swings at resource nodes in reach when due; true when a node was hit this tick.</summary>
    bool TryToGather();
}
