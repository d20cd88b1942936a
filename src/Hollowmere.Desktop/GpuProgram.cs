/*
 * Builds a shader variant by passing one define to both the vertex and fragment source, and throws
 * if the result is unusable. The uniform locations are then read once into fields, so drawing code
 * need not look them up by name. The owner disposes it to release the shader.
 */
using Raylib_cs;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Desktop;

/// <summary>One compiled shader variant with its per-frame uniform locations looked up once.</summary>
internal sealed class GpuProgram : IDisposable
{
    public GpuProgram(string name, string define)
    {
        Name = name;
        Shader = Raylib.LoadShaderFromMemory(ShaderSource.Vertex(define), ShaderSource.Fragment(define));
        // Raylib hands back its default shader when compiling fails, which passes as valid, so the
        // id is compared as well.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; the graphics driver's log above says why.");

        // Loc reads Shader and Name, so both must be set before this.
        ViewProj = Loc("uViewProj");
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
        Time = Loc("uTime");
    }

    public string Name { get; }
    public Shader Shader { get; }

    public readonly int ViewProj, SunDir, SunColor, Ambient, FogColor, FogRange, CameraPos;
    public readonly int Radius, Softness, BorderColor, BorderWidth, Time;

    private int Loc(string uniform)
    {
        // A missing uniform gives -1, which is stored as it is.
        int loc = Raylib.GetShaderLocation(Shader, uniform);
        // The compiler drops uniforms a variant does not use (the unlit one has no sun); that is expected.
        if (loc < 0 && uniform == "uViewProj") Log.Warning($"[Render] {Name} shader has no {uniform}.");
        return loc;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
