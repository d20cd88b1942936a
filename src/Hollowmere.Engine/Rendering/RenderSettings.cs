using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>The scene's light and fog: a warm sun from the upper left and slightly in front, a sky-blue ambient, fog towards the sea.</summary>
public static class RenderSettings
{
    // Each world has its own light and fog, so a test's world never sees another's.
    private sealed class Values
    {
        public Vector3 SunDirection = DefaultSunDirection;
        public Color SunColor = Color.Hex("#FFF1D6");
        public float SunIntensity = 0.8f;
        public Color AmbientColor = Color.Hex("#9FC7E8");
        public float AmbientIntensity = 0.55f;
        public Color FogColor = Color.Hex("#3BA8C9");
        public float FogStart = 28f;
        public float FogEnd = 70f;
        public Color BorderColor = Color.Hex("#C86BFF");
        public float BorderWidth = 0.6f;
        public float SmallCull = 0.004f;
        public float LowQualitySmallCull = 0.011f;
        public float LowQualityLodScale = 0.6f;
        public float LowQualityParticles = 0.5f;
    }

    private static Values S => World.Current.Service<Values>();

    public static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));

    /// <summary>The direction the sunlight travels (from the sun into the scene).</summary>
    public static Vector3 SunDirection { get => S.SunDirection; set => S.SunDirection = value; }

    public static Color SunColor { get => S.SunColor; set => S.SunColor = value; }
    public static float SunIntensity { get => S.SunIntensity; set => S.SunIntensity = value; }
    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
    public static float AmbientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }

    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }

    /// <summary>Distances from the camera where fog starts and where it is full.</summary>
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }
    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }

    /// <summary>The colour of the glowing band where the two looks of masked materials meet.</summary>
    public static Color BorderColor { get => S.BorderColor; set => S.BorderColor = value; }

    /// <summary>Half the width of that band, in world units.</summary>
    public static float BorderWidth { get => S.BorderWidth; set => S.BorderWidth = value; }

    /// <summary>
    /// Objects whose bounds' radius is smaller than this fraction of their distance are not drawn
    /// (at 1280×720 and the play camera's field of view, about 2.5 pixels); the low quality level
    /// uses <see cref="LowQualitySmallCull"/>, which shortens the draw distance of small props.
    /// </summary>
    public static float SmallCull { get => S.SmallCull; set => S.SmallCull = value; }
    public static float LowQualitySmallCull { get => S.LowQualitySmallCull; set => S.LowQualitySmallCull = value; }

    /// <summary>Level-of-detail distances are multiplied by this at the low quality level.</summary>
    public static float LowQualityLodScale { get => S.LowQualityLodScale; set => S.LowQualityLodScale = value; }

    /// <summary>Particle emission (rates and bursts) is multiplied by this at the low quality level.</summary>
    public static float LowQualityParticles { get => S.LowQualityParticles; set => S.LowQualityParticles = value; }

    /// <summary>Puts the current world's light, fog and culling back to their defaults.</summary>
    public static void Reset() => World.Current.Replace(new Values());
}
