using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Rendering;
using EngineColor = Hollowmere.Engine.Maths.Color;
using EngineMesh = Hollowmere.Engine.Rendering.Mesh;

namespace Hollowmere.Desktop;

/// <summary>
/// Draws the engine's frames with Raylib: meshes through the three GLSL 330 programs with
/// uniforms set from cached locations, text through the font cache, rectangles through Raylib's
/// 2D batch. The world is left-handed and front faces wind clockwise, which OpenGL calls back
/// faces, so the scene culls OpenGL's front faces and restores the default for 2D.
/// </summary>
internal sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int CULL_FRONT = 0, CULL_BACK = 1;

    private readonly GpuProgram _lit, _masked, _unlit;
    private readonly List<GpuMesh> _uploaded = new(256);
    private readonly FontCache _fonts = new();
    private bool _inTransparent;
    private RenderTexture2D _capture;
    private bool _capturing;
    private string? _capturePath;

    public RaylibRenderBackend()
    {
        _lit = new GpuProgram(Shaders.LIT, "LIT");
        _masked = new GpuProgram(Shaders.MASKED, "MASKED");
        _unlit = new GpuProgram(Shaders.UNLIT, "UNLIT");
    }

    /// <summary>The glyph atlases, shared with the UI renderer and the text measurer.</summary>
    internal FontCache Fonts => _fonts;

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>Makes the next frame render into an off-screen image that <see cref="EndFrame"/> saves to <paramref name="pngPath"/>.</summary>
    public void CaptureNextFrame(string pngPath)
    {
        _capturePath = pngPath;
        // Each capture reports for itself (F12 may take several in one run).
        Captured = false;
        CaptureError = null;
    }

    /// <summary>Set after a capture: whether the PNG was written, and why not.</summary>
    public string? CaptureError { get; private set; }
    public bool Captured { get; private set; }

    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        if (_capturePath != null)
        {
            _capture = Raylib.LoadRenderTexture(ScreenWidth, ScreenHeight);
            Raylib.BeginTextureMode(_capture);
            _capturing = true;
        }
    }

    public void Clear(EngineColor color) => Raylib.ClearBackground(ToRaylib(color));

    public void BeginScene(in SceneView view)
    {
        // Flush pending 2D so it is not drawn over by, or with the state of, the scene.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CULL_FRONT);
        var viewProj = view.View * view.Projection;
        SetFrameUniforms(_lit, in view, viewProj);
        SetFrameUniforms(_masked, in view, viewProj);
        SetFrameUniforms(_unlit, in view, viewProj);
        _inTransparent = false;
    }

    public void DrawMesh(in DrawItem item)
    {
        var material = item.Material;
        if (material.IsTransparent && !_inTransparent)
        {
            // Blended surfaces test depth but do not write it, so what is behind them stays visible.
            _inTransparent = true;
            Rlgl.DisableDepthMask();
        }
        var gpu = GpuFor(item.Mesh);
        if (item.SubMesh >= gpu.PartCount) return;
        var program = material.Shader switch
        {
            Shaders.MASKED => _masked,
            Shaders.UNLIT => _unlit,
            _ => _lit,
        };
        var shader = program.Shader;
        Raylib.SetShaderValueMatrix(shader, program.Model, item.LocalToWorld);
        if (program.NormalMatrix >= 0)
        {
            var normal = Matrix4x4.Invert(item.LocalToWorld, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            normal.M41 = normal.M42 = normal.M43 = 0f;
            normal.M14 = normal.M24 = normal.M34 = 0f;
            Raylib.SetShaderValueMatrix(shader, program.NormalMatrix, normal);
        }
        SetVec4(shader, program.Color, material.Color);
        if (program.InnerColor >= 0)
        {
            SetVec4(shader, program.InnerColor, material.InnerColor);
            SetFloat(shader, program.InnerRecolor, material.InnerRecolor);
        }
        SetVec3(shader, program.Emission, material.EmissionColor);
        Raylib.DrawMesh(gpu.Part(item.SubMesh), program.Material, Matrix4x4.Identity);
    }

    public void EndScene()
    {
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CULL_BACK);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, EngineColor color) =>
        // Whole pixels keep the glyphs of an exact-size atlas sharp.
        _fonts.Draw(text, new Vector2(MathF.Round(topLeft.X), MathF.Round(ScreenHeight - topLeft.Y)), size, ToRaylib(color));

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => _fonts.Measure(text, size);

    public void FillRect(Vector2 bottomLeft, Vector2 size, EngineColor color, float cornerRadius = 0f)
    {
        var rect = new Rectangle(bottomLeft.X, ScreenHeight - bottomLeft.Y - size.Y, size.X, size.Y);
        float shorter = MathF.Min(size.X, size.Y);
        // Raylib rounds by a fraction of the shorter side.
        if (cornerRadius > 0f && shorter > 0f) Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * cornerRadius / shorter), 8, ToRaylib(color));
        else Raylib.DrawRectangleRec(rect, ToRaylib(color));
    }

    public void EndFrame()
    {
        if (_capturing)
        {
            Raylib.EndTextureMode();
            SaveCapture(_capturePath!);
            _capturing = false;
            _capturePath = null;
            // Show the same frame in the window too.
            var src = new Rectangle(0, 0, _capture.Texture.Width, -_capture.Texture.Height);
            Raylib.DrawTextureRec(_capture.Texture, src, Vector2.Zero, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
        if (_capture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_capture);
            _capture = default;
        }
    }

    private void SaveCapture(string path)
    {
        // GL images start at the bottom row; PNG files at the top.
        var image = Raylib.LoadImageFromTexture(_capture.Texture);
        Raylib.ImageFlipVertical(ref image);
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Captured = Raylib.ExportImage(image, full);
            if (!Captured) CaptureError = $"Raylib could not write '{full}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            CaptureError = $"cannot write '{path}': {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private GpuMesh GpuFor(EngineMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu)
        {
            if (gpu.Version == mesh.Version) return gpu;
            if (gpu.IsDynamic && gpu.PartCount == 1)
            {
                gpu.Refresh(mesh);
                return gpu;
            }
            gpu.Dispose();
            _uploaded.Remove(gpu);
        }
        gpu = new GpuMesh(mesh);
        mesh.BackendHandle = gpu;
        _uploaded.Add(gpu);
        return gpu;
    }

    private static void SetFrameUniforms(GpuProgram p, in SceneView v, in Matrix4x4 viewProj)
    {
        var s = p.Shader;
        Raylib.SetShaderValueMatrix(s, p.ViewProj, viewProj);
        SetVec3(s, p.SunDir, v.SunDirection);
        SetVec3(s, p.SunColor, v.SunColor);
        SetVec3(s, p.Ambient, v.AmbientColor);
        SetVec3(s, p.FogColor, v.FogColor);
        if (p.FogRange >= 0) Raylib.SetShaderValue(s, p.FogRange, new Vector2(v.FogStart, v.FogEnd), ShaderUniformDataType.Vec2);
        SetVec3(s, p.CameraPos, v.CameraPosition);
        SetFloat(s, p.Radius, v.Radius);
        SetFloat(s, p.Softness, v.Softness);
        SetVec3(s, p.BorderColor, v.BorderColor);
        SetFloat(s, p.BorderWidth, v.BorderWidth);
        if (p.LowQuality >= 0) Raylib.SetShaderValue(s, p.LowQuality, v.LowQuality ? 1 : 0, ShaderUniformDataType.Int);
        SetFloat(s, p.Time, v.Time);
    }

    private static void SetFloat(Shader s, int loc, float value)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Float);
    }

    private static void SetVec3(Shader s, int loc, Vector3 value)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Vec3);
    }

    private static void SetVec3(Shader s, int loc, EngineColor c) => SetVec3(s, loc, new Vector3(c.R, c.G, c.B));

    private static void SetVec4(Shader s, int loc, EngineColor c)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        for (int i = 0; i < _uploaded.Count; i++) _uploaded[i].Dispose();
        _uploaded.Clear();
        _fonts.Dispose();
        _lit.Dispose();
        _masked.Dispose();
        _unlit.Dispose();
    }
}
