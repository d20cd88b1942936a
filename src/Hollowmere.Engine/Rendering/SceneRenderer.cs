using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Turns the scene into backend calls each frame: the main camera's view, every enabled renderer
/// whose bounds meet the view and are not too small to see (culled), then groups of draws that
/// share shader, mesh and sub-mesh (one instanced GPU draw each). Opaque queues come first,
/// grouped, each group's members near to far; transparent queues back to front, where only
/// neighbours in that order share a draw. Masked surfaces that lie wholly on one side of the
/// border take the plain lit path. Holds its buffers between frames so a steady frame allocates
/// nothing.
/// </summary>
public sealed class SceneRenderer
{
    private DrawItem[] _items = new DrawItem[2048];
    private int _count;
    private ulong[] _keys = new ulong[2048];
    private int _batches;

    /// <summary>Items drawn in the last frame, after culling.</summary>
    public int DrawnCount => _count;

    /// <summary>Backend draw calls (groups) in the last frame.</summary>
    public int BatchCount => _batches;

    private SceneView _view;
    private Camera? _culledFor;

    /// <summary>
    /// Works out what the next <see cref="Render"/> draws (the view, the renderers in it, their
    /// order) without touching the backend, so a window can do it before the last frame is
    /// shown, while a renderer may still be finishing that one. Optional: Render culls by itself,
    /// and again when the screen's size has changed since.
    /// </summary>
    public void Cull(int screenWidth, int screenHeight, float time = 0f)
    {
        Screen.SetSize(screenWidth, screenHeight);
        var camera = Camera.Main;
        if (camera == null) return;
        CullScene(camera, time);
        _culledFor = camera;
    }

    /// <summary>Draws the scene and the screen labels; the caller brackets it with BeginFrame/EndFrame.</summary>
    public void Render(IRenderBackend backend, float time = 0f)
    {
        var camera = Camera.Main;
        if (camera == null || _culledFor != camera || Screen.Width != backend.ScreenWidth || Screen.Height != backend.ScreenHeight)
        {
            Screen.SetSize(backend.ScreenWidth, backend.ScreenHeight);
            if (camera != null) CullScene(camera, time);
        }
        _culledFor = null;
        backend.Clear(camera?.BackgroundColor ?? Color.Black);
        int budget = PREPARE_PER_FRAME;
        if (camera != null) DrawScene(backend, ref budget);
        else _count = _batches = 0;
        // The scene a loading screen holds back is uploaded behind it, so its first frame has nothing left to upload.
        PrepareMeshes(backend, MeshRenderer.HeldRenderers, ref budget);
        DrawLabels(backend);
    }

