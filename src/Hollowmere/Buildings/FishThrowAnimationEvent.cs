using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;

namespace Hollowmere.Buildings;

/// <summary>
/// Hears the Kraken's feed animation: each throw event names a tentacle (0 the left, any other
/// the right), and the fish are thrown from where that tentacle is at that moment.
/// </summary>
public sealed class FishThrowAnimationEvent : Component, IAnimationEventReceiver
{
    public const string THROW_FISH = "ThrowFish";

    public Action<Vector3> onFishThrown = static _ => { };
    public GameObject? leftTentacle;
    public GameObject? rightTentacle;

    public void ThrowFish(int boneIndex)
    {
        var tentacle = boneIndex == 0 ? leftTentacle : rightTentacle;
        onFishThrown((tentacle ?? GameObject).Transform.Position);
    }

    public void OnAnimationEvent(Animator animator, AnimationEvent e)
    {
        if (e.FunctionName == THROW_FISH) ThrowFish(e.Argument is int bone ? bone : 0);
    }
}
