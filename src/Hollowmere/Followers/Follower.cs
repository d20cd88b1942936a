using Hollowmere.Engine.Core;

namespace Hollowmere.Followers;

/// <summary>Stand-in for the follower agent: only its states, which the level save stores as numbers.</summary>
public sealed class Follower : Component
{
    public enum State
    {
        Invalid = -1,
        Idle = 0,
        Corrupted = 1,
        Convertable = 2,
        Following = 3,
        Working = 4,
    }
}
