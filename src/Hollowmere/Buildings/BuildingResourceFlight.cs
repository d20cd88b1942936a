using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Buildings;

/// <summary>
/// Throws a resource from the player into a building: the pooled resource model of its type, or,
/// for a type with no model, a small hop of an empty marker, calling <c>onLanded</c> at the end.
/// </summary>
public static class BuildingResourceFlight
{
    public const float FLIGHT_DURATION = 0.45f;
    public const float FLIGHT_HEIGHT = 2f;

    public static void Launch(World world, Resources.IResourceFlightTarget building, LootElement.Type type, Vector3 from, Transform target, float delay, Action? onLanded)
    {
        if (Resources.BuildingResource.SpawnInto(building, type, from, randomizeRotation: true, delay, onLanded) != null) return;
        var marker = new GameObject("FlyingResource " + type, world);
        marker.Transform.Position = from;
        marker.Transform.TweenJump(target.Position, FLIGHT_HEIGHT, 1, FLIGHT_DURATION).SetDelay(delay).OnComplete(() =>
        {
            onLanded?.Invoke();
            GameObject.Destroy(marker);
        });
    }
}
