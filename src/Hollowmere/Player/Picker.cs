using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Tweens;
using Hollowmere.Publisher;
using Hollowmere.Util;

namespace Hollowmere.Player;

/// <summary>
/// Lets the avatar carry things. The closest carriable thing within reach is the candidate; while
/// it stays the closest, a bar fills over it, and when its pickup time is up it goes onto the
/// avatar's head. A carried thing is dropped (it runs home) or consumed by a building, the
/// cauldron or the Kraken, which throw it into themselves.
/// </summary>
public sealed class Picker : CharacterComponent
{
    /// <summary>Physics layer mask of carriable things (layer 10).</summary>
    public const int PICKABLE_LAYER = 1024;

    /// <summary>Reach in world units.</summary>
    public const float CHECK_RADIUS = 2.0f;

    public const float LEVEL_BUBBLE_HEIGHT = 3f;
    public const float PROGRESS_BAR_HEIGHT = 2f;
    public const float CONSUME_JUMP_HEIGHT = 4f;
    public const float CONSUME_JUMP_DURATION = 0.5f;
    public const float THROW_IN_FX_LIFETIME = 1f;
    public static readonly Color ProgressColor = Color.Hex("#3AEA88");

    private readonly Collider[] _pickablesInRange = new Collider[10];
    private IPickable? _pickable;
    private float _pickProgress;

    public bool IsCarrying => _pickable != null && !IsGone(_pickable) && _pickable.IsPickedUp();

    public IPickable? Pickable => _pickable;

    public float PickProgress => _pickProgress;

    /// <summary>Every physics tick the avatar is not carrying; true when the picker took the tick.</summary>
    public bool TryToPick()
    {
        if (IsCarrying) return false;
        // A carried thing removed by something else must not leave the hands up and the drop button showing.
        if (_pickable != null && IsGone(_pickable)) StopCarrying();
        if (!Controls.Enabled) return false;

        var centre = Transform.Position;
        int count = World.Physics.OverlapSphereNonAlloc(centre, CHECK_RADIUS, _pickablesInRange, PICKABLE_LAYER);
        var closest = Closest(count, centre);
        Array.Clear(_pickablesInRange, 0, count);
        if (closest != null)
        {
            UpdatePickProgress(closest.GetComponentInParent<IPickable>());
            return true;
        }

        if (_pickable != null)
        {
            _pickable = null;
            _pickProgress = 0f;
            The.UIWorldCanvas?.characterProgressBar?.HideProgress();
        }
        return false;
    }

    /// <summary>Lets go of the carried thing, which makes its own way home.</summary>
    public void Drop()
    {
        if (!IsCarrying) return;
        // A drop during the lift must not leave the lift running: the thing would end at head height.
        _pickable!.GetSceneObject().Transform.KillTweens();
        _pickable.Release();
        StopCarrying();
    }

    /// <summary>Throws the carried thing into <paramref name="target"/>; callers check <see cref="IsCarrying"/> first.</summary>
    public void ConsumeFor(GameObject target, Action? onConsumed)
    {
        var thing = _pickable;
        if (thing == null) return;
        var sceneObject = thing.GetSceneObject();
        // Off the head and out of its lift first, so the throw starts from where it is seen and nothing else moves it.
        sceneObject.Transform.KillTweens();
        thing.OnConsume();
        sceneObject.Transform.SetParent(null, worldPositionStays: true);
        var landed = new ConsumeLanding(thing, target, onConsumed);
        sceneObject.Transform.TweenJump(target.Transform.Position, CONSUME_JUMP_HEIGHT, 1, CONSUME_JUMP_DURATION).OnComplete(landed.Land);
        StopCarrying();
    }

    private static bool IsGone(IPickable pickable) => pickable is EngineObject { IsDestroyed: true };

    private Collider? Closest(int count, Vector3 centre)
    {
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var c = _pickablesInRange[i];
            float d = Vector3.DistanceSquared(c.Transform.Position, centre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    private void UpdatePickProgress(IPickable? pickable)
    {
        var levelRequired = Tarnwick.remoteConfig.animals_available_from_level;
        if ((The.Cauldron?.Level ?? 0) < levelRequired)
        {
            if (pickable != null)
                The.UIWorldCanvas?.requirementDisplay?.Show(pickable.GetSceneObject(), new Vector3(0f, LEVEL_BUBBLE_HEIGHT, 0f), levelRequired);
            return;
        }

        if (pickable == null)
        {
            _pickProgress = 0f;
            return;
        }

        if (ReferenceEquals(pickable, _pickable)) _pickProgress += World.Time.FixedDeltaTime;
        else
        {
            _pickable = pickable;
            _pickProgress = 0f;
        }

        float pickupTime = pickable.GetPickupTime();
        var bar = The.UIWorldCanvas?.characterProgressBar;
        // A zero pickup time is complete at once rather than a division by zero.
        float fill = pickupTime > 0f ? _pickProgress / pickupTime : 1f;
        bar?.SetProgress(pickable.GetPosition() + new Vector3(0f, PROGRESS_BAR_HEIGHT, 0f), fill, ProgressColor);

        if (_pickProgress < pickupTime) return;
        _character?.StartPickup(pickable);
        bar?.HideProgress();
    }

    private void StopCarrying()
    {
        _character?.ToggleHold(false);
        _pickable = null;
        _pickProgress = 0f;
        The.UIGameplay?.HideDropButton();
    }

    /// <summary>What happens when a thrown thing lands in its consumer.</summary>
    private sealed class ConsumeLanding(IPickable thing, GameObject target, Action? onConsumed)
    {
        public void Land()
        {
            onConsumed?.Invoke();
            var sceneObject = thing.GetSceneObject();
            if (target && target.GetComponent<Cauldron>() != null) PlayThrowInEffect(sceneObject.Transform.Position);
            Destroy(sceneObject);
        }

        private static void PlayThrowInEffect(Vector3 at)
        {
            var template = Content.Effects.Named(The.Resources?.database.animalThrowInFX);
            if (template == null || PoolManager.PoolHolder == null) return;
            var fx = PoolManager.Spawn(template);
            fx.Transform.Position = at with { Y = 0f };
            fx.Restart();
            Core.The.Sounds?.cauldronConsume?.Play3D(fx.Transform.Position);
            PoolManager.ReturnObjectToPool(template, fx, THROW_IN_FX_LIFETIME);
        }
    }
}
