/*
 * Holds one node of the object hierarchy and turns its local values into world ones on demand.
 * Setters store local values, converting world input through the parent, and call MarkDirty, which
 * flags the node and its descendants; the next world read calls Refresh, which recomputes from the
 * parent's refreshed values. Both halves rest on one rule: everything below a dirty node is dirty,
 * so a clean node has only clean ancestors. SetParent and DetachFromParentSilently change the
 * parent link and the parent's child list together.
 */
using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale against the parent. World
/// values are computed lazily and cached; a change marks the subtree dirty. A transform counts as
/// destroyed together with its object.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Starts true so that the first world read computes the two cached values below, which are
    /// stale while this is set.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    /// <summary>Goes up whenever the world placement of this transform may have changed.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>The direct children in hierarchy order, inactive ones included.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            // The parent's inverse matrix brings the world point into parent space: under an
            // unrotated parent at x = 10 with scale 2, world x = 14 is stored as local x = 2.
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent * local, so the parent's inverse goes on the left to solve
            // for local.
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew a rotated, non-uniformly scaled parent adds.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // Inverted on each read. A matrix with no inverse, such as one with a zero scale,
            // gives identity, so InverseTransformPoint then returns its input unchanged.
            return Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        // Built from the world Y axis and not from the current rotation, so any earlier turn about
        // the up axis is lost.
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        // Both values are stored before this single call, so the subtree is walked at most once.
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection applies rotation
    /// only and so keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Turns the forward axis towards a world point, keeping up as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => Rotation = Quat.LookRotation(worldPoint - Position, worldUp);
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Quat.Euler(eulerDegrees);

    /// <summary>
    /// Multiplying on the left turns about the world axes; Rotate multiplies on the right for the
    /// local ones.
    /// </summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Quat.Euler(eulerDegrees) * Rotation;

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is
    /// kept and the local values change; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent; meeting this node would close a loop, and every walk
        // towards the root would then never end.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own descendant '{parent!.GameObject.Name}'.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // World values must be read before the links change, since they are computed through the
        // old parent.
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's scale undoes what LossyScale multiplies in: world scale
            // 6 under a parent of scale 2 is stored as 3.
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        // Needed even when the local values are kept, because the new parent changes the world
        // placement. It comes after the world reads above, which clear the flag.
        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// A divisor close to zero leaves the value undivided, so no infinity or NaN gets into the
    /// local scale.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// A root takes its index from its scene's root list, or 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent == null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // Clamped against the count after removal: with three children, int.MaxValue becomes 2 and
        // appends at the end. Order does not affect placement, so nothing is marked dirty.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        GameObject.TellLayouts();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with a matching name is taken and the search never backs up, so a
            // later sibling of the same name is not explored.
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Also true for the transform itself, as the walk starts there.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Keeps the local values, which then act as world values, and skips the OnParentChanged call
    /// that SetParent makes.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // When a node is dirty all of its descendants are too, so stop at the first dirty one.
        if (_dirty) return;
        _dirty = true;
        // Counts changes from clean to dirty, so several writes with no world read between them
        // raise it once.
        Version++;
        GameObject.World.TransformVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors are rows here, so the leftmost matrix applies first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's property refreshes the ancestors first, so this node never
            // becomes clean below a dirty one, which MarkDirty's early return depends on.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
