using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Buildings;

/// <summary>
/// Stand-in for the flying building resource of the loot flights: a small hop of an empty marker
/// from the player to the building, calling <c>onLanded</c> at the end. The pooled resource models
/// replace it behind <see cref="Launch"/>.
/// </summary>
public static class BuildingResourceFlight
{
    public const float FLIGHT_DURATION = 0.45f;
    public const float FLIGHT_HEIGHT = 2f;

    public static void Launch(World world, LootElement.Type type, Vector3 from, Transform target, float delay, Action? onLanded)
    {
        var marker = new GameObject("FlyingResource " + type, world);
        marker.Transform.Position = from;
        marker.Transform.TweenJump(target.Position, FLIGHT_HEIGHT, 1, FLIGHT_DURATION).SetDelay(delay).OnComplete(() =>
        {
            onLanded?.Invoke();
            GameObject.Destroy(marker);
        });
    }
}
