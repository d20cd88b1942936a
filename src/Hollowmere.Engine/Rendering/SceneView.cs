using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>Everything about a frame's scene that is the same for every mesh: camera, light, fog and the global shader values.</summary>
public readonly record struct SceneView
{
    public Matrix4x4 View { get; init; }
    public Matrix4x4 Projection { get; init; }
    public Vector3 CameraPosition { get; init; }

    public Vector3 SunDirection { get; init; }
    public Color SunColor { get; init; }
    public Color AmbientColor { get; init; }
    public Color FogColor { get; init; }
    public float FogStart { get; init; }
    public float FogEnd { get; init; }

    /// <summary>The masked shader's cut: radius around the world origin, softness of the blend, band colour and half-width.</summary>
    public float Radius { get; init; }
    public float Softness { get; init; }
    public Color BorderColor { get; init; }
    public float BorderWidth { get; init; }

    /// <summary>The global "_LOWQUALITY" keyword: shaders skip fog and the border's shimmer.</summary>
    public bool LowQuality { get; init; }

    /// <summary>Seconds of unscaled time, for effects that move.</summary>
    public float Time { get; init; }
}
