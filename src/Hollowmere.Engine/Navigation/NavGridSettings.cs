namespace Hollowmere.Engine.Navigation;

/// <summary>The area, resolution and agent size of a <see cref="NavGrid"/>.</summary>
public sealed class NavGridSettings
{
    public float MinX { get; set; } = -50f;
    public float MinZ { get; set; } = -50f;
    public float SizeX { get; set; } = 100f;
    public float SizeZ { get; set; } = 100f;
    /// <summary>Side of one grid cell in world units.</summary>
    public float CellSize { get; set; } = 0.5f;
    /// <summary>Obstacles are grown by this much, so agents' centres keep this far from them.</summary>
    public float AgentRadius { get; set; } = 0.4f;
    public float AgentHeight { get; set; } = 1.8f;
    public float MaxSlopeAngle { get; set; } = 45f;
    /// <summary>Layers of static colliders that block the surface.</summary>
    public int ObstacleLayers { get; set; } = ~0;
    /// <summary>How far a destination off the surface may be moved onto it and still count as reachable.</summary>
    public float SnapDistance { get; set; } = 3f;

    internal void Validate()
    {
        if (!(CellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "Navigation cell size must be above 0.");
        if (!(SizeX >= CellSize) || !(SizeZ >= CellSize))
            throw new ArgumentOutOfRangeException(nameof(SizeX), $"Navigation area {SizeX} × {SizeZ} must be at least one cell ({CellSize}) wide.");
        if (!(AgentRadius >= 0f) || !(AgentHeight > 0f))
            throw new ArgumentOutOfRangeException(nameof(AgentRadius), $"Navigation agent radius {AgentRadius} must be 0 or more and height {AgentHeight} above 0.");
        long cells = (long)MathF.Ceiling(SizeX / CellSize) * (long)MathF.Ceiling(SizeZ / CellSize);
        if (cells > 4_000_000)
            throw new ArgumentOutOfRangeException(nameof(CellSize), $"Navigation area of {cells} cells is too fine; use larger cells (now {CellSize}).");
    }
}
