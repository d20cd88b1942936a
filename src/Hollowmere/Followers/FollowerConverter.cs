using System.Collections;
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Routines;
using Hollowmere.Engine.Tweens;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Followers;

/// <summary>
/// The avatar's dealings with followers, all without a button but the invite: standing next to a
/// villager ready to convert wins it over, standing next to a chanting worker offers to invite it,
/// standing next to a tired one feeds it from the inventory, and the followers walking behind the
/// player are handed to a building through its assign button. It keeps who follows the player.
/// </summary>
public sealed class FollowerConverter : CharacterComponent, IFollowerConverter
{
    /// <summary>Physics layer mask of followers (layer 12); only follower colliders are on it.</summary>
    public const int PICKABLE_LAYER = 4096;
    public const float CHECK_RADIUS = 2.0f;
    public const float PROGRESS_BAR_HEIGHT = 2.5f;
    public const float CONVERT_RITUAL_TIME = 1f;
    public const float CONVERT_READY_TIME = 0.5f;
    public const float CONVERT_FX_LIFETIME = 1f;
    public const string SEATED_LINE = "Praise the brew!";
    public static readonly Color ProgressColor = Color.Hex("#FF68DF");

    public float convertTime = 2f;

    private readonly Collider[] _followersInRange = new Collider[10];
    private float _interactProgress;
    private Follower? _target;
    private InteractionArea? _followerHome;
    private readonly List<Follower> _following = new();
    private readonly List<Follower> _kept = new();
    private Pusher? _pusher;

    public bool HasFollowing => _following.Count > 0;
    public bool Interacting => _interactProgress >= convertTime;
    public IReadOnlyList<Follower> Following => _following;
    public Follower? Target => _target;
    public float Progress => _interactProgress;
    public InteractionArea? GlowingHome => _followerHome;

    protected override void Awake() => _pusher = GetComponent<Pusher>();

    protected override void Update() => _pusher?.Push(_following);

    // ---- the tick -------------------------------------------------------------------------------

    /// <summary>Every physics tick the avatar does nothing else; true when a follower took the tick.</summary>
    public bool TryToInteract()
    {
        var centre = Transform.Position;
        int count = World.Physics.OverlapSphereNonAlloc(centre, CHECK_RADIUS, _followersInRange, PICKABLE_LAYER);
        var nearest = Nearest(count, centre);
        Array.Clear(_followersInRange, 0, count);
        if (nearest != null && Handle(nearest)) return true;
        // The character bar is shared with the picker: only take it down if it was ours.
        if (_target != null || _interactProgress > 0f) The.UIWorldCanvas?.characterProgressBar?.HideProgress();
        _interactProgress = 0f;
        Cancel();
        The.UIWorldCanvas?.followerInviteButton?.Hide();
        return false;
    }

