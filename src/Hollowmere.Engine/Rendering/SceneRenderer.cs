using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Turns the scene into backend calls each frame: the main camera's view, every enabled renderer
/// whose bounds meet the view (culled), opaque queues first sorted front to back, then
/// transparent queues back to front, then screen labels. Holds its buffers between frames so a
/// steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderer
{
    private DrawItem[] _items = new DrawItem[512];
    private int _count;
    private long[] _keys = new long[512];

    /// <summary>Items drawn in the last frame, after culling.</summary>
    public int DrawnCount => _count;

    /// <summary>Draws the scene and the screen labels; the caller brackets it with BeginFrame/EndFrame.</summary>
    public void Render(IRenderBackend backend, float time = 0f)
    {
        Screen.SetSize(backend.ScreenWidth, backend.ScreenHeight);
        var camera = Camera.Main;
        backend.Clear(camera?.BackgroundColor ?? Color.Black);
        if (camera != null) RenderScene(backend, camera, time);
        else _count = 0;
        DrawLabels(backend);
    }

    private void RenderScene(IRenderBackend backend, Camera camera, float time)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var frustum = new Frustum(view * projection);
        var eye = camera.Transform.Position;
        Collect(frustum, eye);
        Array.Sort(_keys, _items, 0, _count);

        backend.BeginScene(new SceneView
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
            LowQuality = ShaderGlobals.IsKeywordEnabled(ShaderGlobals.LOW_QUALITY),
            Time = time,
        });
        for (int i = 0; i < _count; i++) backend.DrawMesh(in _items[i]);
        backend.EndScene();
        // Drop the references so destroyed objects are not kept alive by the buffer.
        Array.Clear(_items, 0, _count);
    }

    private void Collect(in Frustum frustum, Vector3 eye)
    {
        _count = 0;
        var renderers = MeshRenderer.EnabledRenderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var mesh = renderer.Mesh;
            var materials = renderer.SharedMaterials;
            if (!renderer.Visible || mesh == null || mesh.VertexCount == 0 || materials.Length == 0) continue;
            var bounds = renderer.WorldBounds;
            if (!frustum.Intersects(bounds)) continue;

            var matrix = renderer.Transform.LocalToWorldMatrix;
            float dist = Vector3.DistanceSquared(eye, bounds.Center);
            int subMeshes = Math.Min(mesh.SubMeshCount, materials.Length);
            for (int s = 0; s < subMeshes; s++)
            {
                var material = materials[s];
                if (material == null) continue;
                if (_count == _items.Length)
                {
                    Array.Resize(ref _items, _items.Length * 2);
                    Array.Resize(ref _keys, _items.Length);
                }
                _keys[_count] = SortKey(material.RenderQueue, dist);
                ref var item = ref _items[_count++];
                item.Renderer = renderer;
                item.Mesh = mesh;
                item.SubMesh = s;
                item.Material = material;
                item.LocalToWorld = matrix;
                item.DistanceSquared = dist;
            }
        }
    }

    private void DrawLabels(IRenderBackend backend)
    {
        var labels = ScreenLabel.EnabledLabels;
        for (int i = 0; i < labels.Count; i++) labels[i].Draw(backend);
    }

    /// <summary>
    /// Queue first; within a queue opaque items near to far (less overdraw), transparent ones far
    /// to near (correct blending). A plain number key sorts without a comparer object.
    /// </summary>
    internal static long SortKey(int queue, float distanceSquared)
    {
        // Non-negative floats order like their bit patterns.
        uint bits = BitConverter.SingleToUInt32Bits(MathF.Max(0f, distanceSquared));
        if (RenderQueue.IsTransparent(queue)) bits = ~bits;
        return ((long)queue << 32) | bits;
    }
}
