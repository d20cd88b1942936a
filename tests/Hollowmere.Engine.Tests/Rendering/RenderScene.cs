/*
 * Bundles a headless world, a camera, a scene renderer and a recording backend for the rendering
 * tests. A test adds renderers with Add, calls Frame to step and draw, and reads what the backend
 * recorded; disposing the scene disposes its runner.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Tests.Rendering;

/// <summary>A headless world with a camera at the origin looking along +z, a renderer and a recording backend.</summary>
internal sealed class RenderScene : IDisposable
{
    /// <summary>
    /// Shared by all scenes, so tests must not alter it. It is centred on the origin.
    /// </summary>
    public static readonly Mesh UnitBox = new MeshBuilder().Box(new Vector3(0f, -0.5f, 0f), Vector3.One).Build("Box");

    public RenderScene()
    {
        Runner = new HeadlessRunner();
        CameraObject = new GameObject("Camera");
        Camera = CameraObject.AddComponent<Camera>();
    }

    public HeadlessRunner Runner { get; }
    public GameObject CameraObject { get; }
    public Camera Camera { get; }
    public HeadlessRenderBackend Backend { get; } = new();
    public SceneRenderer Renderer { get; } = new();

    public MeshRenderer Add(string name, Vector3 position, Material material, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        // Null means the unit box, so a test that wants no mesh must clear the slot afterwards.
        r.Mesh = mesh ?? UnitBox;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>Steps one frame and draws it.</summary>
    public HeadlessRenderBackend Frame()
    {
        // Stepping first lets the test's changes reach the world before it is drawn. The same
        // backend is returned each time, so a reference from an earlier frame shows the latest
        // one.
        Runner.Step();
        Backend.BeginFrame();
        Renderer.Render(Backend);
        Backend.EndFrame();
        return Backend;
    }

    public void Dispose()
    {
        Runner.Dispose();
    }
}
