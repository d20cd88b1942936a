/*
 * Chooses an object's look by testing two points of its bounding box against a radius around the
 * world origin: the nearest point and one on the far side. CalculateObjectBounds must fill both
 * points before any radius is tested, and Start calls it only if nobody has yet.
 * UpdateCorruptionState turns a radius into a state, and the overridable SetCorruptionState stores
 * it, raises the callback and toggles the two objects. SetTransitionState shows both looks but
 * leaves the stored state alone, so a later evaluation settles the look.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Persistence;

namespace Hollowmere.Corruption;

/// <summary>
/// Something with a normal and a corrupted look. The controller measures its bounds once and then
/// sets it Normal, Mixed or Corrupted by how far the corruption disc reaches into them.
/// </summary>
public class Corruptable : Component
{
    public enum MaterialType
    {
        MeshSwap = 0,
        TextureSwap = 1,
    }

    public MaterialType materialType = MaterialType.MeshSwap;
    public Action<CorruptionState> onCorruptionStateChanged = static _ => { };
    public GameObject? normalObject;
    public GameObject? corruptedObject;

    /// <summary>
    /// Invalid until the first evaluation, so the first real state counts as a change and reaches
    /// the callback.
    /// </summary>
    private CorruptionState _corruptionState = CorruptionState.Invalid;
    private Bounds _objectBounds;
    private Vector3 _closestPointToCenter;
    private Vector3 _furthestPointFromCenter;
    private bool _boundsKnown;
    private static readonly List<MeshRenderer> RendererBuffer = new();

    public CorruptionState State => _corruptionState;

    protected override void Awake() => SubscribeActions();

    protected override void OnDestroy() => UnsubscribeActions();

    protected override void Start()
    {
        if (!_boundsKnown) CalculateObjectBounds();
        UpdateCorruptionState(CorruptionController.RadiusAt(SaveController.data.corruptionLevel));
        Init();
    }

    protected virtual void Init() { }
    protected virtual void SubscribeActions() { }
    protected virtual void UnsubscribeActions() { }

    public virtual void UpdateCorruptionState(float radius)
    {
        var state = CorruptionState.Normal;
        // The far point goes first, because once it is inside the whole object counts as covered.
        // With the near point 11 from the origin and the far one 13, radius 8 gives Normal, 12
        // gives Mixed and 16 gives Corrupted.
        if (InRadius(_furthestPointFromCenter, radius)) state = CorruptionState.Corrupted;
        else if (InRadius(_closestPointToCenter, radius)) state = CorruptionState.Mixed;
        SetCorruptionState(state);
    }

    protected virtual void SetCorruptionState(CorruptionState state)
    {
        var previous = _corruptionState;
        _corruptionState = state;
        bool meshSwap = materialType == MaterialType.MeshSwap;
        if (state != previous)
        {
            onCorruptionStateChanged(state);
            if (state != CorruptionState.Mixed && meshSwap) The.MaterialManager?.SetMasked(GameObject, false);
        }
        // The toggling below runs even when the state is unchanged, because SetTransitionState may
        // have switched both objects on meanwhile. Evolved matches neither pattern, so it hides
        // both.
        if (!meshSwap) return;
        normalObject?.SetActive(state is CorruptionState.Normal or CorruptionState.Mixed);
        corruptedObject?.SetActive(state is CorruptionState.Mixed or CorruptionState.Corrupted);
    }

    /// <summary>Both looks at once, cut by the shaders along the spreading border.</summary>
    public void SetTransitionState()
    {
        if (materialType != MaterialType.MeshSwap) return;
        normalObject?.SetActive(true);
        corruptedObject?.SetActive(true);
        The.MaterialManager?.SetMasked(GameObject, true);
    }

    /// <summary>The normal look's box: local mesh bounds merged, centre placed in the world.</summary>
    public void CalculateObjectBounds()
    {
        _boundsKnown = true;
        RendererBuffer.Clear();
        normalObject?.GetComponentsInChildren(RendererBuffer, includeInactive: true);
        bool first = true;
        var box = default(Bounds);
        for (int i = 0; i < RendererBuffer.Count; i++)
        {
            var mesh = RendererBuffer[i].Mesh;
            if (mesh == null) continue;
            // The first mesh replaces the empty box; merging into that box would stretch the
            // result to the local origin.
            box = first ? mesh.Bounds : box.Encapsulate(mesh.Bounds);
            first = false;
        }
        RendererBuffer.Clear();
        _objectBounds = new Bounds(Transform.TransformPoint(box.Center), box.Extents);
        _closestPointToCenter = _objectBounds.ClosestPoint(Vector3.Zero);

        var c = _objectBounds.Center;
        // A centre at the origin has no direction, and normalizing it would give NaN.
        var dir = c.Length() > 1e-5f ? Vector3.Normalize(c) : Vector3.Zero;
        dir.Y = 0f;
        float far = c.LengthSquared() + _objectBounds.Extents.LengthSquared();
        // Clamping a point far out along the direction back into the box lands on its outer side:
        // centre (12, 0, 0) with extents of 1 gives far = 147 and the point (13, 0, 0).
        _furthestPointFromCenter = _objectBounds.ClosestPoint(dir * far);
    }

    public CorruptionState GetCorruptionStateByRadius(float radius)
    {
        if (!AnyPointInRadius(radius)) return CorruptionState.Normal;
        return BothPointsInRadius(radius) ? CorruptionState.Corrupted : CorruptionState.Mixed;
    }

    public bool AnyPointInRadius(float radius) => InRadius(_closestPointToCenter, radius) || InRadius(_furthestPointFromCenter, radius);

    public bool BothPointsInRadius(float radius) => InRadius(_closestPointToCenter, radius) && InRadius(_furthestPointFromCenter, radius);

    public Vector3 GetClosestPointToCenter() => _closestPointToCenter;

    public Vector3 GetFurthestPointFromCenter() => _furthestPointFromCenter;

    /// <summary>The first level whose disc covers the whole object; -1 if none does.</summary>
    protected int CalculateCorruptedAtLevel()
    {
        // The radii ascend, so the first hit is the lowest level. Level 0 never matches, since its
        // radius of 0 fails the strict test.
        var radii = CorruptionController.CorruptionRadii;
        for (int i = 0; i < radii.Length; i++)
            if (BothPointsInRadius(radii[i])) return i;
        return -1;
    }

    // Strict: a point exactly on the border is still outside.
    private static bool InRadius(Vector3 p, float radius) => p.LengthSquared() < radius * radius;
}
