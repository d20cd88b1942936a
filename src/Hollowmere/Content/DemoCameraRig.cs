using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// The demo's cameras: a close follow camera and a wide overview, both straight down the island's
/// z axis so the screen's up stays the world's +z (the joystick depends on it). C or the HUD's
/// button raises the overview over the follow camera and back; the brain blends between them.
/// </summary>
public sealed class DemoCameraRig : Component
{
    public const int FOLLOW_PRIORITY = 10;
    public const int OVERVIEW_LOW = 5, OVERVIEW_HIGH = 20;

    public VirtualCamera Follow { get; private set; } = null!;
    public VirtualCamera Overview { get; private set; } = null!;
    public CameraBrain Brain { get; private set; } = null!;

    public bool ShowsOverview => Overview.Priority > FOLLOW_PRIORITY;

    /// <summary>Builds the real camera with its brain and the two virtual cameras following <paramref name="target"/>.</summary>
    public static DemoCameraRig Build(Transform target)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>().BackgroundColor = DemoMeshes.DeepSea;
        var brain = cameraObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(Engine.Tweens.Ease.InOutSine, 1.2f);

        var rig = cameraObject.AddComponent<DemoCameraRig>();
        rig.Brain = brain;
        rig.Follow = Virtual("Follow Camera", target, FOLLOW_PRIORITY, PitchedBack(55f, 18f), 38f, 0.12f);
        rig.Overview = Virtual("Overview Camera", target, OVERVIEW_LOW, PitchedBack(68f, 34f), 46f, 0.3f);
        return rig;
    }

    public void Toggle() => Overview.Priority = ShowsOverview ? OVERVIEW_LOW : OVERVIEW_HIGH;

    protected override void Update()
    {
        if (KeyboardInput.Pressed(Key.C)) Toggle();
    }

    private static VirtualCamera Virtual(string name, Transform target, int priority, Vector3 offset, float fieldOfView, float damping)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.Follow = target;
        cam.LookAt = target;
        cam.FollowOffset = offset;
        cam.LookAtOffset = new Vector3(0f, 0.6f, 0f);
        cam.FieldOfView = fieldOfView;
        cam.PositionDamping = damping;
        go.Transform.Position = target.Position + offset;
        return cam;
    }

    /// <summary>Behind and above the target, looking down at <paramref name="pitch"/> degrees from <paramref name="distance"/> away.</summary>
    private static Vector3 PitchedBack(float pitch, float distance)
    {
        float rad = pitch * MathF.PI / 180f;
        return new Vector3(0f, 0.6f + MathF.Sin(rad) * distance, -MathF.Cos(rad) * distance);
    }
}
