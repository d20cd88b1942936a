namespace Hollowmere.Player;

/// <summary>The movement controller's states; this game walks only.</summary>
public enum CharacterState
{
    Default = 0,
}
