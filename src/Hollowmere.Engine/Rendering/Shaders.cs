namespace Hollowmere.Engine.Rendering;

/// <summary>The shaders every backend provides, by name.</summary>
public static class Shaders
{
    /// <summary>Sunlit, faceted, fogged: the look of the island.</summary>
    public const string LIT = "Lit";

    /// <summary>
    /// Lit, with two looks cut along a circle around the world origin: the inner look inside the
    /// global <see cref="ShaderGlobals.RADIUS"/>, the outer one beyond it, blended over
    /// <see cref="ShaderGlobals.SOFTNESS"/>, with a glowing band at the border. A look whose colour
    /// has zero alpha is cut away, so an object can exist on one side only.
    /// </summary>
    public const string MASKED = "Masked";

    /// <summary>Vertex colour times material colour, no light or fog: particles, shadow blobs, effects.</summary>
    public const string UNLIT = "Unlit";

    public static bool IsKnown(string name) => name is LIT or MASKED or UNLIT;
}
