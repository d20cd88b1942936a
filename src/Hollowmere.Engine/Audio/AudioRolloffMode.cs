namespace Hollowmere.Engine.Audio;

/// <summary>How a 3D source gets quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain = min distance / distance, held at 1 inside the min distance and flat beyond the max.</summary>
    Logarithmic,

    /// <summary>Gain falls in a straight line from 1 at the min distance to 0 at the max distance.</summary>
    Linear,

    /// <summary>Gain is the custom curve evaluated at distance / max distance.</summary>
    Custom,
}
