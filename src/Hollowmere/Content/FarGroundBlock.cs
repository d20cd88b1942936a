using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// Two by two neighbouring ground tiles drawn as one mesh while all of them are far enough for
/// their coarse copies and wholly on one side of the corruption's border: the same triangles in
/// one draw instead of four. A software renderer pays for every draw call, and from the pulled-back
/// camera the ground is a hundred and more tiles. The tiles and the block decide from the same
/// camera position, so in any frame exactly one of the two shows.
/// </summary>
public sealed class FarGroundBlock
{
    private readonly MeshRenderer[] _tiles;
    private readonly MeshRenderer _block;
    private Vector3 _eye = new(float.NaN);
    private float _scale, _radius;
    private bool _merged;

    public FarGroundBlock(MeshRenderer block, MeshRenderer[] tiles)
    {
        _block = block;
        _tiles = tiles;
        block.BeforeDraw = () => block.Visible = Merged();
        foreach (var tile in tiles) tile.BeforeDraw = () => tile.Visible = !Merged();
    }

    public MeshRenderer Block => _block;

    /// <summary>Whether the block shows in place of its tiles for the main camera as it stands now.</summary>
    public bool Merged()
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        var eye = camera.Transform.Position;
        float scale = SceneRenderer.LodScale;
        float radius = ShaderGlobals.GetFloat(ShaderGlobals.RADIUS);
        if (eye == _eye && scale == _scale && radius == _radius) return _merged;
        _eye = eye;
        _scale = scale;
        _radius = radius;
        _merged = SceneRenderer.MaskSideOf(_block.WorldBounds) != MaskLook.Both;
        foreach (var tile in _tiles)
        {
            // The renderer measures from the camera to the tile's centre to choose its coarse copy.
            float far = tile.LodDistance * scale;
            if (tile.LodMesh == null || Vector3.DistanceSquared(eye, tile.WorldBounds.Center) <= far * far) _merged = false;
        }
        return _merged;
    }

    /// <summary>The coarse copies of the tiles as one mesh, each triangle with its own normal (the gap fillers' are upright).</summary>
    public static Mesh Merge(string name, IReadOnlyList<Mesh> farTiles)
    {
        int count = 0;
        foreach (var m in farTiles) count += m.VertexCount;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Engine.Maths.Color[count];
        int at = 0;
        foreach (var m in farTiles)
        {
            m.Positions.CopyTo(positions, at);
            m.Normals.CopyTo(normals, at);
            m.Colors.CopyTo(colors, at);
            at += m.VertexCount;
        }
        return new Mesh(name, positions, normals, colors);
    }
}
