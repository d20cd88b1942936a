using System.Collections;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;

namespace Hollowmere.Core;

/// <summary>A bare reveal target: the camera frames it for two seconds.</summary>
public sealed class CameraRevealObject : Component, ICameraRevealObject
{
    private static readonly WaitSeconds Hold = new(2f);

    public GameObject? _target;

    public GameObject GetTarget() => _target ?? GameObject;

    public IEnumerator OnReveal()
    {
        yield return Hold;
    }
}