    private Follower? Nearest(int count, Vector3 centre)
    {
        Follower? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var follower = _followersInRange[i].GameObject.GetComponentInParent<Follower>();
            if (follower == null) continue;
            float d = Vector3.DistanceSquared(_followersInRange[i].Transform.Position, centre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = follower;
            }
        }
        return best;
    }

    private bool Handle(Follower follower)
    {
        switch (follower.CurrentState)
        {
            case Follower.State.Idle:
                follower.ScurryAway(Transform.Position);
                return false;
            case Follower.State.Corrupted:
                SetTargetFollower(follower);
                PointAtHome(follower);
                return true;
            case Follower.State.Convertable:
                return Convert(follower);
            case Follower.State.Working:
                return HandleWorker(follower);
            default:
                return false;
        }
    }

    private void SetTargetFollower(Follower follower)
    {
        if (ReferenceEquals(_target, follower)) return;
        Cancel();
        _target = follower;
        follower.HideTopIndicator();
        follower.ToggleTargeted(true);
        _interactProgress = 0f;
    }

    private void Cancel()
    {
        if (_target == null) return;
        _target.ToggleTargeted(false);
        _target = null;
        The.UIWorldCanvas?.followerInviteButton?.Hide();
        if (_followerHome == null) return;
        _followerHome.ToggleGlow(false);
        _followerHome = null;
    }

    /// <summary>A corrupted villager shows the player which building to build to win it over.</summary>
    private void PointAtHome(Follower follower)
    {
        var creator = follower.GetHome()?.GetComponent<FollowerCreator>();
        var building = creator?.Owner?.buildingLogic ?? creator?.Owner?.GameObject.GetComponentInChildren<Building>(includeInactive: true);
        var area = building?.GetInteractionArea();
        if (area == null || ReferenceEquals(area, _followerHome)) return;
        _followerHome = area;
        area.ToggleGlow(true);
    }

    private bool Convert(Follower follower)
    {
        SetTargetFollower(follower);
        if (_interactProgress >= convertTime) return true;
        // Nor while the game holds the controls (a level-up ritual, a camera pan): the conversion takes them too.
        if (follower.IsActing() || !Controls.Enabled) return false;
        float step = World.Time.FixedDeltaTime;
        _interactProgress += step;
        TurnTowardsMe(follower, step);
        var bar = The.UIWorldCanvas?.characterProgressBar;
        if (_interactProgress >= convertTime)
        {
            bar?.HideProgress();
            StartRoutine(ConversionRoutine(follower));
        }
        else bar?.SetProgress(follower.Transform.Position + new Vector3(0f, PROGRESS_BAR_HEIGHT, 0f), _interactProgress / convertTime, ProgressColor);
        return true;
    }

    private void TurnTowardsMe(Follower follower, float step)
    {
        var look = Follower.LookAt(follower.Transform.Position, Transform.Position, follower.Transform.Rotation);
        follower.Transform.Rotation = Quat.Slerp(follower.Transform.Rotation, look, step * Follower.TURN_SPEED);
    }

    private IEnumerator ConversionRoutine(Follower follower)
    {
        Controls.Enabled = false;
        _character?.StartRitual(follower.GameObject);
        follower.OnBeingConverted();
        The.Sounds?.convertSuccess?.Play3D(Transform.Position);
        yield return Wait.Seconds(CONVERT_RITUAL_TIME);
        _character?.EndRitual();
        yield return Wait.Seconds(CONVERT_READY_TIME);
        follower.SetReadyAnim();
        PlayConvertEffectOn(follower);
        GameEvents.RaiseFollowerConverted(follower);
        AddToFollow(follower, true);
        // A building's level-up that began meanwhile holds the controls until its ritual ends.
        if (!GameManager.SavingDisabled) Controls.Enabled = true;
        Interstitials.TryToPlay("int_recruit_into_follower");
    }

    /// <summary>The sparkle over a follower just won over.</summary>
    public void PlayConvertEffectOnFollower()
    {
        if (_target != null) PlayConvertEffectOn(_target);
    }

    private static void PlayConvertEffectOn(Follower follower)
    {
        var template = Content.Effects.Named(The.Resources?.database.followerConvertFX);
        if (template == null || PoolManager.PoolHolder == null) return;
        var fx = PoolManager.Spawn(template);
        fx.Transform.Position = follower.Transform.Position;
        fx.Transform.Rotation = Quaternion.Identity;
        fx.Restart();
        PoolManager.ReturnObjectToPool(template, fx, CONVERT_FX_LIFETIME);
    }

    private bool HandleWorker(Follower follower)
    {
        SetTargetFollower(follower);
        if (follower.IsExhausted)
        {
            TryToGiveResources(follower);
            return true;
        }
        if (!follower.IsWorking()) return false;
        if (_interactProgress >= convertTime) return true;
        _interactProgress += World.Time.FixedDeltaTime;
        var canvas = The.UIWorldCanvas;
        if (_interactProgress >= convertTime)
        {
            canvas?.characterProgressBar?.HideProgress();
            canvas?.followerInviteButton?.Show(follower);
        }
        else canvas?.characterProgressBar?.SetProgress(follower.Transform.Position + new Vector3(0f, PROGRESS_BAR_HEIGHT, 0f), _interactProgress / convertTime, ProgressColor);
        return true;
    }

    /// <summary>One unit per tick from the inventory into a tired follower, thrown over as a small model.</summary>
    private void TryToGiveResources(Follower follower)
    {
        var inventory = SaveController.inventoryData;
        var type = follower.Requirement.type;
        if (!follower.IsExhausted || inventory.GetResourceCount(type) <= 0) return;
        inventory.AddResource(type, -1, true);
        follower.GiveResource(type, 1);
        FoodThrow.Throw(type, Transform.Position, follower.Transform.Position);
        follower.ToggleTargeted(true);
        if (!follower.IsExhausted) Interstitials.TryToPlay("int_follower_fed");
        SaveController.Save();
    }

    // ---- leading ---------------------------------------------------------------------------------

    /// <summary>The follower walks behind the player from now on; with the Cauldron's pointer when asked.</summary>
    public void AddToFollow(Follower follower, bool displayCauldronAsTarget)
    {
        var cauldron = The.Cauldron;
        if (displayCauldronAsTarget && cauldron?.interactionArea != null)
            The.PointerManager?.TogglePointer(cauldron.interactionArea.Transform, true, UIPointer.Type.Cauldron);
        follower.OrderToFollow(GameObject);
        _following.Add(follower);
    }

    /// <summary>Seats the followers at the building's free spots in the order they joined; the rest keep following.</summary>
    public void AddToBuilding(Building building)
    {
        var spots = building.followerSpots;
        _kept.Clear();
        foreach (var follower in _following)
        {
            if (spots != null && follower.OnAddToSpot(spots))
            {
                follower.Speak(SEATED_LINE);
                The.Sounds?.followerFed?.Play3D(Transform.Position);
            }
            else _kept.Add(follower);
        }
        _following.Clear();
        _following.AddRange(_kept);
        _kept.Clear();
        var cauldron = The.Cauldron;
        if (_following.Count == 0 && cauldron?.interactionArea != null)
            The.PointerManager?.TogglePointer(cauldron.interactionArea.Transform, false, UIPointer.Type.Cauldron);
    }
}
