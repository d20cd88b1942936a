using Hollowmere.Engine.Core;

namespace Hollowmere.Player;

/// <summary>Stand-in for the player's avatar; the camera follows its object.</summary>
public sealed class Character : Component
{
}
