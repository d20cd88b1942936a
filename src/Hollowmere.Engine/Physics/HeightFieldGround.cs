using System.Numerics;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// Ground from a grid of heights, interpolated across each cell. Ground below
/// <see cref="WalkableAbove"/> (the sea floor round the island) still stops falling things but is
/// not walkable, so the character and agents keep to the land.
/// </summary>
public sealed class HeightFieldGround : IGroundSurface
{
    private readonly float[] _heights;

    /// <param name="minX">World x of the first column of samples.</param>
    /// <param name="minZ">World z of the first row of samples.</param>
    /// <param name="spacing">Distance between neighbouring samples.</param>
    /// <param name="countX">Samples along x (at least 2).</param>
    /// <param name="countZ">Samples along z (at least 2).</param>
    /// <param name="heights">Row-major heights, index = z × countX + x.</param>
    public HeightFieldGround(float minX, float minZ, float spacing, int countX, int countZ, float[] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "Height field spacing must be above 0.");
        if (countX < 2 || countZ < 2) throw new ArgumentException($"A height field needs at least 2 × 2 samples, not {countX} × {countZ}.");
        if (heights.Length != countX * countZ)
            throw new ArgumentException($"A {countX} × {countZ} height field needs {countX * countZ} heights, got {heights.Length}.", nameof(heights));
        MinX = minX;
        MinZ = minZ;
        Spacing = spacing;
        CountX = countX;
        CountZ = countZ;
        _heights = heights;
    }

    /// <summary>A flat square of ground of side <paramref name="size"/> centred on the origin.</summary>
    public static HeightFieldGround Flat(float size, float height = 0f) =>
        new(-size * 0.5f, -size * 0.5f, size, 2, 2, [height, height, height, height]);

    public float MinX { get; }
    public float MinZ { get; }
    public float Spacing { get; }
    public int CountX { get; }
    public int CountZ { get; }
    public float MaxX => MinX + (CountX - 1) * Spacing;
    public float MaxZ => MinZ + (CountZ - 1) * Spacing;

    /// <summary>Ground lower than this is not walkable.</summary>
    public float WalkableAbove { get; set; } = float.NegativeInfinity;

    public bool TrySample(float x, float z, out GroundSample sample)
    {
        sample = default;
        float fx = (x - MinX) / Spacing, fz = (z - MinZ) / Spacing;
        if (!(fx >= 0f && fz >= 0f && fx <= CountX - 1 && fz <= CountZ - 1)) return false;
        int ix = Math.Min((int)fx, CountX - 2), iz = Math.Min((int)fz, CountZ - 2);
        float tx = fx - ix, tz = fz - iz;
        int i = iz * CountX + ix;
        float h00 = _heights[i], h10 = _heights[i + 1], h01 = _heights[i + CountX], h11 = _heights[i + CountX + 1];
        float h0 = h00 + (h10 - h00) * tx, h1 = h01 + (h11 - h01) * tx;
        sample.Height = h0 + (h1 - h0) * tz;
        float dx = ((h10 - h00) * (1f - tz) + (h11 - h01) * tz) / Spacing;
        float dz = ((h01 - h00) * (1f - tx) + (h11 - h10) * tx) / Spacing;
        sample.Normal = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
        sample.Walkable = sample.Height >= WalkableAbove;
        return true;
    }
}
