using Hollowmere.Engine.Core;

namespace Hollowmere.Player;

/// <summary>Stand-in for the player: it holds its avatar. The controls-driven player replaces it.</summary>
public sealed class Player : Component
{
    public Character? character;
}
