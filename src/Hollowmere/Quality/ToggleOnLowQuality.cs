using Hollowmere.Engine.Core;

namespace Hollowmere.Quality;

/// <summary>Marks an object that shows in one quality only: low when set, otherwise high.</summary>
public sealed class ToggleOnLowQuality : Component
{
    public bool enableOnLowQuality;
}
