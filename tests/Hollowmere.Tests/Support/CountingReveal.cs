using System.Collections;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;

namespace Hollowmere.Tests.Support;

/// <summary>A reveal target that counts its reveals and takes two seconds, as a plain reveal does.</summary>
public sealed class CountingReveal : Component, ICameraRevealObject
{
    public int Reveals { get; private set; }

    public GameObject GetTarget() => GameObject;

    public IEnumerator OnReveal()
    {
        Reveals++;
        yield return Wait.Seconds(2f);
    }

    public static CountingReveal Make() => new GameObject("RevealTarget").AddComponent<CountingReveal>();
}
