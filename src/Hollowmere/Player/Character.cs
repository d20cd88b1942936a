using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Tweens;
using Hollowmere.Quality;

namespace Hollowmere.Player;

/// <summary>
/// The player's avatar. It wires its parts together, takes the stick input, and on every physics
/// tick performs the first automatic action that applies: carrying (nothing else happens while
/// something is carried), picking up, gathering, or dealing with followers. It also plays the
/// avatar's effects and changes the walking speed at the corruption's border.
/// </summary>
public sealed class Character : Component
{
    public const float CORRUPTION_ENTER_SPEED_FROM = 11f;
    public const float CORRUPTION_ENTER_SPEED = 8f;
    public const float CORRUPTION_LEAVE_SPEED_FROM = 5f;
    public const float CORRUPTION_LEAVE_SPEED = 6.66f;
    public const float SPEED_TWEEN_DURATION = 1f;
    public const float TRAIL_RATE_IN_CORRUPTION = 3f;
    public const float PICKUP_JUMP_HEIGHT = 0.5f;
    public const float PICKUP_JUMP_DURATION = 0.3f;

    /// <summary>Local height above the head bone at which a carried thing sits.</summary>
    public float carryHeight = 0.1f;

    public ParticleSystem? runTrail;
    public GameObject? corruptionEnterFX;

    private IGatherer? _gatherer;
    private Picker? _picker;
    private IFollowerConverter? _converter;
    private CharacterMovement? _movement;
    private CharacterBody? _body;
    private CharacterComponent[] _characterComponents = [];
    private GameObject? _pickupVFX;
    private Tween? _slowDownVirtual, _speedUpVirtual;
    private readonly Action<float> _writeSpeed;

    public Character() => _writeSpeed = WriteSpeed;

    public Picker? Picker => _picker;
    public IFollowerConverter? Converter => _converter;
    public IGatherer? Gatherer => _gatherer;
    public CharacterMovement? Movement => _movement;
    public CharacterBody? Body => _body;
    public GameObject? PickupVFX => _pickupVFX;

    protected override void Awake()
    {
        var parts = GameObject.GetComponentsInChildren<CharacterComponent>(includeInactive: true);
        _characterComponents = parts.ToArray();
        for (int i = 0; i < _characterComponents.Length; i++) _characterComponents[i].Init(this);

        _gatherer = GetComponent<IGatherer>();
        _picker = GetComponent<Picker>();
        _converter = GetComponent<IFollowerConverter>();
        _movement = GetComponent<CharacterMovement>();
        _body = GetComponentInChildren<CharacterBody>(includeInactive: true);
    }

    protected override void Start()
    {
        var template = Content.Effects.Named(The.Resources?.database.lootPickupFX);
        if (template == null) return;
        var fx = template.Instantiate(Transform.Position, Quaternion.Identity);
        fx.Transform.SetParent(Transform, worldPositionStays: true);
        _pickupVFX = fx.GameObject;
        _pickupVFX.SetActive(false);
    }

    protected override void OnEnable()
    {
        GameEvents.OnPlayerEnteredCorruption += HandleEnteredCorruption;
        GameEvents.OnPlayerLeftCorruption += HandleLeftCorruption;
    }

    protected override void OnDisable()
    {
        GameEvents.OnPlayerEnteredCorruption -= HandleEnteredCorruption;
        GameEvents.OnPlayerLeftCorruption -= HandleLeftCorruption;
    }

    protected override void FixedUpdate() => TryAutomaticActions();

    /// <summary>One tick of automatic actions, in order; the first that takes the tick ends it. Returns which one did.</summary>
    public AutomaticAction TryAutomaticActions()
    {
        if (_picker != null)
        {
            if (_picker.IsCarrying) return AutomaticAction.Carrying;
            if (_picker.TryToPick()) return AutomaticAction.Picking;
        }
        if (_gatherer != null && _gatherer.TryToGather()) return AutomaticAction.Gathering;
        if (_converter == null) return AutomaticAction.None;
        _converter.TryToInteract();
        return AutomaticAction.FollowerInteraction;
    }

    public void HandleInput(Vector2 input)
    {
        if (_movement == null) return;
        _body?.AnimateMovement(input);
        _movement.SetInputs(new PlayerCharacterInputs
        {
            MoveAxisForward = input.Y,
            MoveAxisRight = input.X,
            CameraRotation = Quaternion.Identity,
        });
    }

    /// <summary>From the gatherer, once per node hit.</summary>
    public void TryAnimateGathering(ToolType tool)
    {
        if (_body == null) return;
        _body.AnimateGathering(tool);
        HapticFeedback.Emit(0);
    }

    public void ToggleHold(bool holding) => _body?.SetHolding(holding);

    /// <summary>The picker's time is up: the thing goes up onto the head and the drop button appears.</summary>
    public void StartPickup(IPickable pickable)
    {
        pickable.Pickup();
        // Only animals are carriable in this game; anything carriable is lifted the same way, so
        // nothing can be carried without a way to drop it.
        var thing = pickable.GetSceneObject().Transform;
        var head = _body?.GetBone(CharacterBody.Bone.Head);
        thing.SetParent(head != null ? head.Transform : Transform, worldPositionStays: true);
        thing.TweenLocalJump(new Vector3(0f, carryHeight, 0f), PICKUP_JUMP_HEIGHT, 1, PICKUP_JUMP_DURATION);
        var picker = _picker;
        if (picker != null) The.UIGameplay?.ShowDropButton(pickable.GetLootType(), picker.Drop);
        ToggleHold(true);
    }

    /// <summary>Restarts the avatar's loot pickup effect; every arriving loot stack calls it.</summary>
    public void PlayLootPickupVFX() => Content.Effects.Restart(_pickupVFX);

    public void StartRitual(GameObject target)
    {
        _picker?.Drop();
        _body?.StartRitual();
        if (_movement == null) return;
        _movement._lookInputVector = target.Transform.Position - Transform.Position;
        _movement._moveInputVector = Vector3.Zero;
    }

    public void EndRitual()
    {
        _body?.EndRitual();
        HapticFeedback.Emit(0);
    }

    private void HandleEnteredCorruption()
    {
        Content.Effects.Restart(corruptionEnterFX);
        if (runTrail != null) runTrail.RateOverDistance = TRAIL_RATE_IN_CORRUPTION;
        if (_movement == null) return;
        _movement.MaxStableMoveSpeed = CORRUPTION_ENTER_SPEED;
        _speedUpVirtual?.Kill();
        _speedUpVirtual = World.Tweens.Float(CORRUPTION_ENTER_SPEED_FROM, CORRUPTION_ENTER_SPEED, SPEED_TWEEN_DURATION, _writeSpeed).SetTarget(this);
    }

    private void HandleLeftCorruption()
    {
        if (runTrail != null) runTrail.RateOverDistance = 0f;
        if (_movement == null) return;
        _movement.MaxStableMoveSpeed = CORRUPTION_LEAVE_SPEED;
        _slowDownVirtual?.Kill();
        _slowDownVirtual = World.Tweens.Float(CORRUPTION_LEAVE_SPEED_FROM, CORRUPTION_LEAVE_SPEED, SPEED_TWEEN_DURATION, _writeSpeed).SetTarget(this);
    }

    private void WriteSpeed(float speed)
    {
        if (_movement != null) _movement.MaxStableMoveSpeed = speed;
    }
}
