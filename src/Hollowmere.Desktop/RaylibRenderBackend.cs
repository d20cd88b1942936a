using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Hollowmere.Engine.Rendering;
using EngineColor = Hollowmere.Engine.Maths.Color;
using EngineMesh = Hollowmere.Engine.Rendering.Mesh;

namespace Hollowmere.Desktop;

/// <summary>
/// Draws the engine's frames with Raylib: meshes through the GLSL 330 programs, text through the
/// font cache, rectangles through Raylib's 2D batch. Each group of draws the scene renderer hands
/// over becomes one instanced draw: the placements, normal matrices and looks of the whole frame
/// go to one instance buffer, uploaded once at the end of the scene, and the programs' uniforms
/// are set once per frame; the scene is flushed twice on the way, so a software renderer
/// rasterises its first parts while the rest is still being sent, and a finished frame is shown
/// as the next one begins (<see cref="Present"/>), after the game's next step. The world is
/// left-handed and front faces wind clockwise, which OpenGL calls back faces, so the scene culls
/// OpenGL's front faces and restores the default for 2D.
///
/// <see cref="ReferencePass"/> draws the same groups the plain way instead, with Raylib's own
/// mesh drawing and default shader, as the yardstick the frame benchmark compares against.
/// </summary>
internal sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int CULL_FRONT = 0, CULL_BACK = 1;
    private const int GL_FLOAT = 0x1406;
    // Flushes within a frame's scene. Two measured best: each one starts another pass of the
    // renderer over the screen's tiles, so more of them cost more than they let overlap.
    private const int FLUSHES = 2;

    private readonly GpuProgram _lit, _litLow, _masked, _maskedLow, _unlit;
    private readonly List<GpuMesh> _uploaded = new(256);
    private readonly FontCache _fonts = new();
    private readonly Action<EngineMesh> _release;
    private RenderTexture2D _capture;
    private bool _capturing;
    private string? _capturePath;
    private bool _lowQuality;

    // Sized for a busy late-game frame, so that growing them never lands in the middle of play.
    private Instance[] _instances = new Instance[4096];
    private int _instanceCount;
    private uint _instanceBuffer;
    private int _instanceCapacity;
    private Command[] _commands = new Command[1024];
    private int _commandCount;

    private Matrix4x4 _savedProjection, _savedModelView;
    private readonly delegate* unmanaged<void> _flush = GlFlush();
    // A frame sent by EndFrame and not shown yet.
    private bool _framePending;

    /// <summary>One instance of a group: what differs between the copies of a mesh.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Instance
    {
        public Matrix4x4 Model;
        public Vector3 Normal0, Normal1, Normal2;
        public Vector4 Look, Inner, Extra;
    }

    private struct Command
    {
        public GpuProgram Program;
        public Raylib_cs.Mesh Part;
        public int DrawCount;
        public bool Indexed;
        public bool Transparent;
        public int First, Count;
        public Vector4 ReferenceColor;
    }

    public RaylibRenderBackend()
    {
        _lit = new GpuProgram(Shaders.LIT, "LIT");
        _litLow = new GpuProgram(Shaders.LIT + " (low)", "LIT_LOW");
        _masked = new GpuProgram(Shaders.MASKED, "MASKED");
        _maskedLow = new GpuProgram(Shaders.MASKED + " (low)", "MASKED_LOW");
        _unlit = new GpuProgram(Shaders.UNLIT, "UNLIT");
        _release = Release;
        if (_flush == null) Hollowmere.Engine.Diagnostics.Log.Warning(NO_EARLY_FLUSH);
    }

    internal const string NO_EARLY_FLUSH = "[Renderer] no glFlush found in Raylib or the GL library: each frame's scene goes to the renderer in one piece.";

    /// <summary>The glyph atlases, shared with the UI renderer and the text measurer.</summary>
    internal FontCache Fonts => _fonts;

    /// <summary>GPU meshes held now; they are freed when their engine mesh is no longer used.</summary>
    public int UploadedMeshCount => _uploaded.Count;

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    public void BeginFrame()
    {
        Present();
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
        EngineMesh.TakeUnused(_release);
        // Flush pending 2D so it is not drawn over by, or with the state of, the scene.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CULL_FRONT);
        _lowQuality = view.LowQuality;
        _instanceCount = 0;
        _commandCount = 0;
        if (ReferencePass)
        {
            _savedProjection = Rlgl.GetMatrixProjection();
            _savedModelView = Rlgl.GetMatrixModelview();
            // Raylib's matrices multiply column vectors; the engine's multiply row vectors.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
            return;
        }
        var viewProj = view.View * view.Projection;
        if (_lowQuality)
        {
            SetFrameUniforms(_litLow, in view, viewProj);
            SetFrameUniforms(_maskedLow, in view, viewProj);
        }
        else
        {
            SetFrameUniforms(_lit, in view, viewProj);
            SetFrameUniforms(_masked, in view, viewProj);
        }
        SetFrameUniforms(_unlit, in view, viewProj);
    }

    public void DrawBatch(ReadOnlySpan<DrawItem> items)
    {
        ref readonly var first = ref items[0];
        var gpu = GpuFor(first.Mesh);
        if (first.SubMesh >= gpu.PartCount || gpu.DrawCount(first.SubMesh) == 0) return;
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        EnsureInstances(_instanceCount + items.Length);
        ref var command = ref _commands[_commandCount++];
        command.Program = first.Shader switch
        {
            Shaders.MASKED => _lowQuality ? _maskedLow : _masked,
            Shaders.UNLIT => _unlit,
            _ => _lowQuality ? _litLow : _lit,
        };
        command.Part = gpu.Part(first.SubMesh);
        command.DrawCount = gpu.DrawCount(first.SubMesh);
        command.Indexed = gpu.IsIndexed(first.SubMesh);
        command.Transparent = first.Material.IsTransparent;
        command.First = _instanceCount;
        command.Count = items.Length;
        var c = first.Material.Color;
        command.ReferenceColor = new Vector4(c.R, c.G, c.B, c.A);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            ref var instance = ref _instances[_instanceCount++];
            instance.Model = item.LocalToWorld;
            var n = item.NormalMatrix;
            instance.Normal0 = new Vector3(n.M11, n.M12, n.M13);
            instance.Normal1 = new Vector3(n.M21, n.M22, n.M23);
            instance.Normal2 = new Vector3(n.M31, n.M32, n.M33);
            var material = item.Material;
            var e = material.EmissionColor;
            if (item.Look == MaskLook.Inner)
            {
                instance.Look = ToVector(material.InnerColor with { A = 1f });
                instance.Extra = new Vector4(e.R, e.G, e.B, material.InnerRecolor);
            }
            else
            {
                var look = ToVector(material.Color);
                // A masked surface shown in its outer look alone keeps the vertex alpha, as in the cut shader.
                if (item.Look == MaskLook.Outer && first.Shader != item.Material.Shader) look.W = 1f;
                instance.Look = look;
                instance.Extra = new Vector4(e.R, e.G, e.B, item.Look == MaskLook.Both ? material.InnerRecolor : 0f);
            }
            instance.Inner = ToVector(material.InnerColor);
        }
    }

    public void EndScene()
    {
        if (ReferencePass) DrawReference();
        else DrawCommands();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CULL_BACK);
    }

    private void DrawCommands()
    {
        if (_commandCount == 0) return;
        UploadInstances();
        long work = 0, done = 0;
        for (int i = 0; i < _commandCount; i++) work += (long)_commands[i].DrawCount * _commands[i].Count;
        int flushes = 0;
        uint bound = 0;
        bool transparent = false;
        int stride = sizeof(Instance);
        for (int i = 0; i < _commandCount; i++)
        {
            ref var command = ref _commands[i];
            // A software renderer shades and bins every triangle on this thread and rasterises only
            // once a flush hands the draws so far to its workers; flushing after each third of the
            // scene's indices lets the workers fill the first thirds while this thread sends the rest.
            if (_flush != null && flushes < FLUSHES && done * (FLUSHES + 1) >= work * (flushes + 1))
            {
                _flush();
                flushes++;
            }
            done += (long)command.DrawCount * command.Count;
            if (command.Transparent && !transparent)
            {
                // Blended surfaces test depth but do not write it, so what is behind them stays visible.
                transparent = true;
                Rlgl.DisableDepthMask();
            }
            uint program = command.Program.Shader.Id;
            if (program != bound)
            {
                Rlgl.EnableShader(program);
                bound = program;
            }
            Rlgl.EnableVertexArray(command.Part.VaoId);
            Rlgl.EnableVertexBuffer(_instanceBuffer);
            BindInstanceAttributes(command.First * stride);
            if (command.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, command.DrawCount, null, command.Count);
            else Rlgl.DrawVertexArrayInstanced(0, command.DrawCount, command.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// glFlush (Raylib's API has no flush of its own): from the table of GL entry points Raylib's
    /// loader filled in when the window opened, or else from the system's GL library, which
    /// exports the GL 1.1 functions itself; null when neither has it.
    /// </summary>
    private static delegate* unmanaged<void> GlFlush()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var entry) && *(nint*)entry != 0)
            return *(delegate* unmanaged<void>*)entry;
        string gl = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(gl, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
            return (delegate* unmanaged<void>)flush;
        return null;
    }

    /// <summary>Points the per-instance attributes at the bound instance buffer, from byte <paramref name="at"/>.</summary>
    private static void BindInstanceAttributes(int at)
    {
        int stride = sizeof(Instance);
        for (uint row = 0; row < 4; row++) Attribute(ShaderSource.LOC_MODEL + row, 4, stride, at + (int)row * 16);
        for (uint row = 0; row < 3; row++) Attribute(ShaderSource.LOC_NORMAL + row, 3, stride, at + 64 + (int)row * 12);
        Attribute(ShaderSource.LOC_LOOK, 4, stride, at + 100);
        Attribute(ShaderSource.LOC_INNER, 4, stride, at + 116);
        Attribute(ShaderSource.LOC_EXTRA, 4, stride, at + 132);
    }

    private static void Attribute(uint location, int size, int stride, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, size, GL_FLOAT, false, stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private void UploadInstances()
    {
        int bytes = _instanceCount * sizeof(Instance);
        fixed (Instance* data = _instances)
        {
            if (_instanceBuffer == 0 || _instanceCount > _instanceCapacity)
            {
                if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
                _instanceCapacity = _instances.Length;
                _instanceBuffer = Rlgl.LoadVertexBuffer(data, _instanceCapacity * sizeof(Instance), true);
            }
            else Rlgl.UpdateVertexBuffer(_instanceBuffer, data, bytes, 0);
        }
    }

    private void EnsureInstances(int needed)
    {
        if (needed <= _instances.Length) return;
        int size = _instances.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref _instances, size);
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

    private int _raylibShotCounter;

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
        // What is left of the frame (the UI) goes to the renderer now; the frame is shown by
        // Present, by default as the next frame begins, so the game's next step runs while a
        // software renderer's workers still finish this one.
        Rlgl.DrawRenderBatchActive();
        if (_flush != null) _flush();
        if (_capture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_capture);
            _capture = default;
        }
        _framePending = true;
    }

    /// <summary>Shows the frame <see cref="EndFrame"/> sent (swap, frame timing, input poll); nothing when none waits.</summary>
    public void Present()
    {
        if (!_framePending) return;
        _framePending = false;
        // Raylib's own F12 capture writes "screenshotNNN.png" into the working folder (numbered
        // from 0 each run). The game's F12 already saves into the data folder, so a copy raylib
        // makes this frame is removed; a file of that name that was there before is left alone.
        string? stray = null;
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            stray = Path.GetFullPath(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"screenshot{_raylibShotCounter++:000}.png"));
            if (File.Exists(stray)) stray = null;
        }
        Raylib.EndDrawing();
        if (stray != null && File.Exists(stray))
        {
            try { File.Delete(stray); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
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

    public void Prepare(EngineMesh mesh) => GpuFor(mesh);

    /// <summary>Frees the buffers of a mesh that no renderer uses any more.</summary>
    private void Release(EngineMesh mesh)
    {
        if (mesh.BackendHandle is not GpuMesh gpu) return;
        gpu.Dispose();
        _uploaded.Remove(gpu);
        mesh.BackendHandle = null;
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        for (int i = 0; i < _uploaded.Count; i++) _uploaded[i].Dispose();
        _uploaded.Clear();
        _fonts.Dispose();
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        if (_referenceMaterial.Maps != null)
        {
            Raylib.UnloadShader(_referenceInstanced.Shader);
        }
        _lit.Dispose();
        _litLow.Dispose();
        _masked.Dispose();
        _maskedLow.Dispose();
        _unlit.Dispose();
    }
}
