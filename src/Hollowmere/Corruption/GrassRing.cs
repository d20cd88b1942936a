/*
 * Each frame maps the length of the object's scale to a ring radius and a particle cap, and writes
 * both to the two effects, skipping one that isn't set.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Util;

namespace Hollowmere.Corruption;

/// <summary>Two grass effects whose ring radius and density follow the scale of their object.</summary>
public sealed class GrassRing : Component
{
    public ParticleSystem? greenGrass;
    public ParticleSystem? purpleGrass;
    public Vector2 radiusMinMax = new(1f, 8f);
    public (int Min, int Max) maxParticlesMinMax = (40, 400);

    protected override void Update()
    {
        // The length covers all three axes, so a uniform scale of 2 gives about 3.46, not 2.
        float s = Transform.LocalScale.Length();
        float radius = s.Map(1f, 10f, radiusMinMax.X, radiusMinMax.Y);
        int max = (int)MathF.Round(s.Map(1f, 10f, maxParticlesMinMax.Min, maxParticlesMinMax.Max), MidpointRounding.ToEven);
        Apply(greenGrass, radius, max);
        Apply(purpleGrass, radius, max);
    }

    private static void Apply(ParticleSystem? fx, float radius, int max)
    {
        if (fx == null) return;
        fx.ShapeRadius = radius;
        fx.MaxParticles = max;
    }
}
