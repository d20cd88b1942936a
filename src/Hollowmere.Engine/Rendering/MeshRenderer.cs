using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Draws a mesh with one material per sub-mesh while enabled and active. The materials are shared
/// by reference; <see cref="Material"/> gives this renderer its own copy on first use, as code
/// that tints one object expects. Swapping <see cref="Mesh"/> at run time takes effect next frame.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> Live = new(256);

    private Material[] _materials = [];
    private bool _ownsFirstMaterial;
    private int _boundsTransformVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _worldBounds;

    public Mesh? Mesh { get; set; }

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

    protected override void OnEnable() => Live.Add(this);
    protected override void OnDisable() => Live.Remove(this);
}
