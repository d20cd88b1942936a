using Hollowmere.Followers;

namespace Hollowmere.Player;

/// <summary>
/// Stand-in: the avatar's follower converter as the character and player see it, until the
/// conversion component exists; that component implements this on the avatar's object.
/// </summary>
public interface IFollowerConverter
{
    /// <summary>Converts, feeds or leads followers in reach; runs when nothing else took the tick.</summary>
    void TryToInteract();

    /// <summary>Adds a follower to those walking behind the player.</summary>
    void AddToFollow(Follower follower, bool instant);
}
