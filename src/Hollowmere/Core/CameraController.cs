using System.Collections;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Routines;

namespace Hollowmere.Core;

/// <summary>
/// Switches which of the game's virtual cameras is live (the brain on the main camera blends to
/// it), points one at a target, and runs the reveal pan that visits newly unlocked objects in turn,
/// alternating two unlock cameras so that each step is a blend.
/// </summary>
public sealed class CameraController : Component
{
    private static readonly WaitSeconds AfterPan = new(0.75f);

    /// <summary>The virtual camera of each kind the scene has.</summary>
    public readonly Dictionary<GameCamera, VirtualCamera> cameraMap = new();
    public Camera? mainCamera;

    /// <summary>The camera of the screen layer; none when the interface is drawn straight onto the screen.</summary>
    public Camera? uiCamera;

    /// <summary>The kind made live last.</summary>
    public GameCamera ActiveCamera { get; private set; }

    public void Init() => SetActiveCamera(GameCamera.Player);

    /// <summary>
    /// Enables exactly the camera of <paramref name="kind"/> and disables the others. A kind the
    /// scene has no camera for changes nothing (turning every camera off would leave the view stuck).
    /// </summary>
    public void SetActiveCamera(GameCamera kind)
    {
        if (!cameraMap.TryGetValue(kind, out var wanted) || !wanted)
        {
            Log.Warning($"[Camera] The scene has no {kind} camera; the {ActiveCamera} camera stays live.");
            return;
        }
        ActiveCamera = kind;
        foreach (var (k, cam) in cameraMap)
            if (cam) cam.Enabled = k == kind;
    }

    /// <summary>Makes the camera of <paramref name="kind"/> follow and look at <paramref name="target"/>; nothing when the scene has no such camera.</summary>
    public void SetCameraTarget(GameObject target, GameCamera kind)
    {
        if (!cameraMap.TryGetValue(kind, out var cam) || !cam) return;
        cam.SetTarget(target.Transform);
    }

    /// <summary>Visits each object with its reveal, then returns to the player and waits a moment.</summary>
    public IEnumerator PanToObjects(List<ICameraRevealObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var kind = i % 2 == 0 ? GameCamera.Unlock1 : GameCamera.Unlock2;
            SetCameraTarget(objects[i].GetTarget(), kind);
            SetActiveCamera(kind);
            yield return objects[i].OnReveal();
        }
        SetActiveCamera(GameCamera.Player);
        yield return AfterPan;
    }

    public VirtualCamera? GetVirtualCamera(GameCamera kind) => cameraMap.GetValueOrDefault(kind);
    public Camera? GetMainCamera() => mainCamera;
    public Camera? GetUICamera() => uiCamera;
}
