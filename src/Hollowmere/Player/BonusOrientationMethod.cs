namespace Hollowmere.Player;

/// <summary>How the character's up axis is straightened each tick.</summary>
public enum BonusOrientationMethod
{
    None = 0,
    TowardsGravity = 1,
    TowardsGroundSlopeAndGravity = 2,
}
