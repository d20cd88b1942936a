using Hollowmere.Engine.Animation;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Player;
using Hollowmere.Util;

namespace Hollowmere.Corruption;

/// <summary>Dust at the avatar's feet on each step, only on the uncorrupted ground.</summary>
public sealed class PlayFootstepVFX : Component, IAnimationEventReceiver
{
    public const float TRAIL_LIFETIME = 2.5f;
    public const string LEFT_FOOT = nameof(PlayLeftFoot);
    public const string RIGHT_FOOT = nameof(PlayRightFoot);

    public Template<ParticleSystem>? normalTrail;

    private GameObject? _leftFootBone;
    private GameObject? _rightFootBone;

    /// <summary>Puffs made ready at start: a step every third of a second, each kept 2.5 s.</summary>
    public const int PREWARM = 10;

    protected override void Start()
    {
        // Made now rather than one by one in play, so walking allocates nothing.
        if (normalTrail != null && PoolManager.PoolHolder != null) PoolManager.ValidatePool(normalTrail, PREWARM);
    }

    protected override void Awake()
    {
        var body = GameObject.GetComponentInParent<CharacterBody>();
        if (body == null) return;
        _leftFootBone = body.GetBone(CharacterBody.Bone.FootLeft);
        _rightFootBone = body.GetBone(CharacterBody.Bone.FootRight);
    }

    public void OnAnimationEvent(Animator animator, AnimationEvent e)
    {
        if (e.FunctionName == LEFT_FOOT) PlayLeftFoot();
        else if (e.FunctionName == RIGHT_FOOT) PlayRightFoot();
    }

    /// <summary>How many puffs the feet have made.</summary>
    public int Puffs { get; private set; }

    public void PlayLeftFoot() => Play(_leftFootBone);

    public void PlayRightFoot() => Play(_rightFootBone);

    /// <summary>Whether a step at <paramref name="p"/> lands inside the corruption, its border included.</summary>
    public static bool IsInCorruption(Vector3 p)
    {
        int level = The.Cauldron != null ? The.Cauldron.Level : 0;
        float r = CorruptionController.RadiusAt(level);
        return p.LengthSquared() <= r * r;
    }

    private void Play(GameObject? foot)
    {
        if (foot == null || normalTrail == null) return;
        var p = foot.Transform.Position;
        if (IsInCorruption(p)) return;
        var fx = PoolManager.Spawn(normalTrail);
        fx.Transform.Position = p;
        fx.Restart();
        Puffs++;
        // Pooled effects park themselves; anything else goes back on a timer.
        var parks = fx.GetComponent<Content.PooledEffect>();
        if (parks != null) parks.Begin(normalTrail, TRAIL_LIFETIME);
        else PoolManager.ReturnObjectToPool(normalTrail, fx, TRAIL_LIFETIME);
    }
}
