using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>One sub-mesh of one renderer that survived culling, with its material and placement.</summary>
public struct DrawItem
{
    public MeshRenderer Renderer;
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 LocalToWorld;

    /// <summary>Squared distance from the camera to the bounds' centre, for sorting.</summary>
    public float DistanceSquared;
}
