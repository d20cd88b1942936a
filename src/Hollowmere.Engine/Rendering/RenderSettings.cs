using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>The scene's light and fog: a warm sun from the upper left and slightly in front, a sky-blue ambient, fog towards the sea.</summary>
public static class RenderSettings
{
    public static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));

    /// <summary>The direction the sunlight travels (from the sun into the scene).</summary>
    public static Vector3 SunDirection { get; set; } = DefaultSunDirection;

    public static Color SunColor { get; set; } = Color.Hex("#FFF1D6");
    public static float SunIntensity { get; set; } = 0.8f;
    public static Color AmbientColor { get; set; } = Color.Hex("#9FC7E8");
    public static float AmbientIntensity { get; set; } = 0.55f;

    public static Color FogColor { get; set; } = Color.Hex("#3BA8C9");

    /// <summary>Distances from the camera where fog starts and where it is full.</summary>
    public static float FogStart { get; set; } = 28f;
    public static float FogEnd { get; set; } = 70f;

    /// <summary>The colour of the glowing band where the two looks of masked materials meet.</summary>
    public static Color BorderColor { get; set; } = Color.Hex("#C86BFF");

    /// <summary>Half the width of that band, in world units.</summary>
    public static float BorderWidth { get; set; } = 0.6f;

    /// <summary>
    /// Objects whose bounds' radius is smaller than this fraction of their distance are not drawn
    /// (at 1280×720 and the play camera's field of view, about 2.5 pixels); the low quality level
    /// uses <see cref="LowQualitySmallCull"/>, which shortens the draw distance of small props.
    /// </summary>
    public static float SmallCull { get; set; } = 0.004f;
    public static float LowQualitySmallCull { get; set; } = 0.011f;

    /// <summary>Level-of-detail distances are multiplied by this at the low quality level.</summary>
    public static float LowQualityLodScale { get; set; } = 0.6f;

    /// <summary>Particle emission (rates and bursts) is multiplied by this at the low quality level.</summary>
    public static float LowQualityParticles { get; set; } = 0.5f;

    public static void Reset()
    {
        LowQualityParticles = 0.5f;
        SmallCull = 0.004f;
        LowQualitySmallCull = 0.011f;
        LowQualityLodScale = 0.6f;
        SunDirection = DefaultSunDirection;
        SunColor = Color.Hex("#FFF1D6");
        SunIntensity = 0.8f;
        AmbientColor = Color.Hex("#9FC7E8");
        AmbientIntensity = 0.55f;
        FogColor = Color.Hex("#3BA8C9");
        FogStart = 28f;
        FogEnd = 70f;
        BorderColor = Color.Hex("#C86BFF");
        BorderWidth = 0.6f;
    }
}
