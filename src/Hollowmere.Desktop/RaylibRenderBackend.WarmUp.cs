using Raylib_cs;

namespace Hollowmere.Desktop;

// A software OpenGL driver compiles a program's machine code for each drawing state the first
// time the program draws in it, which costs tens of milliseconds a time. Left to the game's first
// frame, that frame took a tenth of a second longer; behind the loading screen nobody sees it.
internal sealed unsafe partial class RaylibRenderBackend
{
    private const int WARM_UP_STATES = 2; // opaque (writes depth) and blended (does not)
    private int _warmedUp;
    private uint _warmUpInstance;
    private GpuProgram[]? _warmUpOrder;

    /// <summary>
    /// Draws the next program in the next state once, with a single instance scaled to nothing,
    /// so nothing shows; one a call, so a loading screen spreads them over its frames. Waits for
    /// an uploaded mesh to draw with (the held scene's). False once every program has drawn in
    /// every state.
    /// </summary>
    public bool WarmUpNext()
    {
        // The present quality level's programs first: they are the ones the first frame uses.
        var programs = _warmUpOrder ??= _lowQuality
            ? [_litLow, _maskedLow, _unlit, _lit, _masked]
            : [_lit, _masked, _unlit, _litLow, _maskedLow];
        if (_warmedUp >= programs.Length * WARM_UP_STATES)
        {
            if (_warmUpInstance != 0) Rlgl.UnloadVertexBuffer(_warmUpInstance);
            _warmUpInstance = 0;
            return false;
        }
        GpuMesh? mesh = null;
        foreach (var gpu in _uploaded)
            if (gpu.PartCount > 0 && gpu.DrawCount(0) > 0 && gpu.IsIndexed(0)) { mesh = gpu; break; }
        if (mesh == null) return true;

        var program = programs[_warmedUp / WARM_UP_STATES];
        bool blended = _warmedUp % WARM_UP_STATES == 1;
        _warmedUp++;
        if (_warmUpInstance == 0)
        {
            var nothing = default(Instance); // a zero model matrix: every vertex lands on one point
            _warmUpInstance = Rlgl.LoadVertexBuffer(&nothing, sizeof(Instance), false);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (blended) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CULL_FRONT);
        Rlgl.EnableShader(program.Shader.Id);
        var part = mesh.Part(0);
        Rlgl.EnableVertexArray(part.VaoId);
        Rlgl.EnableVertexBuffer(_warmUpInstance);
        BindInstanceAttributes(0);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.DrawCount(0), null, 1);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CULL_BACK);
        return true;
    }
}
