using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Draws a mesh with one material per sub-mesh while enabled and active. The materials are shared
/// by reference; <see cref="Material"/> gives this renderer its own copy on first use, as code
/// that tints one object expects. Swapping <see cref="Mesh"/> at run time takes effect next frame.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static List<MeshRenderer> Live => World.Current.Service<EnabledList<MeshRenderer>>().Items;

    private Material[] _materials = [];
    private bool _ownsFirstMaterial;
    private int _boundsTransformVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _worldBounds;
    private Mesh? _mesh;
    private int _normalTransformVersion = -1;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;

    public Mesh? Mesh
    {
        get => _mesh;
        set => Hold(ref _mesh, value);
    }

    // Counted so the backend can free a mesh's buffers once nothing draws it.
    private static void Hold(ref Mesh? slot, Mesh? value)
    {
        if (value == slot) return;
        value?.AddUser();
        slot?.RemoveUser();
        slot = value;
    }

    /// <summary>
    /// A copy of <see cref="Mesh"/> with fewer triangles, drawn in its place at every distance
    /// while the low quality level is in force: small figures and props, many of which show at
    /// once, where a software renderer pays for every triangle on one thread. The distance
    /// levels below still apply to it.
    /// </summary>
    public Mesh? LowQualityMesh
    {
        get => _lowQualityMesh;
        set => Hold(ref _lowQualityMesh, value);
    }

    private Mesh? _lowQualityMesh;

    /// <summary>
    /// A cheaper mesh drawn instead of <see cref="Mesh"/> once the camera is farther than
    /// <see cref="LodDistance"/> from the object (small props seen from afar).
    /// </summary>
    public Mesh? LodMesh
    {
        get => _lodMesh;
        set => Hold(ref _lodMesh, value);
    }

    private Mesh? _lodMesh;

    public float LodDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// A coarser mesh still, drawn beyond <see cref="DistantLodDistance"/> (the whole island seen
    /// from the level-up camera, where a prop covers a few pixels).
    /// </summary>
    public Mesh? DistantLodMesh
    {
        get => _distantLodMesh;
        set => Hold(ref _distantLodMesh, value);
    }

    private Mesh? _distantLodMesh;

    public float DistantLodDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// The inverse transpose of the placement without its translation, which turns normals into
    /// world space; worked out again only when the transform changed.
    /// </summary>
    public Matrix4x4 NormalMatrix
    {
        get
        {
            if (_normalTransformVersion != Transform.Version)
            {
                var m = Transform.LocalToWorldMatrix;
                _normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
                _normalMatrix.M41 = _normalMatrix.M42 = _normalMatrix.M43 = 0f;
                _normalMatrix.M14 = _normalMatrix.M24 = _normalMatrix.M34 = 0f;
                _normalMatrix.M44 = 1f;
                _normalTransformVersion = Transform.Version;
            }
            return _normalMatrix;
        }
    }

    /// <summary>The materials in slot order; assign a new array to change them (the renderer keeps it).</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value ?? [];
            _ownsFirstMaterial = false;
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null) _materials = [];
            else if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
            _ownsFirstMaterial = false;
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first access.</summary>
    public Material? Material
    {
        get
        {
            if (_materials.Length == 0) return null;
            if (!_ownsFirstMaterial)
            {
                _materials[0] = new Material(_materials[0]);
                _ownsFirstMaterial = true;
            }
            return _materials[0];
        }
    }

    /// <summary>Skipped by the renderer while false, without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Called by the scene renderer in each drawn frame before it looks at this renderer, for a mesh built for the view (particles); it may change <see cref="Visible"/>.</summary>
    public Action? BeforeDraw;

    /// <summary>The mesh's bounds around the object in world space.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, default);
            if (_boundsTransformVersion != Transform.Version || _boundsMesh != mesh || mesh.IsDynamic)
            {
                _worldBounds = mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
                _boundsTransformVersion = Transform.Version;
                _boundsMesh = mesh;
            }
            return _worldBounds;
        }
    }

    /// <summary>The renderers that are enabled and active now, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> EnabledRenderers => Live;

    /// <summary>The renderers of a scene that a background load holds back, drawn once it takes over.</summary>
    public static IReadOnlyList<MeshRenderer> HeldRenderers => World.Current.Service<EnabledList<MeshRenderer>>().Held;

    protected override void OnEnable() => World.Service<EnabledList<MeshRenderer>>().Add(this);
    protected override void OnDisable() => World.Service<EnabledList<MeshRenderer>>().Remove(this);

    // Also for a renderer that never woke (on an object that stayed inactive): its meshes were
    // counted when they were set, and a mesh's buffers are freed only when no renderer counts it.
    internal override void Release()
    {
        Mesh = null;
        LowQualityMesh = null;
        LodMesh = null;
        DistantLodMesh = null;
    }
}
