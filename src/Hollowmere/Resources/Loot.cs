/*
 * Runs a pooled loot stack from throw to arrival. The static Spawn takes an instance from the
 * pool, has the private Spawn place and throw it, then records its template, claim flag and
 * arrival callback. From there Update counts _lifetime up to _autoflyDelay, StartFlying swaps
 * physics for a scripted flight, and Arrive runs the callback. OnEnable and OnDisable reset timers
 * and body so an instance can be thrown again.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Util;

namespace Hollowmere.Resources;

/// <summary>
/// A loot stack: it pops out of its source with a throw, falls under extra gravity and, after a
/// short random delay, flies along a curve to its target and goes back to its pool there. A
/// claimed stack credits its amount and saves on arrival; a gathering stack is only a picture of
/// what was already credited.
/// </summary>
public sealed class Loot : Component
{
    public const float DEFAULT_DELAY_MIN = 0.35f;
    public const float DEFAULT_DELAY_MAX = 0.45f;
    public const float DEFAULT_FLY_DURATION = 0.35f;

    public LootElement.Type lootType;
    public Action onBeginFly = static () => { };
    /// <summary>
    /// Read in Awake only: when false, the delay range and duration below are ignored, while the
    /// curve and pickup sound apply either way.
    /// </summary>
    public bool overrideProperties;
    public Vector2 autoflyDelayMinMax = new(DEFAULT_DELAY_MIN, DEFAULT_DELAY_MAX);
    public float flyDuration = DEFAULT_FLY_DURATION;
    public AnimationCurve flySpeedCurve = new();
    public string lootPickupSound = "";

    public Action onTargetReachedCallback = static () => { };

    private Vector2 _autoflyDelayMinMax = new(DEFAULT_DELAY_MIN, DEFAULT_DELAY_MAX);
    private float _flyDuration = DEFAULT_FLY_DURATION;
    private float _gravityMultiplier = 3f;
    private float _autoflyDelay;
    private bool _flying;
    private float _flyTimer;
    private float _lifetime;
    private Vector3 _autoflyStartPos;
    private int _amount;
    private GameObject? _flyTarget;
    private Rigidbody? _rb;
    private Collider? _collider;

    // What a spawn asked for on arrival, kept on the instance so no callback is made per stack.
    private Template<Loot>? _template;
    private bool _claim;
    private readonly Action _arrivalAction;

    public Loot() => _arrivalAction = ReturnAndClaim;

    public int Amount => _amount;
    public bool Flying => _flying;
    public float AutoflyDelay => _autoflyDelay;
    public float FlyDuration => _flyDuration;
    public Rigidbody? Body => _rb;

    protected override void Awake()
    {
        if (overrideProperties)
        {
            _autoflyDelayMinMax = autoflyDelayMinMax;
            _flyDuration = flyDuration;
        }
        // Rolled here and not in Spawn, so throwing the instance again does not pick a new delay.
        _autoflyDelay = GameRandom.Range(_autoflyDelayMinMax.X, _autoflyDelayMinMax.Y);
        _rb = GetComponent<Rigidbody>();
        _collider = GetComponentInChildren<Collider>(includeInactive: true);
    }

    /// <summary>One stack of <paramref name="type"/> at <paramref name="pos"/> that flies to <paramref name="flyTarget"/>; none when the type has no loot template.</summary>
    public static Loot? Spawn(LootElement.Type type, Vector3 pos, GameObject? flyTarget, int amount, bool claim, Vector3 throwForce)
    {
        var entry = The.Resources?.database.GetLoot(type);
        var template = entry != null ? LootModels.LootTemplate(entry.template) : null;
        if (template == null) return null;
        var loot = PoolManager.Spawn(template, 1, 1);
        loot._amount = amount;
        loot.Spawn(pos, flyTarget, throwForce);
        loot._template = template;
        loot._claim = claim;
        // Overwritten on each spawn, so a caller that sets its own callback afterwards replaces
        // the return to the pool and the claim.
        loot.onTargetReachedCallback = loot._arrivalAction;
        return loot;
    }

    private void Spawn(Vector3 pos, GameObject? flyTarget, Vector3 throwForce)
    {
        _flyTarget = flyTarget;
        _rb = GetComponent<Rigidbody>();
        GameObject.SetActive(true);
        Transform.SetPositionAndRotation(pos, Quaternion.Identity);
        Transform.LocalScale = Vector3.One;
        if (_rb == null) return;
        // A throw shorter than 0.00001 counts as none and gets a random pop. With gravity Y at
        // -9.81 the upward speed is 0.3 to 0.5 times 29.43, about 8.8 to 14.7.
        if (throwForce.LengthSquared() < 1e-10f)
        {
            float gy = World.Physics.Gravity.Y;
            _rb.AddForce(Vector3.UnitY * (GameRandom.Range(0.3f, 0.5f) * (-gy * _gravityMultiplier)), ForceMode.VelocityChange);
            var turned = Vector3.Transform(Transform.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameRandom.Range(0f, 360f) * Quat.DEG_TO_RAD));
            // gy is negative, which only reverses a heading that is already random over the full
            // circle.
            _rb.AddForce(turned * (GameRandom.Range(0.1f, 0.4f) * gy), ForceMode.VelocityChange);
        }
        else
        {
            _rb.AddForce(throwForce, ForceMode.VelocityChange);
        }
        // A tumble on the way out makes the pop read as a throw.
        _rb.AngularVelocity = new Vector3(GameRandom.Range(-4f, 4f), GameRandom.Range(-8f, 8f), GameRandom.Range(-4f, 4f));
    }

    protected override void OnEnable()
    {
        _flying = false;
        _flyTimer = 0f;
        _lifetime = 0f;
    }

    protected override void OnDisable()
    {
        // Undoes what StartFlying did to the body and collider; left kinematic, the next throw
        // would not move it.
        if (_rb != null)
        {
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
            _rb.IsKinematic = false;
        }
        if (_collider != null) _collider.Enabled = true;
    }

    protected override void FixedUpdate()
    {
        if (!_flying && _rb != null) _rb.AddForce(World.Physics.Gravity * _gravityMultiplier, ForceMode.Force);
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        _lifetime += dt;
        if (_flying)
        {
            // Tested before the division below, so a zero duration arrives at once. With 0.35 s
            // and 0.1 s frames the stack moves at timer 0, 0.1, 0.2 and 0.3, then arrives at 0.4
            // from wherever the last step left it.
            if (_flyTimer >= _flyDuration)
            {
                Arrive();
                return;
            }
            float p = Math.Clamp(flySpeedCurve.Evaluate(_flyTimer / _flyDuration), 0f, 1f);
            // Read anew each frame to follow a moving target; without one the stack stays at its
            // start point and still arrives, so a claim is still paid.
            var target = _flyTarget ? _flyTarget!.Transform.Position : _autoflyStartPos;
            Transform.Position = _autoflyStartPos + (target - _autoflyStartPos) * p;
            _flyTimer += dt;
        }
        if (!_flying && _lifetime >= _autoflyDelay) StartFlying();
    }

    private void StartFlying()
    {
        _flying = true;
        onBeginFly();
        // Taken after onBeginFly, so a handler that moves the stack also moves the start of the
        // flight.
        _autoflyStartPos = Transform.Position;
        if (_rb != null)
        {
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
            // Kinematic, so forces and gravity do not compete with the positions Update writes.
            _rb.IsKinematic = true;
        }
        if (_collider != null) _collider.Enabled = false;
        ResourceSounds.Play3D(ResourceSounds.LOOT_START_FLY, _autoflyStartPos);
    }

    private void Arrive()
    {
        ResourceSounds.Play3D(lootPickupSound, Transform.Position);
        The.Player?.character?.PlayLootPickupVFX();
        // _flying stays set, so the callback must take the stack out of play, or the next Update
        // arrives again.
        onTargetReachedCallback();
    }

    private void ReturnAndClaim()
    {
        if (_template != null) PoolManager.ReturnObjectToPool(_template, this, 0f);
        // Reads lootType and _amount after the return to the pool, so OnDisable must not clear
        // them.
        if (_claim) LootElement.Claim(new LootElement(lootType, _amount), true);
    }
}
