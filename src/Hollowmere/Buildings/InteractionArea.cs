using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Tweens;
using Hollowmere.Player;

namespace Hollowmere.Buildings;

/// <summary>
/// The patch of ground where the player stands to interact with its owner (a building, a spot, the
/// Kraken). It turns the player's collider entering, staying in and leaving its trigger into three
/// callbacks, and owns the patch's looks: locked or unlocked, passive or active frame, the glow.
/// It decides nothing; owners do.
/// </summary>
public class InteractionArea : Component
{
    public const float GLOW_SCALE_DURATION = 0.25f;
    public const float GLOW_PULSE_DURATION = 0.5f;
    public const float GLOW_PULSE_SCALE = 1.15f;

    public Action OnAreaEnter = static () => { };
    public Action OnAreaStay = static () => { };
    public Action OnAreaExit = static () => { };

    public GameObject? locked;
    public GameObject? unlocked;
    public GameObject? passiveFrame;
    public GameObject? activeFrame;
    public GameObject? unlockAnimation;
    public GameObject? glow;
    public Audio.SoundEffect? enterSound;
    public Audio.SoundEffect? exitSound;
    public Audio.SoundEffect? unlockSound;
    public bool forceTowardsZBack = true;

    private bool _locked;
    private bool _glowEnabled;

    public bool IsLocked => _locked;
    public bool IsGlowEnabled => _glowEnabled;

    protected override void Start()
    {
        ToggleActive(false);
        if (!forceTowardsZBack) return;
        // Areas face the world's back; one authored facing away is turned round so its frame reads the right way.
        var back = Quat.Euler(0f, 0f, -1f);
        if (Quaternion.Dot(Transform.Rotation, back) < 0f)
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    public virtual void ToggleLocked(bool value)
    {
        _locked = value;
        locked?.SetActive(value);
        unlocked?.SetActive(!value);
    }

    public void ToggleActive(bool value)
    {
        activeFrame?.SetActive(value);
        passiveFrame?.SetActive(!value);
    }

    public void ToggleGlow(bool value)
    {
        if (value == _glowEnabled) return;
        _glowEnabled = value;
        if (glow == null) return;
        var tweens = World.Tweens;
        var t = glow.Transform;
        tweens.Kill(t);
        if (value)
        {
            glow.SetActive(true);
            t.LocalScale = Vector3.Zero;
            t.TweenScale(1f, GLOW_SCALE_DURATION).SetEase(Ease.OutBack).SetTarget(t);
            if (t.ChildCount == 0) return;
            var child = t.GetChild(0);
            tweens.Kill(child);
            child.LocalScale = Vector3.One;
            child.TweenScale(GLOW_PULSE_SCALE, GLOW_PULSE_DURATION).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(child);
        }
        else
        {
            var g = glow;
            t.TweenScale(0f, GLOW_SCALE_DURATION).SetEase(Ease.InBack).SetTarget(t).OnComplete(() => g.SetActive(false));
        }
    }

    /// <summary>Plays the unlock effect where the lock stood. The owner unlocks the area itself.</summary>
    public void PlayUnlockAnimation()
    {
        locked?.SetActive(false);
        if (unlockAnimation == null) return;
        if (locked != null) unlockAnimation.Transform.Rotation = locked.Transform.Rotation;
        unlockAnimation.SetActive(true);
        unlockSound?.Play(1f);
    }

    /// <summary>Only the current player's character activates a plain area; followers and animals walk through.</summary>
    public virtual bool CanActivate(Collider other)
    {
        var player = The.Player;
        if (player == null || player.character == null) return false;
        var character = other.GetComponent<Character>();
        return character != null && ReferenceEquals(character, player.character);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (CanActivate(other)) ActivateEnter(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (CanActivate(other)) ActivateStay(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CanActivate(other)) ActivateExit(other);
    }

    public virtual void ActivateEnter(Collider other)
    {
        OnAreaEnter();
        if (_locked) return;
        enterSound?.Play3D(Transform.Position);
        ToggleActive(true);
    }

    public virtual void ActivateStay(Collider other) => OnAreaStay();

    public virtual void ActivateExit(Collider other)
    {
        OnAreaExit();
        if (_locked) return;
        exitSound?.Play3D(Transform.Position);
        ToggleActive(false);
    }
}
