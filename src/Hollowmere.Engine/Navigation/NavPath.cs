using System.Numerics;

namespace Hollowmere.Engine.Navigation;

/// <summary>A path as its corners, start first; owned and reused by its agent.</summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];

    public int CornerCount { get; private set; }
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;
    public Vector3 GetCorner(int index) => (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {CornerCount} corners.");

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }

    internal Vector3 this[int index] => _corners[index];

    /// <summary>Length along the corners from corner <paramref name="from"/> on.</summary>
    internal float Length(int from)
    {
        float sum = 0f;
        for (int i = Math.Max(from, 0) + 1; i < CornerCount; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
        return sum;
    }
}
