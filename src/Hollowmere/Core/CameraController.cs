using System.Collections;
using Hollowmere.Engine.Core;

namespace Hollowmere.Core;

/// <summary>
/// Stand-in for the camera controller: it remembers what it was told and plays each reveal of a
/// pan in turn, without cameras. The virtual-camera version replaces it.
/// </summary>
public sealed class CameraController : Component
{
    public bool Initialized { get; private set; }
    public GameObject? Target { get; private set; }
    public GameCamera ActiveCamera { get; private set; }

    public void Init() => Initialized = true;

    public void SetCameraTarget(GameObject target, GameCamera kind)
    {
        Target = target;
        ActiveCamera = kind;
    }

    /// <summary>Visits each object: plays its reveal, then returns to the player.</summary>
    public IEnumerator PanToObjects(List<ICameraRevealObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            Target = objects[i].GetTarget();
            ActiveCamera = i % 2 == 0 ? GameCamera.Unlock1 : GameCamera.Unlock2;
            yield return objects[i].OnReveal();
        }
        ActiveCamera = GameCamera.Player;
    }
}
