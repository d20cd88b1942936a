namespace Hollowmere.Player;

/// <summary>Where the character looks while it moves.</summary>
public enum OrientationMethod
{
    TowardsCamera = 0,
    TowardsMovement = 1,
}
