using System.Collections;
using Hollowmere.Engine.Core;

namespace Hollowmere.Core;

/// <summary>Something the camera can visit during a reveal pan.</summary>
public interface ICameraRevealObject
{
    /// <summary>The object the camera should frame.</summary>
    GameObject GetTarget();

    /// <summary>A timed routine that plays the reveal and ends when the camera may move on.</summary>
    IEnumerator OnReveal();
}
