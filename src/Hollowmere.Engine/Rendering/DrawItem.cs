using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>One sub-mesh of one renderer that survived culling, with its material and placement.</summary>
public struct DrawItem
{
    public MeshRenderer Renderer;

    /// <summary>The mesh drawn: the renderer's own, or its level-of-detail mesh from afar.</summary>
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 LocalToWorld;

    /// <summary>Turns normals into world space (the renderer's cached inverse transpose).</summary>
    public Matrix4x4 NormalMatrix;

    /// <summary>
    /// The shader actually used: the material's, except that a masked surface lying wholly on one
    /// side of the border is drawn with the plain lit shader in that side's look.
    /// </summary>
    public string Shader;

    /// <summary>Which of a masked material's looks this draw shows.</summary>
    public MaskLook Look;

    /// <summary>Squared distance from the camera to the bounds' centre, for sorting.</summary>
    public float DistanceSquared;
}

/// <summary>Which look of a masked material a draw shows; other materials always show <see cref="Outer"/> (their own colour).</summary>
public enum MaskLook : byte
{
    /// <summary>Both looks, cut along the border in the shader.</summary>
    Both,
    Inner,
    Outer,
}
