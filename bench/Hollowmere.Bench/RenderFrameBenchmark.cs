/*
 * Measures the CPU side of drawing a fixed scene through a backend that draws nothing. Setup
 * builds a camera and a grid of trees sharing one mesh and two materials, steps the world and
 * renders a few warm-up passes. RenderFrame then calls only the renderer, without stepping the
 * world, so game logic stays out of the figure and the scene is the same on each call. The
 * backend's tally of submitted items is the result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Bench;

/// <summary>
/// The renderer's share of a frame without a GPU: culling, sorting and issuing 600 renderers
/// (a fifth of them transparent, a third outside the view). The memory column must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class RenderFrameBenchmark
{
    private HeadlessRunner _runner = null!;
    private readonly SceneRenderer _renderer = new();
    private readonly NullBackend _backend = new();

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        var camera = new GameObject("Camera");
        camera.AddComponent<Camera>();
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 14f, -10f), Quat.Euler(55f, 0f, 0f));
        var mesh = new MeshBuilder().Cylinder(Vector3.Zero, 0.3f, 1f, 8).Cone(new Vector3(0f, 1f, 0f), 1f, 2f, 8).Build("Tree");
        var opaque = new Material("Tree");
        var glass = new Material("Glass", Shaders.UNLIT) { RenderQueue = RenderQueue.TRANSPARENT };
        for (int i = 0; i < 600; i++)
        {
            var go = new GameObject("Tree " + i);
            // Thirty columns by twenty rows, one unit apart: x runs from -15 to 14 and z from -6
            // to 13. Tree 31 stands at (-14, 0, -5).
            go.Transform.LocalPosition = new Vector3(i % 30 - 15, 0f, i / 30 - 6);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // Gives 120 glass and 480 opaque trees. As 30 divides by 5, the glass ones fill whole
            // columns, at x = -15, -10, -5, 0, 5 and 10.
            r.SharedMaterial = i % 5 == 0 ? glass : opaque;
        }
        _runner.Step(2);
        // Takes the cost of the first calls here, outside the measured runs.
        for (int i = 0; i < 5; i++) _renderer.Render(_backend);
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    [Benchmark]
    public int RenderFrame()
    {
        // Returning the count keeps the work's result in use.
        _renderer.Render(_backend);
        return _backend.Draws;
    }

    private sealed class NullBackend : IRenderBackend
    {
        public int Draws;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void BeginFrame() { }
        public void Clear(Color color) { }
        /// <summary>
        /// Restarts the tally for each scene, so Draws holds the items of the latest scene, not a
        /// running total.
        /// </summary>
        public void BeginScene(in SceneView view) => Draws = 0;
        /// <summary>
        /// Counts items, not batches: a batch of 12 adds 12.
        /// </summary>
        public void DrawBatch(ReadOnlySpan<DrawItem> items) => Draws += items.Length;
        public void EndScene() { }
        public void Prepare(Mesh mesh) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color) { }
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * 10f, size);
        public void FillRect(Vector2 bottomLeft, Vector2 size, Color color, float cornerRadius = 0f) { }
        public void EndFrame() { }
    }
}
