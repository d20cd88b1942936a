using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Tweens;
using Hollowmere.Persistence;
using Hollowmere.Player;

namespace Hollowmere.Corruption;

/// <summary>
/// The corruption disc around the world origin. Its scene object is scaled to the disc's diameter,
/// so the unit trigger sphere on it grows with the radius; the radius goes to the shaders every
/// frame and every corruptable is set by it once the spread has settled.
/// </summary>
public sealed class CorruptionController : Component
{
    /// <summary>The corruption's radius by level: none at level 0, then 4n + 4.</summary>
    public static readonly float[] CorruptionRadii = [0, 8, 12, 16, 20, 24, 28, 32, 36, 40, 44, 48, 52, 56, 60, 64, 68, 72];

    public static readonly string GLOBAL_SHADER_RADIUS_ID = ShaderGlobals.RADIUS;
    public static readonly string GLOBAL_SHADER_SOFTNESS_ID = ShaderGlobals.SOFTNESS;

    public float animSpeed = 0.4f;
    public float corruptionSoftness = 0.1f;
    // The regular spread rushes out and settles; the reconstruction one starts slow, like a held breath let go.
    public AnimationCurve spreadCurve = new(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f, 0f, 0f));
    public AnimationCurve spreadCurveReconstruction = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.4f, 0f));

    private Corruptable[] _corruptables = [];
    private readonly List<ICameraRevealObject> _toReveal = new();
    private Action? _evaluateAll;

    /// <summary>The radius of a level, clamped into the table.</summary>
    public static float RadiusAt(int level) => CorruptionRadii[Math.Clamp(level, 0, CorruptionRadii.Length - 1)];

    /// <summary>The level last set.</summary>
    public int Level { get; private set; }

    /// <summary>The disc's current radius, also while it spreads.</summary>
    public float Radius => Transform.LocalScale.X * 0.5f;

    public IReadOnlyList<Corruptable> Corruptables => _corruptables;

    protected override void Awake()
    {
        var trigger = GameObject.GetComponent<SphereCollider>() ?? GameObject.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        Transform.LocalScale = Vector3.Zero;

        var found = new List<Corruptable>();
        if (GameObject.Scene != null) GameObject.Scene.FindComponents(found);
        _corruptables = found.ToArray();
        for (int i = 0; i < _corruptables.Length; i++) _corruptables[i].CalculateObjectBounds();
        _evaluateAll = EvaluateAll;
    }

    protected override void Update()
    {
        ShaderGlobals.SetFloat(GLOBAL_SHADER_SOFTNESS_ID, corruptionSoftness);
        ShaderGlobals.SetFloat(GLOBAL_SHADER_RADIUS_ID, Radius);
    }

    public void SetCorruptionLevel(int level, bool animated, bool reconstruction)
    {
        Level = level;
        float target = 2f * RadiusAt(level);
        if (animated)
        {
            Transform.KillTweens();
            Transform.TweenScale(new Vector3(target), animSpeed)
                .SetEase(reconstruction ? spreadCurveReconstruction : spreadCurve)
                .OnComplete(_evaluateAll!);
            MarkTransitions();
        }
        else
        {
            // No transition marking here: nothing spreads, and a mark after the evaluation would leave
            // both looks of the outer ring standing for good.
            Transform.LocalScale = new Vector3(target);
            EvaluateAll();
        }
    }

    private void EvaluateAll()
    {
        float radius = RadiusAt(SaveController.data.corruptionLevel);
        for (int i = 0; i < _corruptables.Length; i++)
            if (_corruptables[i] != null) _corruptables[i].UpdateCorruptionState(radius);
    }

    private void MarkTransitions()
    {
        int saved = Math.Clamp(SaveController.data.corruptionLevel, 0, CorruptionRadii.Length - 1);
        float before = CorruptionRadii[Math.Max(saved - 1, 0)], now = CorruptionRadii[saved];
        for (int i = 0; i < _corruptables.Length; i++)
        {
            var c = _corruptables[i];
            if (c == null || c.State == CorruptionState.Evolved) continue;
            if (c.GetCorruptionStateByRadius(before) != c.GetCorruptionStateByRadius(now)) c.SetTransitionState();
        }
    }

    /// <summary>Queues an object for the next reveal pan, besides those the world registry names.</summary>
    public void AddToReveal(ICameraRevealObject obj) => _toReveal.Add(obj);

    /// <summary>
    /// What the current level reveals: the world registry's lists (tool stands, buildings, and
    /// the rest in their order), then anything queued since the last call.
    /// </summary>
    public List<ICameraRevealObject> GetObjectsToBeRevealed()
    {
        var list = The.WorldController?.GetObjectsToReveal() ?? new List<ICameraRevealObject>();
        list.AddRange(_toReveal);
        _toReveal.Clear();
        return list;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Layer != PlayerTemplate.PLAYER_LAYER) return;
        The.Sounds?.OnPlayerEnterCorruptionZone();
        GameEvents.RaisePlayerEnteredCorruption();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Layer != PlayerTemplate.PLAYER_LAYER) return;
        The.Sounds?.OnPlayerExitCorruptionZone();
        GameEvents.RaisePlayerLeftCorruption();
    }
}
