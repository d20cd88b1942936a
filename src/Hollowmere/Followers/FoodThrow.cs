/*
 * Plays a throw as overlapping tweens on one pooled model, then returns the model to its pool when
 * the jump completes. It only shows the throw; the caller moves the resource itself.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Resources;
using Hollowmere.Util;

namespace Hollowmere.Followers;

/// <summary>A unit of food hops from the player into a tired follower: it pops up, spins through the air and shrinks as it lands.</summary>
public static class FoodThrow
{
    public const float GROW_SCALE = 0.75f;
    public const float GROW_DURATION = 0.3f;
    public const float JUMP_POWER = 3.5f;
    public const float JUMP_DURATION = 0.6f;
    public const float SPIN_DEGREES = 270f;
    public const float SHRINK_SCALE = 0.25f;
    public const float SHRINK_AT = 0.25f;
    public const float SHRINK_DURATION = 0.3f;

    public static void Throw(LootElement.Type type, Vector3 from, Vector3 to)
    {
        var name = The.Resources?.database.GetResourceVisuals(type);
        var template = string.IsNullOrEmpty(name) ? null : LootModels.ResourceVisualTemplate(name);
        if (template == null) return;
        var food = PoolManager.Spawn(template, 1, 1);
        var t = food.Transform;
        // One random factor drives both spin and height, so higher throws also turn further: 216
        // to 324 degrees with a jump power of 2.8 to 4.2.
        float j = GameRandom.Range(0.8f, 1.2f);
        t.Position = from + Vector3.UnitY - Vector3.UnitX * GameRandom.Range(-0.5f, 0.5f);
        t.LocalScale = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.TweenScale(GROW_SCALE, GROW_DURATION);
        t.TweenRotateAdd(new Vector3(0f, SPIN_DEGREES * j, 0f), JUMP_DURATION);
        // Shrinking starts at 0.25, just before growth ends at 0.3, and finishes at 0.55, ahead of
        // the landing at 0.6 that releases the model.
        t.TweenScale(SHRINK_SCALE, SHRINK_DURATION).SetDelay(SHRINK_AT);
        t.TweenJump(to + new Vector3(0f, 0.5f, 0f), JUMP_POWER * j, 1, JUMP_DURATION)
            .OnComplete(() => PoolManager.ReturnObjectToPool(template, food, 0f));
    }
}
