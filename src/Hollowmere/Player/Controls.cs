namespace Hollowmere.Player;

/// <summary>Stand-in for the touch controls: only the switch that reveals and level-ups turn off.</summary>
public static class Controls
{
    public static bool Enabled { get; set; } = true;
}
