using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Content;

/// <summary>
/// The game's cameras: the rendering camera with its brain, and one virtual camera per kind. The
/// play camera stands some 19 units off and looks a little ahead of the character, so the
/// character sits below the middle with what lies ahead (at the start: the whole Cauldron and the
/// nearest trees) in view; level-up and reveal cameras pull back so a building and the corruption
/// ring fit in view. Screen up stays world +z, as the joystick assumes.
/// </summary>
public static class CameraRig
{
    private readonly record struct Shot(GameCamera Kind, Vector3 Offset, float FieldOfView, float Damping, float LookAhead = 0f);

    /// <summary>How far ahead (world +z) of the character the play camera looks.</summary>
    public const float PLAYER_LOOK_AHEAD = 3f;

    private static readonly Shot[] Shots =
    [
        new(GameCamera.Player, new Vector3(0f, 16f, -11f), 38f, 0.12f, PLAYER_LOOK_AHEAD),
        new(GameCamera.LevelUp, new Vector3(0f, 22f, -15f), 40f, 0.35f),
        new(GameCamera.Unlock1, new Vector3(0f, 17f, -12f), 38f, 0.3f),
        new(GameCamera.Unlock2, new Vector3(0f, 17f, -12f), 38f, 0.3f),
        new(GameCamera.Kraken, new Vector3(0f, 13f, -17f), 42f, 0.3f),
        new(GameCamera.Ghost, new Vector3(0f, 16f, -12f), 38f, 0.3f),
        new(GameCamera.KrakenHint, new Vector3(0f, 15f, -15f), 40f, 0.3f),
    ];

    public static CameraController Build()
    {
        var root = new GameObject("Cameras");
        var controller = root.AddComponent<CameraController>();

        var main = new GameObject("Main Camera");
        main.Transform.SetParent(root.Transform);
        controller.mainCamera = main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(Ease.InOutSine, 1.2f);

        foreach (var shot in Shots)
        {
            var go = new GameObject("VCam " + shot.Kind);
            go.Transform.SetParent(root.Transform);
            go.Transform.Position = shot.Offset;
            var cam = go.AddComponent<VirtualCamera>();
            cam.FollowOffset = shot.Offset;
            cam.FieldOfView = shot.FieldOfView;
            cam.LookAtOffset = new Vector3(0f, 0f, shot.LookAhead);
            cam.PositionDamping = shot.Damping;
            cam.RotationDamping = shot.Damping;
            cam.Enabled = false;
            if (shot.Kind == GameCamera.LevelUp) go.AddComponent<VirtualCameraShake>();
            controller.cameraMap[shot.Kind] = cam;
        }
        return controller;
    }
}
