/*
 * Uploads one frame's camera, light, fog and border values to a shader program. SetFrameUniforms
 * sends most of them through small typed setters that skip a negative location, so programs with
 * different sets of uniforms can share it. The colour helpers convert between the engine's
 * colours, Raylib's and plain vectors.
 */
using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Rendering;
using EngineColor = Hollowmere.Engine.Maths.Color;

namespace Hollowmere.Desktop;

// The per-frame values every program reads, and the colour conversions they need.
internal sealed partial class RaylibRenderBackend
{
    private static void SetFrameUniforms(GpuProgram p, in SceneView v, in Matrix4x4 viewProj)
    {
        var s = p.Shader;
        Raylib.SetShaderValueMatrix(s, p.ViewProj, viewProj);
        SetVec3(s, p.SunDir, v.SunDirection);
        SetVec3(s, p.SunColor, v.SunColor);
        SetVec3(s, p.Ambient, v.AmbientColor);
        SetVec3(s, p.FogColor, v.FogColor);
        // Fog start and end travel as one Vec2, which has no setter below, so the location check
        // stands here.
        if (p.FogRange >= 0) Raylib.SetShaderValue(s, p.FogRange, new Vector2(v.FogStart, v.FogEnd), ShaderUniformDataType.Vec2);
        SetVec3(s, p.CameraPos, v.CameraPosition);
        SetFloat(s, p.Radius, v.Radius);
        SetFloat(s, p.Softness, v.Softness);
        SetVec3(s, p.BorderColor, v.BorderColor);
        SetFloat(s, p.BorderWidth, v.BorderWidth);
        SetFloat(s, p.Time, v.Time);
    }

    /// <summary>
    /// Raylib gives -1 as the location of a uniform the linked shader does not have.
    /// </summary>
    private static void SetFloat(Shader s, int loc, float value)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Float);
    }

    private static void SetVec3(Shader s, int loc, Vector3 value)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Alpha is dropped, since the uniform takes three floats.
    /// </summary>
    private static void SetVec3(Shader s, int loc, EngineColor c) => SetVec3(s, loc, new Vector3(c.R, c.G, c.B));

    private static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Raylib_cs.Color ToRaylibColor(Vector4 c) => ToRaylib(new EngineColor(c.X, c.Y, c.Z, c.W));
}
