using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under a character, animal or loot stack: it follows the
/// object across the ground (at <see cref="GroundHeight"/>) and does not turn or bob with it.
/// </summary>
public sealed class BlobShadow : Component
{
    // Every shadow of a world shares one disc and one material.
    private sealed class Shared
    {
        public readonly Mesh Disc = new MeshBuilder().Disc(Vector3.Zero, 1f, 16, new Color(0f, 0f, 0f, 0.38f), new Color(0f, 0f, 0f, 0f)).Build("BlobShadow");
        public readonly Material Material = new("BlobShadow", Shaders.UNLIT) { RenderQueue = RenderQueue.TRANSPARENT - 10, DrawnAtLowQuality = false };
    }

    private GameObject? _blob;

    public float Radius { get; set; } = 0.6f;

    /// <summary>The height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; }

    public MeshRenderer? Renderer { get; private set; }

    protected override void Awake()
    {
        var shared = World.Service<Shared>();
        _blob = new GameObject(Name + " Shadow", World);
        Renderer = _blob.AddComponent<MeshRenderer>();
        Renderer.Mesh = shared.Disc;
        Renderer.SharedMaterial = shared.Material;
        Follow();
    }

    protected override void OnEnable() => _blob?.SetActive(true);
    protected override void OnDisable() => _blob?.SetActive(false);

    protected override void LateUpdate() => Follow();

    protected override void OnDestroy()
    {
        if (_blob != null && !_blob.IsDestroyed) World.Destroy(_blob);
    }

    private void Follow()
    {
        if (_blob == null) return;
        var p = Transform.Position;
        // Slightly above the ground so it never flickers into it.
        _blob.Transform.LocalPosition = new Vector3(p.X, GroundHeight + 0.03f, p.Z);
        _blob.Transform.LocalScale = new Vector3(Radius, 1f, Radius);
    }
}
