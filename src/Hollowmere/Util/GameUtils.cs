using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Persistence;
using Hollowmere.Publisher;

namespace Hollowmere.Util;

/// <summary>Game-specific constants and queries: resource lists, timestamps, loot availability, random points.</summary>
public static class GameUtils
{
    /// <summary>Every storable resource, no animals.</summary>
    public static readonly IReadOnlyList<LootElement.Type> LootWithoutAnimals =
    [
        LootElement.Type.Wood, LootElement.Type.Stone, LootElement.Type.Mushroom, LootElement.Type.Pumpkin,
        LootElement.Type.CorruptedWood, LootElement.Type.CorruptedStone, LootElement.Type.CorruptedMushroom,
        LootElement.Type.CorruptedPumpkin, LootElement.Type.Fish,
    ];

    /// <summary>The gathering tools, no staff.</summary>
    public static readonly IReadOnlyList<ToolType> WorkTools = [ToolType.Axe, ToolType.Pickaxe, ToolType.Sickle];

    /// <summary>The wall clock as Unix seconds (the world's clock, so simulations agree with it).</summary>
    public static long GetTimestamp() =>
        World.HasCurrent ? World.Current.Time.UnixTimeSeconds : DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static int GetTimestampInt() => (int)GetTimestamp();

    /// <summary>Whether a reward of this resource makes sense now: the player has its tool, and fish needs enough Kraken trades.</summary>
    public static bool IsLootAvailable(LootElement.Type type)
    {
        var inventory = SaveController.inventoryData;
        if (!inventory.HasToolFor(type)) return false;
        if (type != LootElement.Type.Fish) return true;
        return inventory.GetTradesCompleted(LootElement.Type.Fish) >= Tarnwick.remoteConfig.ad_required_fish_trades_for_pack;
    }

    /// <summary>A random direction times a radius drawn uniformly between the two (uniform in radius, not in area).</summary>
    public static Vector2 RandomPointInAnnulus(float minRadius, float maxRadius)
    {
        var rng = GameRandom.Shared;
        Vector2 p;
        do p = new Vector2((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1));
        while (p.LengthSquared() > 1f);
        float length = p.Length();
        var direction = length <= 0.00001f ? Vector2.Zero : p / length;
        return direction * GameRandom.Range(minRadius, maxRadius);
    }

    /// <summary>The annulus point on the ground plane, as (x, 0, y).</summary>
    public static Vector3 RandomPointInAnnulusVector3(float minRadius, float maxRadius)
    {
        var p = RandomPointInAnnulus(minRadius, maxRadius);
        return new Vector3(p.X, 0f, p.Y);
    }

    /// <summary>True when the machine reports any internet reachability.</summary>
    public static bool HasConnection() => PlatformServices.Device.Reachability != InternetReachability.NotReachable;

    // The screen rectangle of each world, taken once.
    private sealed class ScreenCache
    {
        public Vector2? Size;
    }

    /// <summary>
    /// True when at least one of the world points lands on the screen through the camera. The
    /// screen rectangle is taken on the first call and kept. Points behind the camera never count,
    /// even where the projection would mirror them onto the screen.
    /// </summary>
    public static bool VisibleByCamera(IReadOnlyList<Vector3> corners, Camera camera)
    {
        var cache = World.Current.Service<ScreenCache>();
        var size = cache.Size ??= new Vector2(Screen.Width, Screen.Height);
        for (int i = 0; i < corners.Count; i++)
        {
            var p = camera.WorldToScreenPoint(corners[i]);
            if (p.Z > 0f && p.X >= 0f && p.X <= size.X && p.Y >= 0f && p.Y <= size.Y) return true;
        }
        return false;
    }
}
