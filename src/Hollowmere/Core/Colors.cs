using Hollowmere.Engine.Maths;

namespace Hollowmere.Core;

/// <summary>Named colours shared by several parts of the game.</summary>
public static class Colors
{
    /// <summary>Floating speech texts of animals.</summary>
    public static readonly Color speakGeneric = new(1.00f, 0.86f, 0.46f, 1f);
}
