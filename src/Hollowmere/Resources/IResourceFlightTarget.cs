using System.Numerics;
using Hollowmere.Core;

namespace Hollowmere.Resources;

/// <summary>
/// A building that takes thrown resources: where they land and what it does when one lands. The
/// Cauldron's landing is its splash; <see cref="BuildingResource"/> calls it for throws marked
/// for the Cauldron.
/// </summary>
public interface IResourceFlightTarget
{
    /// <summary>The world point thrown resources fly to (a building's door, the Cauldron's bowl).</summary>
    Vector3 GetResourceFlyTo();

    /// <summary>A thrown resource of <paramref name="type"/> has landed at <paramref name="position"/>.</summary>
    void PlaySplashEffect(LootElement.Type type, Vector3 position);
}
