namespace Hollowmere.Player;

/// <summary>Which of the avatar's automatic actions took a physics tick.</summary>
public enum AutomaticAction
{
    None,
    Carrying,
    Picking,
    Gathering,
    FollowerInteraction,
}