    private void CullScene(Camera camera, float time)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var frustum = new Frustum(view * projection);
        var eye = camera.Transform.Position;
        bool low = ShaderGlobals.IsKeywordEnabled(ShaderGlobals.LOW_QUALITY);
        var sceneView = new SceneView
        {
            View = view,
            Projection = projection,
            CameraPosition = eye,
            SunDirection = RenderSettings.SunDirection,
            SunColor = RenderSettings.SunColor * RenderSettings.SunIntensity,
            AmbientColor = RenderSettings.AmbientColor * RenderSettings.AmbientIntensity,
            FogColor = RenderSettings.FogColor,
            FogStart = RenderSettings.FogStart,
            FogEnd = RenderSettings.FogEnd,
            Radius = ShaderGlobals.GetFloat(ShaderGlobals.RADIUS),
            Softness = ShaderGlobals.GetFloat(ShaderGlobals.SOFTNESS),
            BorderColor = RenderSettings.BorderColor,
            BorderWidth = RenderSettings.BorderWidth,
            LowQuality = low,
            Time = time,
        };
        Collect(frustum, eye, in sceneView);
        Array.Sort(_keys, _items, 0, _count);
        _view = sceneView;
    }

    private void DrawScene(IRenderBackend backend, ref int budget)
    {
        backend.BeginScene(in _view);
        PrepareMeshes(backend, MeshRenderer.EnabledRenderers, ref budget);
        _batches = 0;
        for (int start = 0; start < _count;)
        {
            int end = start + 1;
            while (end < _count && SameBatch(in _items[start], in _items[end])) end++;
            backend.DrawBatch(new ReadOnlySpan<DrawItem>(_items, start, end - start));
            _batches++;
            start = end;
        }
        backend.EndScene();
        // Drop the references so destroyed objects are not kept alive by the buffer.
        Array.Clear(_items, 0, _count);
    }

    private static bool SameBatch(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && a.Shader == b.Shader
        && a.Material.RenderQueue == b.Material.RenderQueue;

    private void Collect(in Frustum frustum, Vector3 eye, in SceneView view)
    {
        _count = 0;
        float cull = view.LowQuality ? RenderSettings.LowQualitySmallCull : RenderSettings.SmallCull;
        float lodScale = view.LowQuality ? RenderSettings.LowQualityLodScale : 1f;
        float maskMargin = MaskMargin(view.Softness, view.BorderWidth);
        var renderers = MeshRenderer.EnabledRenderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            renderer.BeforeDraw?.Invoke();
            var mesh = renderer.Mesh;
            var materials = renderer.SharedMaterials;
            if (!renderer.Visible || mesh == null || mesh.LiveVertexCount == 0 || materials.Length == 0) continue;
            var bounds = renderer.WorldBounds;
            if (!frustum.Intersects(bounds)) continue;
            float dist = Vector3.DistanceSquared(eye, bounds.Center);
            float radius = bounds.Extents.Length();
            if (radius * radius < dist * cull * cull) continue;
            if (view.LowQuality && renderer.LowQualityMesh is { } coarse && coarse.SubMeshCount == mesh.SubMeshCount) mesh = coarse;
            var lod = renderer.LodMesh;
            float lodDistance = renderer.LodDistance * lodScale;
            if (lod != null && dist > lodDistance * lodDistance && lod.SubMeshCount == mesh.SubMeshCount) mesh = lod;
            var distant = renderer.DistantLodMesh;
            float distantDistance = renderer.DistantLodDistance * lodScale;
            if (distant != null && dist > distantDistance * distantDistance && distant.SubMeshCount == mesh.SubMeshCount) mesh = distant;
            // A coarse copy with nothing left: too fine to see from here.
            if (mesh.VertexCount == 0) continue;

            var matrix = renderer.Transform.LocalToWorldMatrix;
            var normalMatrix = renderer.NormalMatrix;
            int subMeshes = Math.Min(mesh.SubMeshCount, materials.Length);
            for (int s = 0; s < subMeshes; s++)
            {
                var material = materials[s];
                if (material == null || (view.LowQuality && !material.DrawnAtLowQuality)) continue;
                var shader = material.Shader;
                var look = MaskLook.Outer;
                if (shader == Shaders.MASKED)
                {
                    look = SideOf(bounds, view.Radius, maskMargin);
                    // A look with no alpha is cut away: nothing of this surface shows on that side.
                    if (look == MaskLook.Inner && material.InnerColor.A < 0.01f) continue;
                    if (look == MaskLook.Outer && material.Color.A < 0.01f) continue;
                    shader = look == MaskLook.Both ? Shaders.MASKED : Shaders.LIT;
                }
                if (_count == _items.Length)
                {
                    Array.Resize(ref _items, _items.Length * 2);
                    Array.Resize(ref _keys, _items.Length);
                }
                _keys[_count] = SortKey(material.RenderQueue, shader, mesh.Id, s, dist);
                ref var item = ref _items[_count++];
                item.Renderer = renderer;
                item.Mesh = mesh;
                item.SubMesh = s;
                item.Material = material;
                item.LocalToWorld = matrix;
                item.NormalMatrix = normalMatrix;
                item.Shader = shader;
                item.Look = look;
                item.DistanceSquared = dist;
            }
        }
    }

    /// <summary>
    /// Uploads the meshes of enabled renderers that have none on the GPU yet, out of view or not,
    /// a few a frame: welding and uploading a mesh the moment it first comes into view would
    /// stall that frame. A scene's meshes are all ready within its first frames.
    /// </summary>
    private static void PrepareMeshes(IRenderBackend backend, IReadOnlyList<MeshRenderer> renderers, ref int budget)
    {
        for (int r = 0; r < renderers.Count && budget > 0; r++)
        {
            var renderer = renderers[r];
            if (renderer.Mesh is { BackendHandle: null, IsDynamic: false } mesh)
            {
                backend.Prepare(mesh);
                budget--;
            }
            if (renderer.LowQualityMesh is { BackendHandle: null, VertexCount: > 0 } coarse)
            {
                backend.Prepare(coarse);
                budget--;
            }
            if (renderer.LodMesh is { BackendHandle: null, VertexCount: > 0 } lod)
            {
                backend.Prepare(lod);
                budget--;
            }
            if (renderer.DistantLodMesh is { BackendHandle: null, VertexCount: > 0 } distant)
            {
                backend.Prepare(distant);
                budget--;
            }
        }
    }

    /// <summary>Meshes uploaded ahead of their first draw per frame, those of a held scene included.</summary>
    public const int PREPARE_PER_FRAME = 16;

    // How far the masked shader's border can reach beyond the radius: the blend, the glowing
    // band and the wobble. A surface farther than this from the border shows one look only.
    private static float MaskMargin(float softness, float borderWidth) => MathF.Max(softness, borderWidth) + 0.5f * softness + 0.05f;

    /// <summary>The factor on level-of-detail distances at the quality level in force.</summary>
    public static float LodScale => ShaderGlobals.IsKeywordEnabled(ShaderGlobals.LOW_QUALITY) ? RenderSettings.LowQualityLodScale : 1f;

    /// <summary>Which looks of a masked material a surface within <paramref name="bounds"/> shows at the border as it stands.</summary>
    public static MaskLook MaskSideOf(in Bounds bounds) =>
        SideOf(bounds, ShaderGlobals.GetFloat(ShaderGlobals.RADIUS), MaskMargin(ShaderGlobals.GetFloat(ShaderGlobals.SOFTNESS), RenderSettings.BorderWidth));

    /// <summary>Whether bounds lie wholly inside the border circle around the origin, wholly outside it, or across it.</summary>
    internal static MaskLook SideOf(in Bounds bounds, float radius, float margin)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        float farX = MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X));
        float farZ = MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z));
        float nearX = min.X > 0f ? min.X : max.X < 0f ? -max.X : 0f;
        float nearZ = min.Z > 0f ? min.Z : max.Z < 0f ? -max.Z : 0f;
        if (MathF.Sqrt(farX * farX + farZ * farZ) + margin < radius) return MaskLook.Inner;
        if (MathF.Sqrt(nearX * nearX + nearZ * nearZ) - margin > radius) return MaskLook.Outer;
        return MaskLook.Both;
    }

    private void DrawLabels(IRenderBackend backend)
    {
        var labels = ScreenLabel.EnabledLabels;
        for (int i = 0; i < labels.Count; i++) labels[i].Draw(backend);
    }

    /// <summary>
    /// Queue first. Within an opaque queue: shader, then mesh and sub-mesh, so that draws of the
    /// same thing sit together and go to the GPU as one group, then near to far. Transparent
    /// queues sort far to near only (correct blending). A plain number key sorts without a
    /// comparer object.
    /// </summary>
    internal static ulong SortKey(int queue, string shader, int meshId, int subMesh, float distanceSquared)
    {
        // Non-negative floats order like their bit patterns.
        uint bits = BitConverter.SingleToUInt32Bits(MathF.Max(0f, distanceSquared));
        ulong q = (ulong)Math.Clamp(queue, 0, 4095) << 52;
        if (RenderQueue.IsTransparent(queue)) return q | ((ulong)~bits << 20);
        ulong program = shader switch { Shaders.MASKED => 0UL, Shaders.LIT => 1UL, _ => 2UL };
        return q | program << 49 | (ulong)(meshId & 0xFFFF) << 33 | (ulong)(subMesh & 0x1F) << 28 | bits >> 4;
    }
}
