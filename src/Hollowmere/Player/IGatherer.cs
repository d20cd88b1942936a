namespace Hollowmere.Player;

/// <summary>
/// The avatar's gatherer as the character sees it; the resources' gatherer implements it on the
/// avatar's object, and tests put simpler ones there.
/// </summary>
public interface IGatherer
{
    /// <summary>Swings at resource nodes in reach when due; true when a node was hit this tick.</summary>
    bool TryToGather();
}
