using Hollowmere.Followers;

namespace Hollowmere.Player;

/// <summary>The avatar's follower converter as the character and player see it; the converter on the avatar's object implements it.</summary>
public interface IFollowerConverter
{
    /// <summary>Converts, feeds or invites the follower in reach; runs when nothing else took the tick. True when a follower took it.</summary>
    bool TryToInteract();

    /// <summary>Adds a follower to those walking behind the player, with the Cauldron's pointer when asked.</summary>
    void AddToFollow(Follower follower, bool displayCauldronAsTarget);

    /// <summary>Whether any follower walks behind the player.</summary>
    bool HasFollowing { get; }

    /// <summary>Seats the followers walking behind the player at the building's free spots.</summary>
    void AddToBuilding(Buildings.Building building);
}
