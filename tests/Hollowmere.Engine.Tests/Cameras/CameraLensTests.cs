/*
 * Checks that a rendering camera sharing an object with a brain takes over the brain's lens, and
 * that the UI aims through that camera. The lens tests change virtual cameras, step the runner and
 * read the field of view on the rendering camera. The UI test needs no step, because the projector
 * and the raycasts answer from the current state of the scene.
 */
using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.Cameras;

/// <summary>The rendering camera under a brain: its field of view and the UI's projection through it.</summary>
public class CameraLensTests : EngineTestBase
{
    private readonly Camera _camera;
    private readonly CameraBrain _brain;

    public CameraLensTests()
    {
        Runner.FrameTime = 0.125f;
        var go = new GameObject("Main Camera");
        _camera = go.AddComponent<Camera>();
        _brain = go.AddComponent<CameraBrain>();
        // A linear one-second blend at 0.125 s per step makes the halfway point exactly four
        // steps.
        _brain.DefaultBlend = new CameraBlend(Ease.Linear, 1f);
    }

    private static VirtualCamera Cam(string name, float fieldOfView, int priority)
    {
        var cam = new GameObject(name).AddComponent<VirtualCamera>();
        cam.FieldOfView = fieldOfView;
        cam.Priority = priority;
        return cam;
    }

    [Fact]
    public void TheCameraTakesTheBrainsBlendedFieldOfView()
    {
        Cam("near", 30f, 10);
        // The lower priority keeps this camera waiting, so the first step shows 30 alone.
        var wide = Cam("wide", 60f, 5);
        Runner.Step();
        Assert.Equal(30f, _camera.FieldOfView, 3);

        // Raising the priority is enough to start the switch; the camera need not be enabled
        // again.
        wide.Priority = 20;
        Runner.Step(4); // half of the one-second linear blend
        // Compared exactly: the camera must pick up the brain's value within the same step, not
        // one step behind.
        Assert.Equal(_brain.Output.FieldOfView, _camera.FieldOfView);
        // Halfway between 30 and 60. The eight further steps bring the total to 1.5 seconds, past
        // the end of the blend.
        Assert.Equal(45f, _camera.FieldOfView, 1);

        Runner.Step(8);
        Assert.Equal(60f, _camera.FieldOfView, 3);
    }

    [Fact]
    public void WithoutALiveVirtualCameraTheFieldOfViewIsLeftAlone()
    {
        _camera.FieldOfView = 52f;
        // The brain still runs on these steps, but with no virtual camera to follow it must not
        // write a lens of its own over the 52 set here.
        Runner.Step(3);
        Assert.Equal(52f, _camera.FieldOfView);
    }

    [Fact]
    public void TheMainCameraIsTheUisProjectorSoAWorldCanvasCanBeHit()
    {
        Assert.Same(_camera, UiScreen.Projector);
        // Ten units back from the 2 by 2 canvas at the origin, so the canvas covers the middle of
        // the view but not the corner tested below.
        _camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var canvasObject = new GameObject("Sign");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Rect.SizeDelta = new Vector2(2f, 2f);
        var image = canvasObject.AddComponent<UiImage>();

        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.Same(image.GameObject, UiEventSystem.Raycast(centre));
        Assert.Null(UiEventSystem.Raycast(new Vector2(10f, 10f)));

        // Disabling the camera takes the projector away at once, without a step, and a world
        // canvas cannot be hit without one.
        _camera.Enabled = false;
        Assert.Null(UiScreen.Projector);
        Assert.Null(UiEventSystem.Raycast(centre));
    }
}
