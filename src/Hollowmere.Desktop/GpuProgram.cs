using Raylib_cs;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Desktop;

/// <summary>One compiled shader variant with its uniform locations looked up once.</summary>
internal sealed class GpuProgram : IDisposable
{
    public GpuProgram(string engineShaderName, string define)
    {
        Name = engineShaderName;
        Shader = Raylib.LoadShaderFromMemory(ShaderSource.VERTEX, ShaderSource.Fragment(define));
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {engineShaderName} shader did not compile; the graphics driver's log above says why.");
        // Raylib's mesh drawing wants a material; its shader is the only part that matters here.
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;

        Model = Loc("uModel");
        NormalMatrix = Loc("uNormalMatrix");
        ViewProj = Loc("uViewProj");
        Color = Loc("uColor");
        InnerColor = Loc("uInnerColor");
        InnerRecolor = Loc("uInnerRecolor");
        Emission = Loc("uEmission");
        SunDir = Loc("uSunDir");
        SunColor = Loc("uSunColor");
        Ambient = Loc("uAmbient");
        FogColor = Loc("uFogColor");
        FogRange = Loc("uFogRange");
        CameraPos = Loc("uCameraPos");
        Radius = Loc("uRadius");
        Softness = Loc("uSoftness");
        BorderColor = Loc("uBorderColor");
        BorderWidth = Loc("uBorderWidth");
        LowQuality = Loc("uLowQuality");
        Time = Loc("uTime");
    }

    public string Name { get; }
    public Shader Shader { get; }
    public Material Material;

    public readonly int Model, NormalMatrix, ViewProj, Color, InnerColor, InnerRecolor, Emission;
    public readonly int SunDir, SunColor, Ambient, FogColor, FogRange, CameraPos;
    public readonly int Radius, Softness, BorderColor, BorderWidth, LowQuality, Time;

    private int Loc(string uniform)
    {
        int loc = Raylib.GetShaderLocation(Shader, uniform);
        // The compiler drops uniforms a variant does not use (the unlit one has no sun); that is expected.
        if (loc < 0 && uniform is "uModel" or "uViewProj") Log.Warning($"[Render] {Name} shader has no {uniform}.");
        return loc;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
