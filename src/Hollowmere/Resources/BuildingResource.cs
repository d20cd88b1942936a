using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Util;

namespace Hollowmere.Resources;

/// <summary>
/// Marks a resource visual template: a small copy of a resource's model that the player throws
/// into a building. The throw itself is <see cref="Spawn"/>: it swells and spins at once, then
/// jumps in an arc to the building and goes back to its pool there.
/// </summary>
public sealed class BuildingResource : Component
{
    public const float START_SCALE = 0.2f;
    public const float SWELL_SCALE = 0.85f;
    public const float SWELL_DURATION = 0.3f;
    public const float SPIN_DEGREES = 900f;
    public const float JUMP_DURATION = 0.8f;
    public const float SHRINK_SCALE = 0.5f;
    public const float SHRINK_DURATION = 0.25f;
    public const float SHRINK_DELAY = 0.55f;
    public const float JUMP_HEIGHT = 3f;

    /// <summary>The resource this visual shows.</summary>
    public LootElement.Type lootType;

    /// <summary>Throws one resource visual; nothing (and no callback) when the type has no visual template.</summary>
    public static BuildingResource? Spawn(LootElement.Type lootType, Vector3 flyFrom, Vector3 flyTo, bool randomizeRotation, float delay, bool forCauldron, Action? onComplete)
    {
        var splash = forCauldron ? (object?)The.Cauldron as IResourceFlightTarget : null;
        return Throw(lootType, flyFrom, flyTo, randomizeRotation, delay, forCauldron, splash, onComplete);
    }

    /// <summary>
    /// Throws one resource visual at a building's landing point. With <paramref name="forCauldron"/>
    /// the building's splash plays where it lands, else the plain landing sound.
    /// </summary>
    public static BuildingResource? SpawnInto(IResourceFlightTarget target, LootElement.Type lootType, Vector3 flyFrom, bool randomizeRotation, float delay, bool forCauldron, Action? onComplete) =>
        Throw(lootType, flyFrom, target.GetResourceFlyTo(), randomizeRotation, delay, forCauldron, target, onComplete);

    private static BuildingResource? Throw(LootElement.Type lootType, Vector3 flyFrom, Vector3 flyTo, bool randomizeRotation, float delay,
        bool splashes, IResourceFlightTarget? splash, Action? onComplete)
    {
        var name = The.Resources?.database.GetResourceVisuals(lootType);
        var template = string.IsNullOrEmpty(name) ? null : LootModels.ResourceVisualTemplate(name);
        if (template == null) return null;
        var instance = PoolManager.Spawn(template, 1, 1);
        var t = instance.Transform;

        var start = flyFrom.AddX(GameRandom.Range(-0.3f, 0.3f));
        var circle = Gatherable.RandomInsideUnitCircle();
        var end = new Vector3(flyTo.X + circle.X, flyTo.Y, flyTo.Z + circle.Y);

        t.LocalScale = new Vector3(START_SCALE);
        t.Position = start;
        t.Rotation = randomizeRotation ? RandomRotation() : Quaternion.Identity;
        ResourceSounds.Play3D(ResourceSounds.SPAWN_RESOURCE_TO_CONSUME, start);

        t.TweenScale(SWELL_SCALE, SWELL_DURATION).SetEase(Ease.InOutSine);
        t.TweenRotateAdd(new Vector3(SPIN_DEGREES, 0f, 0f), JUMP_DURATION).SetEase(Ease.Linear);
        t.TweenScale(SHRINK_SCALE, SHRINK_DURATION).SetDelay(SHRINK_DELAY);
        t.TweenJump(end, JUMP_HEIGHT * GameRandom.Range(0.6f, 1f), 1, JUMP_DURATION)
            .SetDelay(delay)
            .SetEase(Ease.InOutSine)
            .OnComplete(() => Land(template, instance, end, splashes, splash, onComplete));
        return instance;
    }

    private static void Land(Template<BuildingResource> template, BuildingResource instance, Vector3 end, bool splashes, IResourceFlightTarget? splash, Action? onComplete)
    {
        onComplete?.Invoke();
        if (splashes) splash?.PlaySplashEffect(instance.lootType, instance.Transform.Position);
        else ResourceSounds.Play3D(ResourceSounds.RESOURCE_IS_CONSUMED, end);
        PoolManager.ReturnObjectToPool(template, instance, 0f);
    }

    private static Quaternion RandomRotation()
    {
        // Uniform over all orientations (Shoemake's method).
        var rng = GameRandom.Shared;
        double u1 = rng.NextDouble(), u2 = rng.NextDouble() * Math.Tau, u3 = rng.NextDouble() * Math.Tau;
        double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
        return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
    }
}
